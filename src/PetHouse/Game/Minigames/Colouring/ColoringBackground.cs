using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>Stretches the backdrop over the game camera's whole view, keeping its proportions where the view allows.</summary>
public sealed class ColoringBackground : Behaviour
{
    public Texture2D? tex;
    public Camera? gameCam;

    protected override void Update()
    {
        if (!IsAlive(gameCam) || tex is null)
        {
            return;
        }

        float h = 2f * gameCam.OrthographicSize;
        float w = h * gameCam.Aspect;
        float x = w * tex.Width / tex.Height / 100f;
        if (w > x)
        {
            x = w;
        }

        Transform.LocalScale = new System.Numerics.Vector3(x, h, 1f);
    }
}
