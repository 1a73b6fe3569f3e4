/*
 * Sets the barrier to the pitch's depth on start, then leaves all movement to one endless tween on
 * the pivot.
 */
using Engine.Core;
using Engine.Tweening;

namespace PetHouse.Game.Minigames.Football;

/// <summary>A barrier whose pivot slides up and down for ever.</summary>
public sealed class MovingBarier : Behaviour
{
    public float speed = 2f;
    public float amplitude = 3f;
    public Ease easeType = Ease.InOutSine;
    public Transform? pivot;

    protected override void Start()
    {
        SetZPosition();
        if (pivot is not null)
        {
            // Relative and speed-based: by default the pivot travels 3 units from its starting
            // height at 2 units a second, about 1.5 seconds each way.
            pivot.TweenPositionY(amplitude, speed).SetRelative().SetSpeedBased().SetEase(easeType).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = Player.PitchDepth };
}
