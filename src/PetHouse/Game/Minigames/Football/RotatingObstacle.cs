using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace PetHouse.Game.Minigames.Football;

/// <summary>An obstacle that turns a step, rests, and turns again; its collider sits on a child.</summary>
public sealed class RotatingObstacle : Behaviour
{
    public float rotationAmount = 90f;

    /// <summary>Seconds one turn takes.</summary>
    public float speed = 1f;
    public float rotationInterval = 1f;

    protected override void Start()
    {
        SetZPosition();
        StartRoutine(RotateOnce());
    }

    public IEnumerator RotateOnce()
    {
        yield return new WaitForSeconds(rotationInterval);
        Transform.TweenLocalRotation(new Vector3(0f, 0f, -rotationAmount), speed, RotateMode.Relative)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => StartRoutine(RotateOnce()));
    }

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = Player.PitchDepth };
}
