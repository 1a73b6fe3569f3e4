using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>
/// A piece of scenery centred on one world shift: its layers follow the camera at their own rates
/// while the climb is near it; a hand-over-hand chunk jumps ahead of the climb instead of switching off.
/// </summary>
public sealed class BackgroundChunk : Behaviour
{
    public List<BackgroundLayer> layers = [];
    public int chunkIndex;
    public int visibilityDistance = 2;
    public bool active;
    public bool handOverHand;

    protected override void Update()
    {
        if (JumperControllerV2.instance is not { gameCamera: { } camera } game)
        {
            return;
        }

        int c = game.chunkIndex, k = chunkIndex, d = visibilityDistance;
        if (handOverHand)
        {
            if (k >= c - d && !active)
            {
                SetShown(true);
            }

            if (k <= c - d)
            {
                chunkIndex += 2 * d;
            }
        }
        else if (k < c - d || k > c + d)
        {
            if (active)
            {
                SetShown(false);
            }

            return;
        }
        else if (!active)
        {
            SetShown(true);
        }

        if (!active)
        {
            return;
        }

        float y = camera.Transform.Position.Y + (game.repositionDistance * (c - chunkIndex));
        int n = Math.Min(layers.Count, Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            Transform.GetChild(i).LocalPosition = new Vector3(0f, y * layers[i].distance, layers[i].distanceFromCam);
        }
    }

    private void SetShown(bool shown)
    {
        active = shown;
        int n = Math.Min(layers.Count, Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(shown);
        }
    }
}
