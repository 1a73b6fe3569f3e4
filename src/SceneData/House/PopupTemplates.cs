using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Timers;
using SceneData.Art;

namespace SceneData.House;

/// <summary>
/// The windows the house creates by kind number ("Prefabs/Popup" + number): a panel whose first
/// grandchild is its label, its main and close buttons, and two hidden double-reward badges as
/// children 3 and 4.
/// </summary>
public static class PopupTemplates
{
    public const string Folder = HouseTemplates.Folder + "Popup";

    /// <summary>The kinds that are created from a template; the shop and games list are windows of the scene.</summary>
    public static readonly Popups[] Kinds =
    [
        Popups.MatchingMachine, Popups.AdToSkipMatching, Popups.AdSkipEggHatching, Popups.BonusCoins,
        Popups.WatchAdGetCoins, Popups.PrivacyPolicy, Popups.Win, Popups.Lose, Popups.WatchAdToContinue,
        Popups.ChristmasTree, Popups.AdventCalendar,
    ];

    public static IEnumerable<string> Paths => Kinds.Select(PathOf);

    public static string PathOf(Popups kind) => Folder + ((int)kind).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register()
    {
        foreach (Popups kind in Kinds)
        {
            PackedResources.Register(PathOf(kind), () => Build(kind));
        }
    }

    /// <summary>The template table indexed by kind number; kinds without a template stay empty.</summary>
    public static SceneObject?[] LoadAll()
    {
        var table = new SceneObject?[(int)Kinds.Max() + 1];
        foreach (Popups kind in Kinds)
        {
            table[(int)kind] = PackedResources.Load<SceneObject>(PathOf(kind));
        }

        return table;
    }

    private static SceneObject Build(Popups kind)
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached("Popup" + kind, rect);
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(640f, 420f);

        // The window's own picture, so its children keep their places (the label is the first grandchild).
        Ui.Drawn(rect, Minigames.MinigameArt.Window(640 - (2 * Minigames.MinigameArt.Margin), 420 - (2 * Minigames.MinigameArt.Margin)));
        PopupController popup = root.AddComponent<PopupController>();
        popup.popupType = kind;

        RectTransform panel = Ui.Centred("Panel", root, new Vector2(0f, 60f), new Vector2(560f, 160f));
        Ui.Label(Ui.Filling("Label", panel.SceneObject), Title(kind), 34, Color.Black);

        Button main = Ui.IconButton("MainButton", root, new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(240f, 90f), HouseTuning.Play, Icon.Play, () => { });
        main.OnClick.AddPersistentListener(popup, nameof(PopupController.ButtonPress));
        Button close = Ui.IconButton("CloseButton", root, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(70f, 70f), HouseTuning.Button, Icon.Close, () => { });
        close.OnClick.AddPersistentListener(popup, nameof(PopupController.Close));

        if (kind == Popups.AdSkipEggHatching)
        {
            popup.speedUp = SpeedUpTimers(root);
        }

        // One double badge in the window's corner: a gold coin (child 3 of the coins window) and its
        // "x2" (child 4) laid on it, shown and hidden together.
        RectTransform badge = Ui.Rect(DoubleBadgeName, root, new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(70f, 70f));
        Ui.Drawn(badge, DoubleBadge(70)).RaycastTarget = false;
        badge.SceneObject.SetActive(false);
        RectTransform times = Ui.Rect(DoubleBadgeName + "Mark", root, new Vector2(0f, 1f), new Vector2(60f, -38f), new Vector2(70f, 40f));
        Ui.Label(times, "x2", 26, Palette.Ink).RaycastTarget = false;
        times.SceneObject.SetActive(false);

        return root;
    }

    /// <summary>The coins window's double badge (its coin; the "x2" on it is this name with "Mark").</summary>
    public const string DoubleBadgeName = "DoubleBadge";

    public const string TimeNowName = "TimeNow";
    public const string TimeAfterVideoName = "TimeAfterVideo";

    // The egg window's two countdowns: the time left now, and what one more video would leave.
    private static SpeedUpTimer SpeedUpTimers(SceneObject root)
    {
        SpeedUpTimer timers = root.AddComponent<SpeedUpTimer>();
        timers.timer = TimerRow(root, TimeNowName, 20f, HouseTuning.Egg);
        timers.timerSpeedUp = TimerRow(root, TimeAfterVideoName, -30f, HouseTuning.Play);
        return timers;
    }

    // A time label and a bar whose fill slides in from the left of its frame (-158 empty, 0 full).
    private static TimerCanvas TimerRow(SceneObject root, string name, float y, Color fill)
    {
        RectTransform row = Ui.Centred(name, root, new Vector2(0f, y), new Vector2(420f, 44f));
        TimerCanvas timer = row.SceneObject.AddComponent<TimerCanvas>();
        timer.timeLeft = Ui.Label(Ui.Rect("Time", row.SceneObject, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(180f, 44f)), "00:00", 30, Color.Black);
        RectTransform frame = Ui.Rect("Bar", row.SceneObject, new Vector2(1f, 0.5f), new Vector2(-SpeedUpTimer.BarWidth / 2f - 20f, 0f), new Vector2(SpeedUpTimer.BarWidth, 24f));
        Ui.Drawn(frame, BarFrame((int)SpeedUpTimer.BarWidth, 24)).RaycastTarget = false;
        frame.SceneObject.AddComponent<RectMask>();
        RectTransform bar = Ui.Centred("Fill", frame.SceneObject, new Vector2(-SpeedUpTimer.BarWidth, 0f), new Vector2(SpeedUpTimer.BarWidth, 24f));
        Ui.Picture(bar, fill).RaycastTarget = false;
        timer.maskedProgress = bar;
        return timer;
    }

    // Twice the reward: the gold coin under the "x2".
    private static Sprite DoubleBadge(int size) => ArtCache.Sprite(DoubleBadgeName, size, size, p => Icons.Coin(p, size / 2f, size / 2f, (size / 2f) - 3f));

    // The groove a countdown's bar fills: rounded, a shade darker than the window.
    private static Sprite BarFrame(int width, int height) => ArtCache.Sprite("TimerBarFrame", width, height, p =>
    {
        p.Line = 2f;
        p.Shading = 0f;
        p.Box(width / 2f, height / 2f, width - 2f, height - 2f, (height - 2f) / 2f, Palette.Shade(Palette.Cream, 0.78f));
    });

    private static string Title(Popups kind) => kind switch
    {
        Popups.WatchAdGetCoins => "Watch a video for coins",
        Popups.AdSkipEggHatching => "Hatch sooner",
        Popups.AdToSkipMatching => "Breed sooner",
        Popups.BonusCoins => "10",
        Popups.PrivacyPolicy => "Privacy policy",
        _ => kind.ToString(),
    };
}
