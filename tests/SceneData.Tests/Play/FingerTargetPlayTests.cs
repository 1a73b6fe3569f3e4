using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What a child taps is at least a finger wide on a phone held sideways, and a tap beside a pet means the coin there.</summary>
public sealed class FingerTargetPlayTests
{
    // A phone of 844 x 390 CSS pixels at three device pixels each: the game's screen in the page.
    private const int PhoneWidth = 2532, PhoneHeight = 1170;
    private const float DevicePixelsPerCss = 3f;
    private const float FingerCss = 48f;

    [Fact]
    public void OnAPhoneHeldSidewaysTheHousesTargetsAndTheGatesKeysAreFingerWide()
    {
        using Play play = Play.House(() =>
        {
            Play.GrownPet(AnimalTypes.cat, 2f)();
            SavedData.SetInt("GlobalCoinId", 1);
            SavedData.SetInt("RewardCoin0", 0);
            SavedData.SetDouble("RewardCoin0x", -1.5);
            SavedData.SetDouble("RewardCoin0z", -1.2);
        });
        Engine.Device.Screen.SetResolution(PhoneWidth, PhoneHeight);
        play.Game.StepSeconds(1f);

        var sizes = new List<(string Name, Vector2 Css)>
        {
            (HousePanArrows.LeftName, WorldTarget(Play.Object(HousePanArrows.LeftName).GetComponent<Collider2D>()!)),
            (HousePanArrows.RightName, WorldTarget(Play.Object(HousePanArrows.RightName).GetComponent<Collider2D>()!)),
            ("floor coin", WorldTarget(SceneObject.FindObjectOfType<CoinReward>()!.GetComponent<Collider2D>()!)),
            (HouseStations.FlushButtonName, WorldTarget(Play.Object(HouseStations.FlushButtonName).GetComponent<Collider2D>()!)),
            (HouseUi.SoundToggleName, UiTarget(HouseUi.SoundToggleName)),
            (HouseUi.MusicToggleName, UiTarget(HouseUi.MusicToggleName)),
            (HouseUi.ShopButtonName, UiTarget(HouseUi.ShopButtonName)),
            (HouseRateUs.Name, UiTarget(HouseRateUs.Name)),
        };

        // Every other graphic of the house that takes a press or a click, and those of the coin shop.
        sizes.AddRange(Tappable().Select(g => ("house " + g.SceneObject.Name, UiTarget(g))));
        play.Tap(HouseUi.ShopButtonName);
        play.Game.StepSeconds(1f);
        sizes.AddRange(Tappable().Select(g => ("shop " + g.SceneObject.Name, UiTarget(g))));
        play.Tap(HouseUi.ShopCloseName);
        play.Game.StepSeconds(1f);

        // The parental gate behind the more-games button: its ten keys and its close button.
        play.TapAndAwaitGate(HouseScene.MoreGamesButtonName);
        PetHouse.CommonUI.Dialogs.ParentControlScript gate = GatePlay.OpenGate()!;
        sizes.AddRange(gate.numBtns.Select(k => ("key " + k!.SceneObject.Name, UiTarget(k))));
        sizes.Add(("gate close", UiTarget(gate.closeBtn!)));

        string small = string.Join(", ", sizes.Where(s => s.Css.X < FingerCss || s.Css.Y < FingerCss).Select(s => $"{s.Name} {s.Css.X:0}x{s.Css.Y:0}"));
        Assert.True(small.Length == 0, "under a finger's 48 CSS px: " + small);
    }

    [Fact]
    public void ATapOnAFloorCoinBesideAPetCollectsTheCoinAndLeavesThePetOnTheFloor()
    {
        using Play play = Play.House(() =>
        {
            Play.GrownPet(AnimalTypes.cat, -1.5f, -1.2f)();
            SavedData.SetInt("Coins", 0);
            SavedData.SetInt("GlobalCoinId", 1);
            SavedData.SetInt("RewardCoin0", 0);
            SavedData.SetDouble("RewardCoin0x", -1.5);
            SavedData.SetDouble("RewardCoin0z", -1.2);
        });
        AnimalBehaviour cat = Play.OnlyPet();
        CoinReward coin = Assert.Single(SceneObject.FindObjectsOfType<CoinReward>());
        play.Game.StepSeconds(0.5f);

        // The finger lands in the coin's reach where the pet is the picture on top.
        Collider2D reach = coin.GetComponent<Collider2D>()!;
        Vector2 centre = Play.ScreenRectOf(coin.SceneObject).Center;
        Vector2? finger = null;
        for (int frame = 0; frame < 600 && finger is null; frame++)
        {
            // Beside the coin and a little further back, as a pet stands beside what it dropped.
            cat.Transform.Position = coin.Transform.Position + new Vector3(0.5f, 0.1f, 0.3f);
            play.Game.Step();
            finger = Enumerable.Range(-12, 25).SelectMany(i => Enumerable.Range(-12, 25).Select(j => centre + new Vector2(i * 6f, j * 6f)))
                .Cast<Vector2?>()
                .FirstOrDefault(p => Play.IsOnTop(p!.Value, cat.SceneObject) && reach.OverlapPoint(World2D(p.Value)));
        }

        Assert.True(finger.HasValue, $"the pet at {cat.Transform.Position} is nowhere on top within the coin's reach at {coin.Transform.Position}");
        play.Tap(finger!.Value);

        Assert.True(play.SavesWithin("Coins", "1"), "the coin beside the pet was not collected");
        Assert.NotEqual(AnimalState.Dragging, cat.state);
    }

    [Fact]
    public void ACoinThatCameToRestUnderTheMachinesButtonOrAnEggIsTakenByATap()
    {
        // An empty house gets its free egg; the machine stands beside it.
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Coins", 0);
            SavedData.SetInt("MatchingMachine", 1);
            SavedData.SetInt("MatchingMachineUnlocked", 1);
            SavedData.SetString("MatchingMachinex", "3.00");
            SavedData.SetString("MatchingMachinez", "1.50");
            SavedData.SetInt("GlobalCoinId", 2);
            for (int i = 0; i < 2; i++)
            {
                SavedData.SetInt("RewardCoin" + i, 0);
                SavedData.SetDouble("RewardCoin" + i + "x", -1.5 * (i + 1));
                SavedData.SetDouble("RewardCoin" + i + "z", 1.0);
            }
        });
        play.Game.StepSeconds(1f);
        var under = new[] { Play.Object(HouseMachine.StartButtonName), SceneObject.FindObjectOfType<AnimalBabyBehaviour>()!.SceneObject };
        List<CoinReward> coins = [.. SceneObject.FindObjectsOfType<CoinReward>()];
        Assert.Equal(2, coins.Count);

        for (int i = 0; i < 2; i++)
        {
            // Come to rest just behind the thing, where it is drawn over the coin.
            Vector3 spot = under[i].Transform.Position + new Vector3(0f, i == 1 ? 0.5f : 0f, 0.2f);
            coins[i].rb!.IsKinematic = true;
            coins[i].Transform.Position = spot;
            play.Game.Step(2);
            Assert.True(Play.IsOnTop(Play.ScreenOf(spot), under[i]), $"the {under[i].Name} is not drawn over the coin at {spot}");
            play.Tap(Play.ScreenOf(spot));
            Assert.True(play.SavesWithin("Coins", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), $"the coin under the {under[i].Name} was not taken");
        }
    }

    private static Vector2 World2D(Vector2 screen)
    {
        Vector3 w = Camera.Main!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    // A world collider's box on screen, in CSS pixels.
    private static Vector2 WorldTarget(Collider2D collider)
    {
        Camera camera = Camera.Main!;
        float pixelsPerUnit = Engine.Device.Screen.Height / (2f * camera.OrthographicSize);
        Vector3 size3 = collider.Bounds.Size;
        var size = new Vector2(size3.X, size3.Y);
        return size * pixelsPerUnit / DevicePixelsPerCss;
    }

    private static Vector2 UiTarget(string name) => UiTarget(Play.Object(name).GetComponent<Graphic>()!);

    // The graphics on screen that take a press or a click.
    private static List<Graphic> Tappable() =>
        [.. SceneObject.FindObjectsOfType<Graphic>().Where(g => g.RaycastTarget && g.IsActiveAndEnabled && g.RectTransform is { } r && r.Rect.Width > 0f
            && (ExecuteEvents.CanHandle<IPointerDownHandler>(g.SceneObject) || ExecuteEvents.CanHandle<IPointerClickHandler>(g.SceneObject)))];

    // The area a UI graphic takes the pointer over (its rectangle less its padding, and for one that takes taps
    // at least its canvas's finger), in CSS pixels on the overlay canvas.
    private static Vector2 UiTarget(Graphic graphic)
    {
        RectTransform rect = graphic.RectTransform!;
        Vector3[] corners = rect.GetWorldCorners();
        Vector2 local = rect.Rect.Size;
        var onScreen = new Vector2(corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        Vector4 pad = graphic.RaycastPadding;
        var hit = new Vector2(local.X - pad.X - pad.Z, local.Y - pad.Y - pad.W);
        if (graphic.GetComponentInParent<GraphicRaycaster>() is { FingerSize: > 0f } raycaster && graphic.GetComponentInParent<Canvas>() is { } canvas
            && (ExecuteEvents.CanHandle<IPointerDownHandler>(graphic.SceneObject) || ExecuteEvents.CanHandle<IPointerClickHandler>(graphic.SceneObject)))
        {
            Vector3 own = graphic.Transform.LossyScale, root = canvas.Transform.LossyScale;
            hit = Vector2.Max(hit, new Vector2(raycaster.FingerSize * root.X / own.X, raycaster.FingerSize * root.Y / own.Y));
        }

        return hit * (onScreen / local) / DevicePixelsPerCss;
    }
}
