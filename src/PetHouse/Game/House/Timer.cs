/*
 * Keeps the target time and the started and showing flags, with virtual methods that a subclass
 * can extend.
 */
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>Wall-clock countdown over eggs, bed seats and the breeding machine.</summary>
public class Timer : Behaviour
{
    public DateTime targetTime;
    public DateTime startTime;
    public bool started;
    public bool showing;
    public double skipMinutes;
    public bool matchingTimer;

    /// <summary>
    /// This base version uses neither load nor key and leaves startTime unchanged.
    /// </summary>
    public virtual void SetTime(DateTime target, bool load, string key)
    {
        targetTime = target;
        started = true;
    }

    public virtual void Show() => showing = true;

    public virtual void Hide() => showing = false;
}
