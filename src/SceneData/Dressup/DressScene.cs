/*
 * Builds the dress-up room in code and registers its two templates, the leave dialog and the side
 * menu. GameScenes gives Build to the runtime as the scene's builder and calls Register along with
 * the other templates; the coin side loads from the house and popup templates, so those belong
 * before Build too. Build sets up camera, input and sound, then the room with its doll places and
 * particles, then the canvases, and adds P001Scene last, when the other objects exist. DollPlace
 * and DollScale tie the dolls and the particles together.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Scene;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Widgets;
using SceneData.Art;
using SceneData.House;
using SceneData.House.Toys;
using SceneData.Minigames;

namespace SceneData.Dressup;

/// <summary>
/// The dress-up scene "Vorlix": the two dolls' places in the game view with a particle per body
/// region, the home and next buttons over it, the black curtain of the fade-out, and the leave
/// dialog's template (a green tick stays "yes", a red cross "no").
/// </summary>
public static class DressScene
{
    public const string Name = "Vorlix";
    public const string HomeButton = "home";
    public const string NextButton = "next";
    public const string CurtainName = "Loading_bg";
    public const string SoundPlayerName = "DressSounds";
    public const string CoinSideName = "P001Controller";
    public const string WatchAdPopupName = "WatchAdGetCoins";

    public static readonly Vector3 DollPlace = new(-1.6f, -2.6f, 0f);
    public const float DollScale = 2.2f;

    /// <summary>
    /// Used for both the camera's background and the wall's base, so any space past the wall's
    /// picture shows the same tone.
    /// </summary>
    private static readonly Color Backdrop = new(0.99f, 0.9f, 0.93f);

    /// <summary>Where each region's particle plays, from the doll's feet in its own units.</summary>
    private static readonly (string Name, float X, float Y)[] Particles =
    [
        ("cloth", 0f, 1f), ("npc_rank", 0f, 0.7f), ("dress", 0f, 0.8f), ("head", 0f, 1.7f), ("waist", 0f, 0.8f),
        ("mask", 0f, 1.55f), ("shoes", 0f, 0.1f), ("wing", 0f, 1.1f), ("npc_p001", 0f, 1f), ("p001_finish", 0f, 0.4f),
    ];

    public static void Register()
    {
        PackedResources.Register(Leave.Template, BuildLeave);
        DressMenuTemplate.Register();
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneNames.Define();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height in units: 720 / 200 = 3.6, so the view is 7.2 units high and 100
        // layout pixels make one unit.
        camera.OrthographicSize = SceneNames.LayoutHeight / 200f;
        camera.BackgroundColor = Backdrop;

        MinigameStandIns.Events(dragThreshold: true);
        MinigameStandIns.Application();

        // The scene's keyed sounds and music go through the 2D player, which the launch takes away
        // from the application object: the scene brings its own for as long as it runs.
        if (PetHouse.Framework.QVSound2D.Instance is null)
        {
            new SceneObject(SoundPlayerName).AddComponent<PetHouse.Framework.QVSound2D>();
        }

        var view = new SceneObject("GameView");
        var floor = new SceneObject("floor", view);
        floor.Transform.Position = new Vector3(0f, -3.1f, 0f);
        SpriteRenderer floorArt = floor.AddComponent<SpriteRenderer>();
        floorArt.Sprite = Stage(1400, 120);
        floorArt.SortingLayerName = SceneNames.FloorSorting;
        var wall = new SceneObject("wall", view);
        wall.Transform.Position = new Vector3(0f, 0.6f, 1f);
        SpriteRenderer wallArt = wall.AddComponent<SpriteRenderer>();
        wallArt.Sprite = Wall(1400, 620);
        wallArt.SortingLayerName = SceneNames.BackgroundSorting;
        foreach (string model in new[] { ModelBase.kModelWumbi, ModelBase.kModelWumbiM })
        {
            // Both forms stand on the same spot, each with a renderer that has no sprite yet, so
            // neither shows anything until one is set.
            var placeholder = new SceneObject(model, view);
            placeholder.Transform.LocalPosition = DollPlace;
            placeholder.Transform.LocalScale = Vector3.One * DollScale;
            placeholder.AddComponent<SpriteRenderer>().SortingLayerName = SceneNames.PetsSorting;
        }

        foreach ((string name, float x, float y) in Particles)
        {
            var particle = new SceneObject(name, view);
            // The table's offsets are in the doll's own units, so they grow with its scale: the
            // head's 1.7 lands at a height of -2.6 + 1.7 x 2.2 = 1.14.
            particle.Transform.LocalPosition = DollPlace + new Vector3(x, y, 0f) * DollScale;
            // With the rate at zero there is no steady stream; particles come from the burst of 14
            // set below.
            HouseStations.Particles(particle, new Color(1f, 0.85f, 0.95f)).RateOverTime = 0f;
            particle.GetComponent<ParticleSystem>()!.BurstCount = 14;
        }

        // The canvases get order 10 here, 15 for the coin side and 20 for the leave dialog's
        // parent, so the dialog comes out on top.
        Canvas ui = Ui.ScreenCanvas("GameUI", 10);
        // The buttons at the screen's edges step out of a banner on their own edge; this scene asks for one at the bottom.
        RoundButton(ui.SceneObject, HomeButton, new Vector2(0f, 1f), new Vector2(70f, -70f), Palette.Sea, Icon.Home).AddComponent<VorlixBannerAdRectTransformControl>().m_anchorType = AnchorType.Top;
        // 420 from the right edge is x 860 of the 1280 layout, clear of the side menu's items bar,
        // whose left edge stands at 1280 - 225 - 65 = 990.
        RoundButton(ui.SceneObject, NextButton, new Vector2(1f, 0f), new Vector2(-420f, 80f), Palette.Leaf, Icon.Forward).AddComponent<VorlixBannerAdRectTransformControl>().m_anchorType = AnchorType.Bottom;
        Image curtain = Ui.Filling(CurtainName, ui.SceneObject).SceneObject.AddComponent<Image>();
        curtain.Color = new Color(0f, 0f, 0f, 0f);
        Ui.ScreenCanvas(Leave.PopupParent, 20);

        BuildCoinSide();
        new SceneObject("P001Scene").AddComponent<P001Scene>();
    }

    // The coin side switches itself off at creation unless the developer's split lets it show.
    private static void BuildCoinSide()
    {
        Canvas canvas = Ui.ScreenCanvas(CoinSideName, 15);
        SceneObject root = canvas.SceneObject;
        // Kept inactive while the fields are filled, so the controller's start-up waits for the
        // SetActive(true) at the end and finds them set. Activating the root first would start it
        // with empty references.
        root.SetActive(false);
        P001Controller coins = root.AddComponent<P001Controller>();
        coins.canvas = root;
        coins.coinTemplate = HouseTemplates.Load(HouseTemplates.UiCoin);
        coins.coinsBar = Minigames.MinigameUi.CoinsBar(root);
        coins.inputBlock = Ui.Picture(Ui.Filling("InputBlock", root), Color.Clear);
        // Without a registered popup template the field stays unset and the rest of the coin side
        // is still built.
        if (PackedResources.Load<SceneObject>(PopupTemplates.PathOf(PetHouse.Game.House.Panels.Popups.WatchAdGetCoins)) is { } template)
        {
            SceneObject popupObject = SceneObject.Instantiate(template, root.Transform);
            popupObject.Name = WatchAdPopupName;
            // Switched off on its own account, so the popup stays hidden when the root goes
            // active.
            popupObject.SetActive(false);
            coins.watchAdGetCoinsPopup = popupObject.GetComponent<PetHouse.Game.House.Panels.PopupController>();
        }

        root.SetActive(true);
    }

    private static SceneObject RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 at, Color colour, Icon icon)
    {
        RectTransform rect = Ui.Rect(name, parent, anchor, at, new Vector2(100f, 100f));
        // The art's name holds the icon but not the colour. Each icon in this class comes with one
        // colour; keep that pairing, or put the colour into the name as well.
        rect.SceneObject.AddComponent<Image>().Sprite = Icons.Button(icon, colour, 100, 100, "Dress" + icon);
        return rect.SceneObject;
    }

    // The stage the doll stands on: boards with a soft rug.
    private static Sprite Stage(int w, int h) => ArtCache.Sprite("DressStage", w, h, p =>
    {
        p.Box(w / 2f, h / 2f, w, h, 0f, Palette.Wood, false, false);
        for (float x = 0f; x < w; x += 140f)
        {
            p.LineBetween(x, 10f, x, h, Palette.Shade(Palette.Wood, 0.85f), 3f);
        }

        p.LineBetween(0f, 4f, w, 4f, Palette.WoodDark, 8f);
        // The rug lies 160 pixels left of the middle, which at 100 pixels to the unit is
        // DollPlace's x of -1.6. The mirror in Wall has the same shift, so move all three
        // together.
        p.Ellipse((w / 2f) - 160f, h * 0.5f, 260f, h * 0.32f, Palette.Rose);
        p.Ellipse((w / 2f) - 160f, h * 0.5f, 200f, h * 0.2f, Palette.Shade(Palette.Rose, 1.2f), false, false);
    });

    // The dressing room's wall: soft stripes, a mirror with bulbs and a curtain each side.
    private static Sprite Wall(int w, int h) => ArtCache.Sprite("DressWall", w, h, p =>
    {
        p.Box(w / 2f, h / 2f, w, h, 0f, Backdrop, false, false);
        for (float x = 20f; x < w; x += 80f)
        {
            p.Box(x, h / 2f, 34f, h, 0f, Palette.Shade(Backdrop, 0.97f), false, false);
        }

        p.Line = 5f;
        float mx = (w / 2f) - 160f;
        p.Box(mx, h * 0.42f, 300f, 420f, 60f, Palette.Gold);
        p.Box(mx, h * 0.42f, 260f, 380f, 46f, new Color(0.86f, 0.94f, 1f), false, false);
        p.Gleam(mx - 60f, h * 0.28f, 30f, 70f);
        for (int i = 0; i < 6; i++)
        {
            // The six bulbs run from mx - 130 to mx + 130 in steps of 52. The 212 from the
            // mirror's centre puts them on the frame's edge, half of its 420 being 210.
            p.Circle(mx - 130f + (i * 52f), (h * 0.42f) - 212f, 10f, Palette.Lemon);
        }

        foreach (float side in new[] { 0f, 1f })
        {
            // Each curtain is 140 wide with its centre 70 from the wall's edge, so it ends flush
            // with that edge.
            float x = side == 0f ? 70f : w - 70f;
            p.Box(x, h / 2f, 140f, h, 20f, Palette.Berry);
            for (int k = -1; k <= 1; k++)
            {
                p.LineBetween(x + (k * 36f), 10f, x + (k * 36f), h - 10f, Palette.Shade(Palette.Berry, 0.8f), 4f);
            }
        }
    });

    private static SceneObject BuildLeave()
    {
        var rect = new RectTransform();
        SceneObject dialog = SceneObject.CreateDetached("leave", rect);
        rect.FillParent();
        Image mask = Ui.Filling("mask", dialog).SceneObject.AddComponent<Image>();
        mask.Color = new Color(0f, 0f, 0f, 0.45f);
        // Going home? The house asks; a tick says yes and a cross no.
        RectTransform content = Ui.Centred("content", dialog, Vector2.Zero, new Vector2(420f, 300f));
        // The next line widens the rectangle by MinigameArt.Margin on each side of the 420 by 300
        // window. The children are placed from the middle, so they do not move with it.
        content.SceneObject.AddComponent<Image>().Sprite = Minigames.MinigameArt.Window(420, 300);
        ((RectTransform)content.Transform).SizeDelta = new Vector2(420f + (2f * Minigames.MinigameArt.Margin), 300f + (2f * Minigames.MinigameArt.Margin));
        // The house is only a picture: it takes no raycasts, so a touch on it is not caught here.
        Ui.Drawn(Ui.Centred("home", content.SceneObject, new Vector2(0f, 60f), new Vector2(120f, 120f)), Icons.Sprite(Icon.Home, 120, "DressLeaveHome")).RaycastTarget = false;
        RoundButton(content.SceneObject, "yes", new Vector2(0.5f), new Vector2(-90f, -70f), Palette.Leaf, Icon.Tick);
        RoundButton(content.SceneObject, "no", new Vector2(0.5f), new Vector2(90f, -70f), Palette.Berry, Icon.Close);
        dialog.AddComponent<Leave>();
        return dialog;
    }
}
