namespace PetHouse.Game.House.Ports;

/// <summary>What an animated button asks of a looping scale component on the same object.</summary>
public interface IHouseLoopScale
{
    /// <summary>Stops its running tweens.</summary>
    void StopLoop();

    void RestartLoop();
}
