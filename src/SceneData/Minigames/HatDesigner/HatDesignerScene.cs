/*
 * Builds the hat designer in code and hands its parts to one controller through that controller's
 * fields. PaintAhead draws the large sprites early through the same helpers that Build calls
 * later. Build makes the cameras, the hat, the stamp template and the canvas while the controller
 * is inactive, connects the touch input and activates the controller last. The hat, the stamps and
 * their holder share one layer, which is how the capture camera picks them out from the rest. The
 * hat selection is left showing, while the decorating and recipient panels start hidden.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Minigames.HatDesigner;
using Button = Engine.UI.Button;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames.HatDesigner;

/// <summary>
/// The pet-hat designer: the hat selection with its nine hats, the decorating area with the hat,
/// the scrolling sticker list and the send, back and home buttons, the recipient chooser with a
/// button per pet kind, and the capture camera whose target becomes the hat file.
/// </summary>
public static class HatDesignerScene
{
    /// <summary>
    /// Most of these strings become object names. The three helpers below extend HatButtonName,
    /// StickerButtonName and RecipientName with a number or a kind, so each of those is a prefix as
    /// well.
    /// </summary>
    public const string Name = "PostCard";
    public const string ControllerName = "PostcardController";
    public const string HatButtonName = "HatButton";
    public const string StickerButtonName = "Sticker";
    public const string StampName = "Stamp";
    public const string RecipientName = "Recipient";
    public const string SendButtonName = "SendButton";
    public const string BackButtonName = "HatBackButton";
    public const string HomeButtonName = "HatHomeButton";
    public const string StickerListName = "StickerList";
    public const string DisplayHatName = "DisplayHat";
    public const string WatchAdPopupName = "WatchAdGetCoinsPopup";

    /// <summary>The hat and its stickers: seen by the decorating camera and the capture camera alone.</summary>
    public const int HatLayer = 14;

    /// <summary>
    /// Counts from one: a type whose value is 0 gives HatButton1.
    /// </summary>
    public static string HatButton(HatType type) => HatButtonName + ((int)type + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the index as it is, unlike the hat buttons, so the first sticker is Sticker0. The
    /// template itself carries the bare name.
    /// </summary>
    public static string StickerButton(int index) => StickerButtonName + index.ToString(CultureInfo.InvariantCulture);

    public static string Recipient(AnimalTypes kind) => RecipientName + kind;

    // The recipients' pictures are this many pixels square.
    private const int RecipientPixels = 200;

    /// <summary>
    /// The scene's largest art, painted on workers while the house fades out, ahead of the first
    /// build, which then finds it drawn: the hats, the stickers and every pet kind's picture as a baby
    /// and grown. Painted in the frame that builds the scene, its pixels came while the collector was
    /// working through the oldest generation in the background, and the picture waited for both.
    /// </summary>
    public static void PaintAhead()
    {
        // Only sprites are drawn here and no scene object is touched, which is what lets this run
        // away from the frame loop. The results are dropped because the calls matter only for
        // filling the cache.
        foreach (HatDesignerTuning.HatOffer offer in HatDesignerTuning.Hats)
        {
            _ = HatArt.Hat(offer.Type);
        }

        foreach (HatDesignerTuning.StickerLook look in HatDesignerTuning.Stickers)
        {
            _ = HatArt.Sticker(look);
        }

        foreach (AnimalTypes kind in RecipientKinds())
        {
            // Both forms are needed, since each recipient button shows the baby picture and also
            // carries the grown one.
            _ = RecipientPicture(kind, PetForm.Newborn);
            _ = RecipientPicture(kind, PetForm.Adult);
        }
    }

    /// <summary>
    /// GetValues returns the members in order of value, which fixes the order of the buttons. None
    /// is left out because it names no pet.
    /// </summary>
    private static AnimalTypes[] RecipientKinds() => Enum.GetValues<AnimalTypes>().Where(k => k != AnimalTypes.None).ToArray();

    /// <summary>
    /// PaintAhead and BuildRecipients both come through here, so they ask for the same size. Asking
    /// for another size in one of them would waste the early painting.
    /// </summary>
    private static Sprite RecipientPicture(AnimalTypes kind, PetForm form) => PetArt.Picture(kind, form, RecipientPixels);

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        MinigameStandIns.Build();

        var controllerObject = new SceneObject(ControllerName);
        // Kept off until the end of Build, so the controller does not start before its fields are
        // set.
        controllerObject.SetActive(false);
        PostcardController game = controllerObject.AddComponent<PostcardController>();
        game.flyingCoin = HouseTemplates.Load(HouseTemplates.UiCoin);
        // Needed before the input is connected at the end of Build, which takes this camera.
        game.gameCam = BuildGameCamera();
        (game.save, game.postcardRT) = BuildCapture();
        game.displayHat = BuildDisplayHat();
        // The holder is on the hat's layer, like the stamp template.
        game.stickersHolder = new SceneObject("Stickers") { Layer = HatLayer };
        game.stampTemplate = BuildStampTemplate();
        // The two lists run in parallel: one index means the same sticker in both, so they must be
        // filled together and in the same order.
        foreach (HatDesignerTuning.StickerLook look in HatDesignerTuning.Stickers)
        {
            game.stickerSprites.Add(HatArt.Sticker(look));
            game.stickerLocks.Add(look.Locked);
        }

        BuildCanvas(game);

        // The controller also serves as the gate for new touches. This step needs the game camera
        // and comes before the controller goes live.
        MinigameStandIns.Input(MinigameCatalogue.Postcard, game, game.gameCam).newTouchGate = game;
        controllerObject.SetActive(true);
    }

    private static Camera BuildGameCamera()
    {
        return MinigameStandIns.MainCamera(new Vector3(0f, 0f, -10f), HatDesignerTuning.CameraSize, HatDesignerTuning.Backdrop);
    }

    // One pixel of the target per 0.01 unit, centred on the hat; it stays off between captures.
    private static (PostcardSave Save, RenderTexture Target) BuildCapture()
    {
        var captureObject = new SceneObject("CaptureCamera");
        captureObject.Transform.Position = HatDesignerTuning.HatCentre + new Vector3(0f, 0f, -10f);
        Camera cam = captureObject.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the view's height in units. A 500 pixel target, for
        // example, gives 500 / 100 * 0.5 = 2.5, a view 5 units high.
        cam.OrthographicSize = HatDesignerTuning.CaptureSize / 100f * 0.5f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // A transparent background keeps everything around the hat empty in the captured picture.
        cam.BackgroundColor = Color.Clear;
        // The mask has one bit set, for layer 14, so the pets, the backdrop and the UI cannot get
        // into the picture. A sticker placed on another layer would be missing from it.
        cam.CullingMask = 1 << HatLayer;
        cam.Depth = -1f;
        var target = new RenderTexture(HatDesignerTuning.CaptureSize, HatDesignerTuning.CaptureSize, 0, "PostcardRT");
        cam.TargetTexture = target;
        cam.Enabled = false;
        PostcardSave save = captureObject.AddComponent<PostcardSave>();
        save.cam = cam;
        // The saved size must equal the target's size, so both are taken from CaptureSize.
        save.imageWidth = HatDesignerTuning.CaptureSize;
        save.imageHeight = HatDesignerTuning.CaptureSize;
        save.scaleFactor = HatDesignerTuning.CaptureFactor;
        return (save, target);
    }

    private static SpriteRenderer BuildDisplayHat()
    {
        var hat = new SceneObject(DisplayHatName) { Layer = HatLayer };
        hat.Transform.Position = HatDesignerTuning.HatCentre;
        SpriteRenderer art = hat.AddComponent<SpriteRenderer>();
        art.SortingOrder = 0;
        // The renderer has no sprite yet, so the hat stays hidden until one is chosen.
        hat.SetActive(false);
        return art;
    }

    private static SceneObject BuildStampTemplate()
    {
        var stamp = new SceneObject(StampName) { Layer = HatLayer };
        stamp.AddComponent<SpriteRenderer>();
        PostcardStamp placed = stamp.AddComponent<PostcardStamp>();
        // Links touch to stamp: the type says what kind of thing was touched, and the matching
        // field leads back to the stamp's own component. The two must agree.
        Touchable touchable = stamp.AddComponent<Touchable>();
        touchable.type = TouchableTypes.HatDecorationItem;
        touchable.hatDecorationItem = placed;
        // The template is only a pattern for copies, so it must not show up on the hat itself.
        stamp.SetActive(false);
        return stamp;
    }

    private static void BuildCanvas(PostcardController game)
    {
        SceneObject root = MinigameUi.Canvas(game);

        // The order of these calls is the stacking order on the canvas: panels, coins bar, input
        // block, coins window, toast and, on top, the fade.
        BuildHatSelection(game, root);
        BuildDecorating(game, root);
        BuildRecipients(game, root);
        game.coinsBar = MinigameUi.CoinsBar(root);

        // Over everything but the coins window: takes every touch while that window is open.
        Image block = Ui.Picture(Ui.Filling("InputBlock", root), Color.Clear);
        game.inputBlock = block;
        SceneObject? template = PackedResources.Load<SceneObject>(PopupTemplates.PathOf(Popups.WatchAdGetCoins));
        // Without a packed template the scene is still built, but watchAdGetCoinsPopup is left
        // unset.
        if (template is not null)
        {
            SceneObject popupObject = SceneObject.Instantiate(template, root.Transform);
            popupObject.Name = WatchAdPopupName;
            // The template must carry its PopupController on the root object, as the next line
            // uses it at once.
            PopupController popup = popupObject.GetComponent<PopupController>()!;
            popup.postcardGame = game;
            popupObject.SetActive(false);
            game.watchAdGetCoinsPopup = popup;
        }

        HouseNotices.BuildToast(root);
        game.imgFade = MinigameUi.Fade(root, 1f);
    }

    // Nine hats, five above four, each with its price or its padlock.
    private static void BuildHatSelection(PostcardController game, SceneObject root)
    {
        RectTransform panel = Ui.Filling("HatSelection", root);
        game.hatSelectObj = panel.SceneObject;
        for (int i = 0; i < HatDesignerTuning.Hats.Length; i++)
        {
            HatDesignerTuning.HatOffer offer = HatDesignerTuning.Hats[i];
            int row = i < 5 ? 0 : 1;
            int inRow = row == 0 ? 5 : 4;
            int column = row == 0 ? i : i - 5;
            // Centres each row on its own count: the five upper hats sit at x = -440, -220, 0, 220
            // and 440, the four lower ones at -330, -110, 110 and 330. The split is fixed, so
            // adding a tenth hat means changing the row numbers as well.
            var at = new Vector2((column - (inRow - 1) / 2f) * 220f, row == 0 ? 110f : -150f);
            RectTransform rect = Ui.Centred(HatButton(offer.Type), panel.SceneObject, at, new Vector2(200f, 230f));
            Ui.Drawn(rect, Icons.Plate(HatDesignerTuning.Panel, 200, 230));
            Button button = rect.SceneObject.AddComponent<Button>();
            // Declared inside the loop so that each listener keeps its own hat. Capturing i would
            // leave all of them with its final value.
            int type = (int)offer.Type;
            button.OnClick.AddListener(() => game.SelectHat(type));
            Sprite hatArt = HatArt.Hat(offer.Type);
            // The picture lies over the button, so it must let taps through to it.
            Ui.Drawn(Ui.Centred("Hat", rect.SceneObject, new Vector2(0f, 25f), new Vector2(170f, 149f)), hatArt).RaycastTarget = false;

            var hat = new Hats { type = offer.Type, sprite = hatArt, priceCoins = offer.Price, adLocked = offer.AdLocked };
            // A hat with a price of 0 gets no label, so its price and lerpScale fields stay unset.
            // The same holds for buyButton on a hat without an ad lock.
            if (offer.Price > 0)
            {
                RectTransform priceRect = Ui.Centred("Price", rect.SceneObject, new Vector2(15f, -80f), new Vector2(120f, 50f));
                Ui.Drawn(Ui.Centred("Coin", rect.SceneObject, new Vector2(-45f, -80f), new Vector2(40f, 40f)), Props.Coin(40)).RaycastTarget = false;
                hat.price = Ui.Label(priceRect, offer.Price.ToString(CultureInfo.InvariantCulture), 32, Palette.Ink);
                hat.lerpScale = priceRect.SceneObject.AddComponent<LerpScale>();
            }

            if (offer.AdLocked)
            {
                RectTransform badge = Ui.Centred("Lock", rect.SceneObject, new Vector2(0f, -80f), new Vector2(64f, 64f));
                Ui.Drawn(badge, Icons.Button(Icon.Video, Palette.Sea, 64, 64)).RaycastTarget = false;
                hat.buyButton = badge.SceneObject;
            }

            // The list keeps the order of HatDesignerTuning.Hats, so an index means the same hat
            // in both.
            game.hatList.Add(hat);
        }
    }

    // The sticker list along the bottom, send on the right, back and home at the top.
    private static void BuildDecorating(PostcardController game, SceneObject root)
    {
        RectTransform panel = Ui.Filling("Decorating", root);
        game.gamePlayObj = panel.SceneObject;

        RectTransform area = Ui.Rect("StickerArea", panel.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, HatDesignerTuning.StickerListY), HatDesignerTuning.StickerListSize);
        game.goStickers = area.SceneObject;
        Ui.Drawn(area, Icons.Plate(HatDesignerTuning.ListBack, (int)HatDesignerTuning.StickerListSize.X, (int)HatDesignerTuning.StickerListSize.Y));

        // A drag on the list's frame scrolls the list too.
        ScrollRectFix frameDrag = area.SceneObject.AddComponent<ScrollRectFix>();
        RectTransform view = Ui.Filling(StickerListName, area.SceneObject);
        game.rectScroll = view;
        view.SceneObject.AddComponent<RectMask>();
        var contentRect = new RectTransform();
        _ = new SceneObject("Content", view.SceneObject, contentRect);
        // Anchors and pivot on the left edge make the strip extend to the right and start with its
        // first sticker in view.
        contentRect.AnchorMin = new Vector2(0f, 0.5f);
        contentRect.AnchorMax = new Vector2(0f, 0.5f);
        contentRect.Pivot = new Vector2(0f, 0.5f);
        // One step per sticker plus a margin of 20 at each end. With a step of 140 and 10 stickers
        // the width is 1440: the first is centred at 90, the last at 1350, and its slot ends at
        // 1420.
        contentRect.SizeDelta = new Vector2(HatDesignerTuning.StickerStep * HatDesignerTuning.Stickers.Length + 40f, HatDesignerTuning.StickerListSize.Y);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = view;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        game.scrollRect = scroll;
        // Set only now because the scroll did not exist when the frame's component was added.
        frameDrag.mainScroll = scroll;
        game.stickers = contentRect;
        game.stickerButtonTemplate = BuildStickerButtonTemplate(contentRect.SceneObject);
        game.stickerStep = new Vector2(HatDesignerTuning.StickerStep, 0f);

        game.btnSend = Ui.IconButton(SendButtonName, panel.SceneObject, new Vector2(1f, 0.5f), new Vector2(-110f, 60f), new Vector2(150f, 150f), HouseTuning.Play, Icon.Forward, game.Send).SceneObject;
        // Back and home hang from the root, not from this panel, so hiding the panel leaves them
        // alone. That is why back is switched off separately below, while home shows from the
        // start.
        game.backButton = Ui.IconButton(BackButtonName, root, new Vector2(0f, 1f), new Vector2(80f, -60f), new Vector2(110f, 90f), HouseTuning.Button, Icon.Back, game.BackButtonClick).SceneObject;
        game.homeButton = Ui.IconButton(HomeButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(110f, 90f), HouseTuning.Button, Icon.Close, game.Back).SceneObject;
        panel.SceneObject.SetActive(false);
        game.backButton.SetActive(false);
    }

    // Laid side by side by the list: the template's place is the first slot; each copy moves one step.
    private static SceneObject BuildStickerButtonTemplate(SceneObject content)
    {
        var rect = new RectTransform();
        var button = new SceneObject(StickerButtonName, content, rect);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
        // Half a step past the margin of 20 puts the button in the middle of the first slot. The
        // content's width relies on the same 20.
        rect.AnchoredPosition = new Vector2(20f + HatDesignerTuning.StickerStep / 2f, 0f);
        rect.SizeDelta = new Vector2(120f, 120f);
        Image image = button.AddComponent<Image>();
        image.Color = Color.White;
        RectTransform badge = Ui.Rect("Lock", button, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(56f, 56f));
        Ui.Drawn(badge, Icons.Button(Icon.Video, Palette.Sea, 56, 56)).RaycastTarget = false;
        PostcardSticker sticker = button.AddComponent<PostcardSticker>();
        sticker.img = image;
        sticker.adLock = badge.SceneObject;
        // There is no Button component here: a press is recognised through the Touchable, whose
        // type has to match the field that is filled in.
        Touchable touchable = button.AddComponent<Touchable>();
        touchable.type = TouchableTypes.HatDecorationButton;
        touchable.hatDecorationButton = sticker;
        button.SetActive(false);
        return button;
    }

    // One button per pet kind, baby picture until the house's pet of that kind is grown.
    private static void BuildRecipients(PostcardController game, SceneObject root)
    {
        RectTransform panel = Ui.Filling("SendTo", root);
        game.goSendTo = panel.SceneObject;
        Ui.Picture(panel, HatDesignerTuning.Backdrop);
        AnimalTypes[] kinds = RecipientKinds();
        const int perRow = 7;
        for (int i = 0; i < kinds.Length; i++)
        {
            AnimalTypes kind = kinds[i];
            int row = i / perRow, column = i % perRow;
            // Lets a short last row be centred too: with 10 kinds, the second row has min(7, 10 -
            // 7) = 3 buttons, at x = -160, 0 and 160.
            int inRow = Math.Min(perRow, kinds.Length - row * perRow);
            var at = new Vector2((column - (inRow - 1) / 2f) * 160f, 170f - row * 170f);
            RectTransform rect = Ui.Centred(Recipient(kind), panel.SceneObject, at, new Vector2(200f, 200f));
            Image face = Ui.Drawn(rect, RecipientPicture(kind, PetForm.Newborn));
            Button button = rect.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;

            // A kind the house does not hold answers a tap with the refusal sound.
            rect.SceneObject.AddComponent<CanvasGroup>();
            rect.SceneObject.AddComponent<PetHouse.Game.House.Widgets.UIClickDisabled>();
            PostcardRecipient recipient = rect.SceneObject.AddComponent<PostcardRecipient>();
            // No click listener is added here; the recipient component is given the button and the
            // picture to work with.
            recipient.button = button;
            recipient.img = face;
            // Ids are one less than the enum value, so the kind with value 1 has id 0.
            recipient.id = (int)kind - 1;
            recipient.type = kind;
            recipient.animalName = kind.ToString();
            recipient.spriteAdult = RecipientPicture(kind, PetForm.Adult);
        }

        panel.SceneObject.SetActive(false);
    }
}
