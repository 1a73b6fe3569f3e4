namespace PetHouse.Game.House.Timers;

/// <summary>
/// What a countdown's owner offers when the child taps the countdown (the breeding machine its skip,
/// an egg its speed-up). The countdown finds it among its parents.
/// </summary>
public interface ITimerOwner
{
    void OnTimerTapped(World world);
}
