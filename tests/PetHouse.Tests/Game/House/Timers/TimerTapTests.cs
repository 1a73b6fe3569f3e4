/*
 * Checks which offer window a tap on a countdown opens, decided by the object the countdown stands
 * under. The Taps table pairs an owner, the machine's working flag and the countdown's showing
 * flag with the expected window, null meaning none. The test builds a machine and an egg, hangs a
 * Timer below the chosen owner through a holder, calls OnTouch directly and then looks at the
 * PopupControllers in the scene.
 */
using Engine.Core;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using Xunit;
using Timer = PetHouse.Game.House.Timers.Timer;
using WindowKind = PetHouse.Game.House.Panels.Popups;

namespace PetHouse.Tests.Game.House.Timers;

public sealed class TimerTapTests
{
    public enum Owner
    {
        /// <summary>Under the breeding machine, as the scene builds it.</summary>
        Machine,

        /// <summary>A machine countdown standing apart from the machine the house knows.</summary>
        HouseMachine,

        Egg,

        /// <summary>A bed seat's countdown: nothing to offer.</summary>
        Bed,
    }

    /// <summary>
    /// A machine countdown needs both flags, while an egg's offer opens with the machine idle, as
    /// long as its countdown shows. The bed row shows that a visible countdown alone is not enough.
    /// </summary>
    public static TheoryData<Owner, bool, bool, WindowKind?> Taps => new()
    {
        { Owner.Machine, true, true, WindowKind.AdToSkipMatching },
        { Owner.Machine, false, true, null },
        { Owner.Machine, true, false, null },
        { Owner.HouseMachine, true, true, WindowKind.AdToSkipMatching },
        { Owner.HouseMachine, false, true, null },
        { Owner.Egg, false, true, WindowKind.AdSkipEggHatching },
        { Owner.Egg, false, false, null },
        { Owner.Bed, false, true, null },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOpensTheOffersOfTheTimersOwner(Owner owner, bool working, bool showing, WindowKind? opened)
    {
        using var house = TestHouse.Popups(h =>
            h.World.prefabsPopup[(int)WindowKind.AdToSkipMatching] = TestHouse.Window(WindowKind.AdToSkipMatching));
        Machine machine = new SceneObject("Machine").AddComponent<Machine>();
        machine.working = working;
        AnimalBabyBehaviour egg = new SceneObject("Egg").AddComponent<AnimalBabyBehaviour>();
        SceneObject parent = owner switch
        {
            Owner.Machine => machine.SceneObject,
            Owner.Egg => egg.SceneObject,
            _ => new SceneObject("Stand"),
        };
        // Here the countdown stands under a plain stand, so the machine checked at the end has to
        // be reached through the world and not through a parent.
        if (owner == Owner.HouseMachine)
        {
            house.World.machine = machine;
        }

        // A holder between owner and countdown, as the scenes build it; the countdown lifts itself out of it.
        var holder = new SceneObject("Holder", parent);
        Timer timer = new SceneObject("Timer", holder).AddComponent<Timer>();
        timer.matchingTimer = owner is Owner.Machine or Owner.HouseMachine;
        timer.showing = showing;

        timer.OnTouch();

        PopupController[] windows = [.. SceneObject.FindObjectsOfType<PopupController>()];
        // Comparing the whole sequence also catches a second window, or one that opens where null
        // is expected.
        Assert.Equal(opened is null ? [] : new[] { opened.Value }, windows.Select(w => w.popupType));
        if (opened == WindowKind.AdToSkipMatching)
        {
            Assert.Same(machine, windows[0].machine);
        }
        else if (opened == WindowKind.AdSkipEggHatching)
        {
            Assert.Same(egg, windows[0].abb);
        }
    }
}
