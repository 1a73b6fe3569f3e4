/*
 * Checks what the house does when the player comes back from dressing up the character, and that
 * buttons leading out of the app go through the parental gate. HouseWithCharacter seeds the saved
 * data before the house is made and then puts in a placeholder factory and a silent particle
 * effect; the first step brings the character in. The gate tests press a button with no handler,
 * then with a handler the test controls, and look at the calls recorded by the Android layer or
 * the URLs opened.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using Platform.Android;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

public sealed class HouseCharacterAndServiceTests
{
    /// <summary>
    /// Stands in for the real character: a bare object at the placeholder's position, with no idle
    /// animations to set up.
    /// </summary>
    private sealed class PlaceholderNpc : IHouseNpcFactory
    {
        public SceneObject? CreateNpc(SceneObject placeholder)
        {
            var npc = new SceneObject("Vorlix");
            npc.Transform.Position = placeholder.Transform.Position;
            return npc;
        }

        public void SetUpIdleAnimations(SceneObject npc)
        {
        }
    }

    private static TestHouse HouseWithCharacter(bool returning, float cameraX, float npcX)
    {
        // The store is seeded through the callback so the values are there when the house first
        // reads them.
        TestHouse house = TestHouse.Furnished(inGame: true, seedStore: () =>
        {
            SavedData.SetInt("Return_from_Vorlix", returning ? 1 : 0);
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            Preferences.SetFloat("Npc_Vorlix_Pos_X", npcX);
            Preferences.SetFloat("Npc_Vorlix_Pos_Y", 0.5f);
        });
        World world = house.World;
        // A fixed aspect fixes the view's width, and with it how far the camera may go before it
        // meets the room's edge.
        world.gameCamera!.Aspect = 1f;
        world.CameraX = cameraX;
        world.npc_Vorlix = new SceneObject("npc_Vorlix");
        world.npcFactory = new PlaceholderNpc();
        world.back = new SceneObject("Back").AddComponent<ParticleSystem>();
        // With automatic play off and the effect stopped, a playing effect later can only have
        // been started by the house.
        world.back.PlayOnAwake = false;
        world.back.Stop();
        return house;
    }

    /// <summary>
    /// The first two rows centre the camera on the character; in the third the character stands at
    /// 7 but the camera halts at 3, the end of its range.
    /// </summary>
    [Theory]
    [InlineData(-2f, 2f, 2f)]
    [InlineData(1f, -1f, -1f)]
    [InlineData(-2f, 7f, 3f)]
    public void ComingBackFromDressUpTurnsTheCameraToTheCharacterAndPlaysTheBackEffect(float cameraX, float npcX, float expectedCameraX)
    {
        using TestHouse house = HouseWithCharacter(returning: true, cameraX, npcX);
        World world = house.World;
        house.Step();

        Assert.Equal(npcX, world.npc!.Transform.Position.X);
        Assert.Equal(expectedCameraX, world.CameraX, 4);
        // The effect takes the character's x and z but a fixed height of 2, not the character's
        // own.
        Assert.Equal(new Vector3(npcX, 2f, world.npc.Transform.Position.Z), world.back!.Transform.Position);
        Assert.False(world.back.IsPlaying);
        // The effect waits: it is silent after the first step and playing about half a second
        // later.
        house.StepSeconds(0.55f);
        Assert.True(world.back.IsPlaying);
    }

    [Fact]
    public void AnOrdinaryReturnLeavesTheCameraAndPlaysNoBackEffect()
    {
        using TestHouse house = HouseWithCharacter(returning: false, cameraX: -2f, npcX: 2f);
        World world = house.World;
        // Longer than the wait in the returning case, so a late effect would be seen here too.
        house.StepSeconds(0.6f);
        Assert.Equal(-2f, world.CameraX, 4);
        Assert.False(world.back!.IsPlaying);
    }

    /// <summary>
    /// A label for the failure message, the button's method, and the action number that the layer
    /// should record once the gate is passed.
    /// </summary>
    public static TheoryData<string, Action<World>, int> LeavingButtons => new()
    {
        { "more exciting", w => w.ClickMoreExciting(), 7000 },
        { "cancel account", w => w.CancelAccountButton(), 10012 },
        { "personal information", w => w.OnPersonalInfoClicked(), 10111 },
        { "contact", w => w.ContactUsButton(), 7 },
        { "terms of use", w => w.TermsOfUseButton(), 1 },
    };

    [Theory]
    [MemberData(nameof(LeavingButtons))]
    public void ServiceButtonsAskTheParentalGateOnceAndActOnlyWhenItIsPassed(string button, Action<World> press, int action)
    {
        using var house = TestHouse.Furnished(inGame: true);
        AndroidLayer layer = AndroidLayer.Install(house.Harness.Runtime, new AndroidLayerSettings());
        house.Step();
        World world = house.World;

        // No gate: nothing leaves the app.
        press(world);
        Assert.Empty(layer.CallsOf(action));

        var pending = new List<Action>();
        // The handler keeps the callback instead of running it, which separates the moment of
        // asking from the moment of passing.
        ParentalGate.Handler = (_, passed) => pending.Add(passed);
        press(world);
        Assert.True(pending.Count == 1, $"{button}: the gate was asked {pending.Count} times");
        Assert.Empty(layer.CallsOf(action));

        pending[0]();
        Assert.Single(layer.CallsOf(action));
    }

    [Fact]
    public void TheVideoChannelLinkOpensOnlyPastTheGate()
    {
        using var house = TestHouse.Playing();
        World world = house.World;

        world.Youtube();
        Assert.Empty(house.Harness.Runtime.OpenedUrls);

        // This handler passes at once, so the link opens within the same call.
        ParentalGate.Handler = (_, passed) => passed();
        world.Youtube();
        Assert.Equal(new[] { world.videoChannelUrl }, house.Harness.Runtime.OpenedUrls);
    }
}
