using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The one-line toast shown when no video can be played.</summary>
public class GlobalMessage : Behaviour
{
    public static GlobalMessage? instance;

    protected override void Awake() => instance = this;

    public static bool IsActive() => instance is not null && instance.SceneObject.ActiveSelf;

    public static void Hide()
    {
        if (instance is not null)
        {
            instance.SceneObject.SetActive(false);
        }
    }
}
