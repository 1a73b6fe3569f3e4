/*
 * Receives calls from the skateboard's animation clips and passes them on to the ToySkate found
 * among its parents. Some handlers act at once on the board's wheels, its animator or the riding
 * pet. Others only record progress in cyclesCompleted and isCycleCompleted, which keep their
 * values until Reset or Start clears them.
 */
using Engine.Core;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// What the skateboard's animation clips call: it counts the idle cycles, turns the wheels and the
/// pet's pose, and reports when the end animation has played.
/// </summary>
public class ToyAnimationEventSkate : ToyAnimationEventBase
{
    public const float RideSoundDelay = 0.25f;

    public int cyclesCompleted;
    public bool isCycleCompleted;
    public ToySkate? skate;

    protected override void Start()
    {
        isCycleCompleted = false;
        cyclesCompleted = 0;
        skate = GetComponentInParent<ToySkate>();
    }

    [MessageHandler]
    public void Reset()
    {
        isCycleCompleted = false;
        cyclesCompleted = 0;
    }

    /// <summary>
    /// A direction of -1 means left and any other value right. The sound comes first and plays even
    /// if no board is found; with no pet aboard, only the wheels turn.
    /// </summary>
    [MessageHandler]
    public void ChangeWheelDirection(int direction)
    {
        SoundController.instance?.PlaySoundAt(Sounds.SkateboardRide, Transform.Position.X, RideSoundDelay);
        ToySkate? board = Board;
        if (board is null)
        {
            return;
        }

        AnimationListSkate? list = board.animList;
        board.animController?.PlayAni(direction == -1 ? list?.RideLeft : list?.RideRight, false);
        if (board.animal is { } pet)
        {
            pet.PlayAnimation(direction == -1 ? pet.animList?.IdleLeft : pet.animList?.IdleRight, false);
        }
    }

    /// <summary>
    /// Zeroes the trick in both the board's field and the animator's parameter, so that the two
    /// agree.
    /// </summary>
    [MessageHandler]
    public void ResetTrickNumber()
    {
        ToySkate? board = Board;
        if (board is null)
        {
            return;
        }

        board.currentTrick = 0;
        if (IsAlive(board.animator))
        {
            board.animator.SetInteger(ToySkate.TrickParameter, 0);
        }
    }

    [MessageHandler]
    public void EndAnimationCompleted() => isCycleCompleted = true;

    /// <summary>
    /// Does nothing unless the board has a pet with both a controller and an animation list;
    /// EndInAirAnim has the same condition and starts the grounded pair of clips.
    /// </summary>
    [MessageHandler]
    public void BeginInAirAnim()
    {
        if (Board?.animal is { } pet && pet.AnimController is { } c && pet.animList is { } list)
        {
            c.PlayAni(list.InTheAir, true);
            c.PlayAni(list.Surprise, true);
        }
    }

    [MessageHandler]
    public void EndInAirAnim()
    {
        if (Board?.animal is { } pet && pet.AnimController is { } c && pet.animList is { } list)
        {
            c.PlayAni(list.Idle, true);
            c.PlayAni(list.ToungeOut, true);
        }
    }

    [MessageHandler]
    public void IdleCycleCompleted() => cyclesCompleted++;

    // Events may arrive before this component's first frame.
    private ToySkate? Board => skate ??= GetComponentInParent<ToySkate>();
}
