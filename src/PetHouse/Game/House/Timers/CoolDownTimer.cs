using Engine.Core;
using Engine.Timing;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Timers;

/// <summary>Bars a pet from the kind of toy or bed it has just left, for a while.</summary>
public class CoolDownTimer : Behaviour
{
    public float time = 2.5f;
    public float timer;
    public float assignedTime;
    public TimerState state = TimerState.None;
    public SceneObject? timerObject;

    /// <summary>NaN asks for <see cref="time"/>. The time counted so far is kept.</summary>
    public void StartTimer(SceneObject? obj, float customTime)
    {
        assignedTime = float.IsNaN(customTime) ? time : customTime;
        timerObject = obj;
        state = TimerState.Counting;
        PauseUpdates(false);
    }

    public void Complete() => Reset();

    public void Reset()
    {
        timerObject = null;
        state = TimerState.None;
        timer = 0f;
    }

    /// <summary>The rule compares kinds, not objects: any trampoline is barred after a trampoline.</summary>
    public bool IsCoolDownCompleteForObject(SceneObject? obj)
    {
        SceneObject? a = timerObject;
        if (a is null || a == null || obj is null)
        {
            return true;
        }

        if (a.GetComponent<IOccupiedToy>() is { } toyA && obj.GetComponent<IOccupiedToy>() is { } toyB && toyA.ToyKind == toyB.ToyKind)
        {
            return false;
        }

        return !(Both<ISleepSpot>(a, obj) || Both<IAnimalBallPit>(a, obj) || Both<IAnimalToyBox>(a, obj));
    }

    private static bool Both<T>(SceneObject a, SceneObject b) where T : class =>
        a.GetComponent<T>() is not null && b.GetComponent<T>() is not null;

    protected override void Update()
    {
        // Idle most of the time: left out of the frame until the next count starts.
        if (state != TimerState.Counting)
        {
            PauseUpdates(true);
            return;
        }

        timer += Time.DeltaTime;
        if (timer >= assignedTime)
        {
            Reset();
        }
    }
}
