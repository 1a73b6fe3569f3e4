namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>What the shop, the badges and the games list ask of a scale pulse or a colour flash component.</summary>
public interface IHousePulse
{
    bool IsRunning { get; }

    /// <summary>Starts pulsing: speed in timer units per second, count 0 = endless, scale increase, delay in seconds.</summary>
    void StartCustomLerp(float speed, int count, float increase, float delay);

    /// <summary>Runs the component's own pulse or flash once, as set in scene data.</summary>
    void StartLerp();

    void EndLerp();
}
