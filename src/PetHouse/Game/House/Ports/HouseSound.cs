using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// Where the house asks for its game sounds by name ("ButtonClick", "Buy", "GiftAppear",
/// "BoxOpen", "ButtonExit"). The sound controller installs <see cref="player"/>; without one the
/// request is only logged.
/// </summary>
public static class HouseSound
{
    public static Action<string>? player;

    static HouseSound() => StaticState.Register(static () => player = null);

    public static void Play(string sound)
    {
        if (player is null)
        {
            Log.Info($"House sound '{sound}' (no sound controller)");
            return;
        }

        player(sound);
    }
}
