/*
 * Starts one endless linear tween, which does all the turning.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace PetHouse.Game.House.Room;

/// <summary>Spins its object about one axis forever.</summary>
public class Rotate : Behaviour
{
    public enum Axis
    {
        x,
        y,
        z,
    }

    public Axis rotationAxis = Axis.z;
    public float intensity = 3f;

    protected override void Start()
    {
        // Intensity counts turns per 1.5-second loop: 3 gives 1080 degrees, or two turns a second.
        // Whole numbers end each loop where it began, so the restart doesn't show.
        float degrees = 360f * intensity;
        Vector3 turn = rotationAxis switch
        {
            Axis.x => new Vector3(degrees, 0f, 0f),
            Axis.y => new Vector3(0f, degrees, 0f),
            _ => new Vector3(0f, 0f, degrees),
        };
        Transform.TweenLocalRotation(turn, 1.5f, RotateMode.Relative).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
