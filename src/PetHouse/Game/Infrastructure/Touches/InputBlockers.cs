using Engine.Core;
using Engine.Hosting;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Game.House;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// What keeps world input off in the house: an open popup, the games list, the coin shop, the
/// breeding-scheme window or a stock dialog such as the parental gate (a tap on its digits must not
/// also reach the pets and eggs under it). Windows the house does not list itself add a test to <see cref="extra"/>.
/// </summary>
public static class InputBlockers
{
    public static readonly List<Func<bool>> extra = [];

    static InputBlockers() => StaticState.Register(static () => extra.Clear());

    public static bool HouseBlocked()
    {
        if (World.instance is { } world
            && (world.popupActive || IsShown(world.uiGamesList) || IsShown(world.selectedShop)))
        {
            return true;
        }

        if (ButtonMachineScheme.machineSchemePopup is { IsOpen: true } || BasePanel.AnyShown)
        {
            return true;
        }

        foreach (Func<bool> test in extra)
        {
            if (test())
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsShown(SceneObject? window) => EngineObject.IsAlive(window) && window.ActiveInHierarchy;
}
