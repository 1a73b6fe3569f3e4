/*
 * Runs a conversation between two pets, advanced by calls to Update. Renew restores the defaults;
 * Init draws the kind and length of the talk, assigns the sides, starts the first animations and
 * sets both pets to Talking. From then on Update counts timers down: a long talk runs one timer at
 * a time and passes the turn through NextTurn, while a short one steps each pet separately through
 * StepShortSide. Both paths finish in EndDialog, which lets go of the pets. Init leaves
 * iterationCount as it is, so an object used before has to go through Renew first.
 */
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// A short conversation between two pets that bumped side by side: both act once (short), or they take turns
/// answering each other (long); then both walk on.
/// </summary>
public sealed class AnimalDialog
{
    public AnimalDialogState state;
    public AnimalBehaviour? animalLeft;
    public AnimalBehaviour? animalRight;
    public DialogType dialogType;
    /// <summary>
    /// The side that listens in a long talk; the timer that runs is the other side's.
    /// </summary>
    public WaitingSide waitingSide;
    public float animalLeftTimer;
    public float animalRightTimer;
    public float communicateMin;
    public float communicateMax;
    public float minCommunicateAngle;
    public float maxCommunicateAngle;
    public int minIterations;
    public int maxIterations;
    public int iterations;
    public int iterationCount;

    public AnimalDialog() => Renew();

    /// <summary>
    /// The settings of a new conversation. The pet that starts the next conversation renews the
    /// one it replaces rather than making one on every bump.
    /// </summary>
    public void Renew()
    {
        state = AnimalDialogState.Dismissed;
        animalLeft = null;
        animalRight = null;
        dialogType = default;
        waitingSide = default;
        animalLeftTimer = 1f;
        animalRightTimer = 1f;
        communicateMin = 2.5f;
        communicateMax = 5f;
        minCommunicateAngle = 30f;
        maxCommunicateAngle = 150f;
        minIterations = 2;
        maxIterations = 5;
        iterations = 1;
        iterationCount = 0;
    }

    public void Init(AnimalBehaviour animal1, AnimalBehaviour animal2, float angle)
    {
        animalLeftTimer = Rng.Range(communicateMin, communicateMax);
        animalRightTimer = Rng.Range(communicateMin, communicateMax);
        dialogType = Rng.Range(0, 2) == 0 ? DialogType.Short : DialogType.Long;
        // The upper bound is exclusive for whole numbers, so a long talk gets 2, 3 or 4 turns, the
        // opening one included.
        iterations = Rng.Range(minIterations, maxIterations);
        animal1.ResetTrack(animal1.animList?.TrackMovement);
        animal2.ResetTrack(animal2.animList?.TrackMovement);
        // Below 30 animal1 becomes the left pet, from 30 up the right one. The sides must be
        // settled before the calls below, which compare with animalLeft to pick the timer and the
        // facing animations.
        if (angle < minCommunicateAngle)
        {
            animalLeft = animal1;
            animalRight = animal2;
        }
        else
        {
            animalLeft = animal2;
            animalRight = animal1;
        }

        InitNewDialogAction(animalLeft);
        if (dialogType == DialogType.Long)
        {
            WaitForResponse(animalRight);
        }
        else
        {
            InitNewDialogAction(animalRight);
        }

        // Update takes any state but Talking as a pet having left, so both are set before the talk
        // goes InProgress.
        animalLeft.SetState(AnimalState.Talking);
        animalRight.SetState(AnimalState.Talking);
        StartDialog();
    }

    public void InitNewDialogAction(AnimalBehaviour animal)
    {
        DialogAction action = Rng.Range(0, 2) == 0 ? DialogAction.Animation : DialogAction.Emoji;
        bool left = animal == animalLeft;
        // The timer is set before the check for animations, so a pet without them still holds its
        // turn for 2.5 to 5 and the talk can run to its end.
        float turn = Rng.Range(communicateMin, communicateMax);
        if (left)
        {
            animalLeftTimer = turn;
        }
        else
        {
            animalRightTimer = turn;
        }

        AnimalAnimationsList? list = animal.animList;
        SkeloAnimationsController? c = animal.AnimController;
        if (list is null || c is null)
        {
            return;
        }

        // The drawn action counts only in a short talk; each turn of a long one sounds and plays
        // the same two animations for its side.
        if (dialogType == DialogType.Long)
        {
            CommunicateEmoji(animal);
            c.PlayAni(list.Talk, true);
            c.PlayAni(left ? list.IdleRight : list.IdleLeft, true);
            return;
        }

        // The left pet gets a right-facing animation and the right pet a left-facing one, so they
        // look at each other.
        SkeloAni? facing = AnimalAnimationsList.GetRandomAni(left ? list.directionRightAnim : list.directionLeftAnim);
        if (action == DialogAction.Emoji)
        {
            CommunicateEmoji(animal);
            c.PlayAni(facing, true);
            c.PlayAni(AnimalAnimationsList.GetRandomAni(list.actionCommunicationEmotions), false);
            c.AddToPlaySequence(list.Neutral, true, 0f, 1f);
        }
        else
        {
            c.PlayAni(facing, true);
            c.AddToPlaySequence(list.Idle, true, 0f, 1f);
            c.PlayAni(AnimalAnimationsList.GetRandomAni(list.actionCommunicationEmotions), true);
            c.AddToPlaySequence(list.Neutral, true, 0f, 1f);
        }
    }

    /// <summary>
    /// Makes this pet the listener, which leaves the other side's timer running. The turn is
    /// counted even when there is nothing to animate, since that count is what ends a long talk.
    /// </summary>
    public void WaitForResponse(AnimalBehaviour animal)
    {
        AnimalAnimationsList? list = animal.animList;
        SkeloAnimationsController? c = animal.AnimController;
        bool left = animal == animalLeft;
        waitingSide = left ? WaitingSide.Left : WaitingSide.Right;
        if (list is not null && c is not null)
        {
            c.PlayAni(left ? list.IdleRight : list.IdleLeft, true);
            c.PlayAni(AnimalAnimationsList.GetRandomAni(left ? list.directionRightResponse : list.directionLeftResponse), true);
            c.PlayAni(AnimalAnimationsList.GetRandomAni(list.actionCommunicationEmotions), true);
        }

        iterationCount++;
    }

    /// <summary>
    /// Plays only the conversation sound, passing the pet's horizontal position; no picture is
    /// shown from here.
    /// </summary>
    public void CommunicateEmoji(AnimalBehaviour animal) =>
        animal.PlaySound(Sounds.AnimalConversation, 1f, animal.Transform.Position.X);

    public void StartDialog() => state = AnimalDialogState.InProgress;

    public void Start() => state = AnimalDialogState.Dismissed;

    /// <summary>
    /// Leaves the pets' states alone, so callers send them walking before the references are
    /// dropped.
    /// </summary>
    public void EndDialog()
    {
        state = AnimalDialogState.Completed;
        animalLeft = null;
        animalRight = null;
    }

    public void Update()
    {
        if (state != AnimalDialogState.InProgress)
        {
            return;
        }

        if (dialogType == DialogType.Long)
        {
            UpdateLong();
        }
        else
        {
            UpdateShort();
        }
    }

    private void UpdateLong()
    {
        AnimalBehaviour? left = animalLeft;
        AnimalBehaviour? right = animalRight;
        if (left is null || left == null || right is null || right == null)
        {
            return;
        }

        // If the right pet has left Talking, its new state is kept and only the left one is sent
        // walking.
        if (right.state != AnimalState.Talking)
        {
            left.SetState(AnimalState.Walking);
            EndDialog();
            return;
        }

        if (left.state != AnimalState.Talking)
        {
            right.SetState(AnimalState.Walking);
            EndDialog();
            return;
        }

        // After Init the right pet listens and the left timer runs; when it reaches zero the right
        // pet speaks, the left listens and the right timer takes over.
        if (waitingSide == WaitingSide.Right)
        {
            animalLeftTimer -= Time.DeltaTime;
            if (animalLeftTimer <= 0f)
            {
                NextTurn(right, left);
            }
        }
        else
        {
            animalRightTimer -= Time.DeltaTime;
            if (animalRightTimer <= 0f)
            {
                NextTurn(left, right);
            }
        }
    }

    private void NextTurn(AnimalBehaviour speaker, AnimalBehaviour answerer)
    {
        // With iterations at 3, Init has already counted 1; two calls raise it to 2 and 3, and the
        // third finds 3 < 3 false and ends the talk.
        if (iterationCount < iterations)
        {
            InitNewDialogAction(speaker);
            WaitForResponse(answerer);
            return;
        }

        speaker.SetState(AnimalState.Walking);
        answerer.SetState(AnimalState.Walking);
        EndDialog();
    }

    private void UpdateShort()
    {
        // A side that walks off ends the frame's work, so the other timer waits one frame. If the
        // right pet walks off last, both sides are empty only on the next frame, and EndDialog
        // runs then.
        if (StepShortSide(ref animalLeft, ref animalLeftTimer))
        {
            return;
        }

        if (StepShortSide(ref animalRight, ref animalRightTimer))
        {
            return;
        }

        if (animalLeft is null && animalRight is null)
        {
            EndDialog();
        }
    }

    /// <summary>True when this side walked off this frame, which ends the frame's work.</summary>
    private static bool StepShortSide(ref AnimalBehaviour? animal, ref float timer)
    {
        if (animal is null)
        {
            return false;
        }

        // A pet that is gone or was moved to another state is dropped without touching that state.
        // Clearing through the ref parameter empties the field itself, which UpdateShort checks
        // for the end.
        if (animal == null || animal.state != AnimalState.Talking)
        {
            animal = null;
            return false;
        }

        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            animal.SetState(AnimalState.Walking);
            animal = null;
            return true;
        }

        return false;
    }
}
