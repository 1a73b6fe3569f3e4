using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>Fits the camera and the ground to a 4:3 screen; any other screen keeps the scene's values.</summary>
public sealed class JumperCamera : Behaviour
{
    public Camera? mainCam;
    public float camSize = 10f;
    public float yAdjust = -1f;
    public float groundScaleAdjust = 1.2f;
    public Transform? groundObj;

    protected override void Awake()
    {
        if (mainCam is null || mainCam.Aspect != 4f / 3f)
        {
            return;
        }

        mainCam.OrthographicSize = camSize;
        if (groundObj is not null)
        {
            groundObj.Position += new Vector3(0f, yAdjust, 0f);
            groundObj.LocalScale = groundObj.LocalScale with { Y = groundScaleAdjust };
        }
    }
}
