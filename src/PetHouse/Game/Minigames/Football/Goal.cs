using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.Minigames.Football;

/// <summary>The end of the line: one more teammate, and tapping it shoots between its posts.</summary>
public sealed class Goal : Player
{
    public static Goal? instance;

    public Transform? maxTopPos;
    public Transform? minBotPos;

    static Goal() => StaticState.Register(static () => instance = null);

    protected override void Start()
    {
        instance = this;
        last = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
