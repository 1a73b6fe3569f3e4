/*
 * Registers a factory for each stock dialog template, under the name the dialog's manager gives
 * it, so a dialog tree is built only when its factory runs. Most factories take the same path:
 * Frame makes the detached root with backdrop, container and mask, the factory adds the close
 * button, Panel attaches the dialog script, and the remaining widgets are then stored in that
 * script's fields. Settings differs in that it assigns no fields and leaves its entries to be
 * known by their object names. Labels are created with empty text and the RawImages without a
 * texture. Positions are offsets from the parent's centre with y pointing up, so edges are written
 * as half the panel size plus or minus a margin.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.Dialogs;
using SceneData.Art;

namespace SceneData.Dialogs;

/// <summary>
/// The templates of the stock dialogs: coins for a video, settings (one per combination of its
/// optional buttons), photo source, announcement and screenshot viewer. Each is a dim backdrop,
/// the body ("container", second child) and the input mask (third child) over the whole panel.
/// </summary>
public static class StockDialogTemplates
{
    /// <summary>
    /// Every dialog here names its close button this way. In the settings tree the name is the only
    /// handle on the button, because no field there receives it.
    /// </summary>
    public const string CloseName = "closeBtn";

    /// <summary>The settings entries each template holds beside those its name switches on, in column order.</summary>
    public static readonly string[] AlwaysSettings = ["music", "contactus", "forparents", "userterms", "privacy"];

    public static void Register()
    {
        // The orientation is fixed inside each lambda, and the factory picks its template name
        // from the same flag. The name registered here and the one chosen in the factory therefore
        // have to stay paired.
        PackedResources.Register(ClaimCoinManager.LandscapeTemplate, static () => ClaimCoin(true));
        PackedResources.Register(ClaimCoinManager.PortraitTemplate, static () => ClaimCoin(false));
        PackedResources.Register(LoadFromAlbumManager.Template, static () => LoadFromAlbum());
        PackedResources.Register(ShowNotifyManager.LandscapeTemplate, static () => ShowNotify(true));
        PackedResources.Register(ShowNotifyManager.PortraitTemplate, static () => ShowNotify(false));
        PackedResources.Register(ViewScreenPhotoManager.LandscapeTemplate, static () => ViewScreenPhoto(true));
        PackedResources.Register(ViewScreenPhotoManager.PortraitTemplate, static () => ViewScreenPhoto(false));
        // Each value of bits is one on/off combination of the five optional entries, and with two
        // orientations that makes 64 templates. For example, bits = 5 is 1 + 4, which switches on
        // home and show and leaves store, rate and follow off.
        for (int bits = 0; bits < 32; bits++)
        {
            foreach (bool landscape in new[] { true, false })
            {
                // The flags are worked out into locals of the loop body, so each registered lambda
                // keeps its own set. Reading bits inside the lambda instead would give all of them
                // the final value, 32.
                bool home = (bits & 1) != 0, store = (bits & 2) != 0, show = (bits & 4) != 0, rate = (bits & 8) != 0, follow = (bits & 16) != 0;
                // The flag order must be the same here, in the call to Settings and in bits above.
                // A swap would still compile, since they are all bool, but would register a menu
                // under another combination's name.
                string name = GameSettingManager.TemplateName(home, store, show, rate, follow, landscape);
                PackedResources.Register(name, () => Settings(name, home, store, show, rate, follow, landscape));
            }
        }

        // The settings' round icons: music on and off, the video channel, the social page, the makers' badge, the store.
        (string Name, Icon Icon, Color Colour)[] sprites =
        [
            (GameSettingPanelScript.MusicOnSprite, Icon.Music, DialogArt.Mint), (GameSettingPanelScript.MusicOffSprite, Icon.Music, new Color(0.75f, 0.75f, 0.75f)),
            (GameSettingPanelScript.TikTokSprite, Icon.Video, DialogArt.Ink), (GameSettingPanelScript.FacebookSprite, Icon.Heart, DialogArt.Sky),
            (GameSettingPanelScript.LogoSprite, Icon.Star, DialogArt.Sun), (GameSettingPanelScript.StoreSprite, Icon.Shop, DialogArt.Rose),
        ];
        // The name serves both as the resource key and as the name given to the finished sprite.
        // Music on and off use the same icon, so only the colour and this name tell them apart.
        foreach ((string name, Icon icon, Color colour) in sprites)
        {
            PackedResources.Register(name, () => Icons.Button(icon, colour, 56, 56, name));
        }
    }

    /// <summary>
    /// Builds what all the dialogs share and returns the parts the caller still needs. The children
    /// must be made in the order bg, container, mask, because the container is expected as second
    /// child and the mask as third.
    /// </summary>
    private static (SceneObject Root, RectTransform Container, RectTransform Mask) Frame(string name, Vector2 size)
    {
        var rootRect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached(name, rootRect);
        rootRect.FillParent();
        // The root carries the audio source for the dialog, kept from playing by itself when the
        // dialog appears.
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        Ui.Picture(Ui.Filling("bg", root), DialogArt.Dim);
        RectTransform container = Ui.Centred("container", root, Vector2.Zero, size);
        DialogArt.Box(container, DialogArt.Cream);
        RectTransform mask = Ui.Filling("mask", root);
        // The mask's picture is fully transparent, so it can cover the panel without changing how
        // it looks. It starts inactive, and the dialog takes input until something switches it on.
        Ui.Picture(mask, Color.Clear);
        mask.SceneObject.SetActive(false);
        return (root, container, mask);
    }

    /// <summary>
    /// Puts the dialog script on the root and hands it the three parts every BasePanel holds. It
    /// returns the typed script so that the caller can go on to fill the fields particular to that
    /// dialog.
    /// </summary>
    private static T Panel<T>(SceneObject root, RectTransform container, RectTransform mask, Graphic? close)
        where T : BasePanel, new()
    {
        T panel = root.AddComponent<T>();
        panel.container = container;
        panel.maskLayer = mask;
        panel.closeBtn = close;
        return panel;
    }

    /// <summary>
    /// Builds the coins-for-a-video dialog. One layout serves both orientations, since the top and
    /// bottom rows are placed from the panel's height and only the coin row has a fixed place.
    /// </summary>
    private static SceneObject ClaimCoin(bool landscape)
    {
        Vector2 size = landscape ? new Vector2(640f, 460f) : new Vector2(560f, 620f);
        var (root, container, mask) = Frame(landscape ? ClaimCoinManager.LandscapeTemplate : ClaimCoinManager.PortraitTemplate, size);
        SceneObject c = container.SceneObject;
        // Keeps the 64-unit button 8 units inside the corner. On the 640 by 460 panel its centre
        // is (280, 190), so its outer edges lie at 312 and 222 against panel edges at 320 and 230.
        Image close = DialogArt.CloseButton(c, CloseName, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f));
        var dialog = Panel<ClaimCoinScript>(root, container, mask, close);
        dialog.coinText = DialogArt.Words(c, "coinText", new Vector2(0f, size.Y / 2f - 70f), new Vector2(size.X - 140f, 50f), 34, DialogArt.Ink);
        dialog.coinIcon = Ui.Centred("coinIcon", c, new Vector2(-60f, 30f), new Vector2(100f, 100f)).SceneObject.AddComponent<RawImage>();
        dialog.coinIcon.RaycastTarget = false;
        dialog.countText = DialogArt.Words(c, "countText", new Vector2(70f, 30f), new Vector2(160f, 70f), 48, DialogArt.Ink);
        // The tuple is unpacked by position into the dialog's fields below, so their order must
        // follow the one VideoButton returns: button, icon, then the three texts. The texts share
        // a type, and a mix-up among them would not be caught by the compiler.
        var video = DialogArt.VideoButton(c, "getBtn", new Vector2(0f, -size.Y / 2f + 150f));
        (dialog.getBtn, dialog.videoIcon, dialog.btnText, dialog.btnText1, dialog.btnText2) = video;
        dialog.closeTextBtn = DialogArt.Words(c, "closeTextBtn", new Vector2(0f, -size.Y / 2f + 50f), new Vector2(240f, 44f), 28, DialogArt.Ink);
        // This label is itself the thing to tap, so it has to receive raycasts, unlike the
        // decorative pictures here that have them turned off.
        dialog.closeTextBtn.RaycastTarget = true;
        return root;
    }

    /// <summary>
    /// Builds one settings menu: first the list of entry names in display order, then a grid whose
    /// panel size follows from their number. The list holds between 5 and 10 entries.
    /// </summary>
    private static SceneObject Settings(string name, bool home, bool store, bool show, bool rate, bool follow, bool landscape)
    {
        // The names in AlwaysSettings are written out again here, with the optional entries
        // slotted between them. A change to one list has to be made in the other too, in the same
        // order.
        List<string> entries = [];
        if (home)
        {
            entries.Add("home");
        }

        entries.Add("music");
        if (follow)
        {
            entries.Add("follow");
        }

        entries.Add("contactus");
        if (store)
        {
            entries.Add("store");
        }

        if (rate)
        {
            entries.Add("rateus");
        }

        entries.AddRange(["forparents", "userterms", "privacy"]);
        if (show)
        {
            entries.Add("show");
        }

        // Two columns on a wide screen, one on a tall one.
        int columns = landscape ? 2 : 1;
        // Rounds up so that a part-filled column still gets its row. Seven entries in two columns
        // give (7 + 1) / 2 = 4 rows, and in one column 7 rows.
        int rows = (entries.Count + columns - 1) / columns;
        const float entryHeight = 70f;
        const float entryWidth = 380f;
        // Each cell takes the entry plus a gap, 410 by 84, and the constants add the side margins
        // and room for the close button. Ten entries make 860 by 540 in landscape and 450 by 960
        // in portrait.
        Vector2 size = new(columns * (entryWidth + 30f) + 40f, rows * (entryHeight + 14f) + 120f);
        var (root, container, mask) = Frame(name, size);
        SceneObject c = container.SceneObject;
        for (int i = 0; i < entries.Count; i++)
        {
            // Fills a column from top to bottom before starting the next. With seven entries and
            // four rows, entries 0 to 3 go in the first column and 4 to 6 in the second.
            int column = i / rows;
            int row = i % rows;
            // Centres the columns about x = 0: two columns stand at -205 and 205, a single one at
            // 0.
            float x = (column - (columns - 1) / 2f) * (entryWidth + 30f);
            // The first row lies 90 below the top edge and each further row 84 lower. On a panel
            // 540 high, that is 180, 96, 12 and so on.
            float y = size.Y / 2f - 90f - row * (entryHeight + 14f);
            // The entry's name from the list becomes the object's name, so renaming a list item
            // also renames the object.
            RectTransform entry = Ui.Centred(entries[i], c, new Vector2(x, y), new Vector2(entryWidth, entryHeight));
            DialogArt.Box(entry, DialogArt.Peach);
            Image icon = DialogArt.Box(Ui.Centred("icon", entry.SceneObject, new Vector2(-entryWidth / 2f + 40f, 0f), new Vector2(48f, 48f)), Color.White, PlaceholderShape.Circle);
            icon.RaycastTarget = false;
            Text label = Ui.Label(Ui.Centred("label", entry.SceneObject, new Vector2(30f, 0f), new Vector2(entryWidth - 110f, entryHeight - 10f)), string.Empty, 30, DialogArt.Ink);
            label.RaycastTarget = false;
            // Only the music entry can be on or off, so it alone gets a second picture, at its
            // right end, named "state".
            if (entries[i] == "music")
            {
                DialogArt.Box(Ui.Centred("state", entry.SceneObject, new Vector2(entryWidth / 2f - 40f, 0f), new Vector2(44f, 44f)), Color.White, PlaceholderShape.Circle).RaycastTarget = false;
            }
        }

        DialogArt.CloseButton(c, CloseName, new Vector2(size.X / 2f - 36f, size.Y / 2f - 36f));
        // The script is added directly and not through Panel, so none of its fields are set here.
        // The names "icon", "label", "state", the entry names and CloseName are what identifies
        // the parts of this tree.
        root.AddComponent<GameSettingPanelScript>();
        return root;
    }

    /// <summary>
    /// Builds the photo source dialog, which has a single layout for both orientations. Its two
    /// choices are 90 high and centred at 50 and -70, leaving a gap of 30 between them.
    /// </summary>
    private static SceneObject LoadFromAlbum()
    {
        Vector2 size = new(520f, 380f);
        var (root, container, mask) = Frame(LoadFromAlbumManager.Template, size);
        SceneObject c = container.SceneObject;
        Image close = DialogArt.CloseButton(c, CloseName, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f));
        var dialog = Panel<LoadFromAlbumScript>(root, container, mask, close);
        (dialog.loadBtn, dialog.loadText) = Choice(c, "loadBtn", new Vector2(0f, 50f), DialogArt.Sky);
        (dialog.takeBtn, dialog.takeText) = Choice(c, "takeBtn", new Vector2(0f, -70f), DialogArt.Mint);
        return root;
    }

    /// <summary>
    /// Makes a wide button with a round icon at its left and a label beside it. It returns the
    /// button picture and the label for the dialog's fields, while the icon is reachable only by
    /// name.
    /// </summary>
    private static (Image Button, Text Label) Choice(SceneObject parent, string name, Vector2 at, Color colour)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(400f, 90f));
        Image button = DialogArt.Box(rect, colour);
        DialogArt.Box(Ui.Centred("icon", rect.SceneObject, new Vector2(-150f, 0f), new Vector2(56f, 56f)), Color.White, PlaceholderShape.Circle).RaycastTarget = false;
        Text label = Ui.Label(Ui.Centred("label", rect.SceneObject, new Vector2(30f, 0f), new Vector2(300f, 70f)), string.Empty, 30, DialogArt.Ink);
        return (button, label);
    }

    /// <summary>
    /// Builds the announcement dialog. Title, main picture and info line are all textures, so only
    /// the button's label is a Text.
    /// </summary>
    private static SceneObject ShowNotify(bool landscape)
    {
        Vector2 size = landscape ? new Vector2(900f, 560f) : new Vector2(600f, 900f);
        var (root, container, mask) = Frame(landscape ? ShowNotifyManager.LandscapeTemplate : ShowNotifyManager.PortraitTemplate, size);
        SceneObject c = container.SceneObject;
        Image close = DialogArt.CloseButton(c, CloseName, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f));
        var dialog = Panel<ShowNotifyScript>(root, container, mask, close);
        // The width leaves the close button clear: on the 900-wide panel the title reaches 350
        // from the centre, and the button starts at 378.
        dialog.title = Picture(c, "title", new Vector2(0f, size.Y / 2f - 70f), new Vector2(size.X - 200f, 80f));
        dialog.mainImage = Picture(c, "mainImage", new Vector2(0f, 20f), new Vector2(size.X - 120f, size.Y * 0.45f));
        dialog.info = Picture(c, "info", new Vector2(0f, -size.Y / 2f + 150f), new Vector2(size.X - 200f, 60f));
        // The script receives only the label of this button. The button itself is known by its
        // name, "goBtn".
        RectTransform go = Ui.Centred("goBtn", c, new Vector2(0f, -size.Y / 2f + 60f), new Vector2(220f, 76f));
        DialogArt.Box(go, DialogArt.Mint);
        dialog.btnText = Ui.Label(Ui.Filling("btnText", go.SceneObject), string.Empty, 32, DialogArt.Ink);
        return root;
    }

    /// <summary>
    /// Makes an untextured picture that ignores raycasts, so it does not take taps meant for what
    /// lies under it.
    /// </summary>
    private static RawImage Picture(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        RawImage image = Ui.Centred(name, parent, at, size).SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the screenshot viewer, with the buttons in a column to the right of the photo in
    /// landscape and below it in portrait.
    /// </summary>
    private static SceneObject ViewScreenPhoto(bool landscape)
    {
        Vector2 size = landscape ? new Vector2(1000f, 560f) : new Vector2(600f, 960f);
        var (root, container, mask) = Frame(landscape ? ViewScreenPhotoManager.LandscapeTemplate : ViewScreenPhotoManager.PortraitTemplate, size);
        SceneObject c = container.SceneObject;
        Image close = DialogArt.CloseButton(c, CloseName, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f));
        var dialog = Panel<ViewScreenPhotoScript>(root, container, mask, close);
        // The photo's room: a square picture at its full size fits it.
        dialog.photoSlot = landscape ? new Vector2(680f, 544f) : new Vector2(544f, 544f);
        // The photo is shifted to make room for the buttons. In landscape it spans -460 to 220
        // across, and the buttons begin at 250.
        dialog.photo = Picture(c, "photo", landscape ? new Vector2(-120f, 0f) : new Vector2(0f, 120f), dialog.photoSlot);
        // The three buttons run down from first by step: y = 120, 0, -120 in landscape and -240,
        // -340, -440 in portrait.
        Vector2 first = landscape ? new Vector2(360f, 120f) : new Vector2(0f, -240f);
        Vector2 step = landscape ? new Vector2(0f, -120f) : new Vector2(0f, -100f);
        dialog.showBtn = Entry(c, "showBtn", first, DialogArt.Sky);
        dialog.saveBtn = Entry(c, "saveBtn", first + step, DialogArt.Mint);
        dialog.shareBtn = Entry(c, "shareBtn", first + step * 2f, DialogArt.Peach);
        // The bubble is a child of the share button, so it moves and hides with it. Its centre
        // sits on the button's right edge, since 110 is half of the width of 220 set in Entry.
        RectTransform bubble = Ui.Centred("bubble", dialog.shareBtn.SceneObject, new Vector2(110f, 30f), new Vector2(64f, 64f));
        dialog.bubble = DialogArt.Box(bubble, DialogArt.Sun, PlaceholderShape.Circle);
        dialog.bubble.RaycastTarget = false;
        Ui.Centred("gift", bubble.SceneObject, Vector2.Zero, new Vector2(44f, 44f)).SceneObject.AddComponent<RawImage>().RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// Makes one viewer button, wiring its icon and label into the IconTextButton on the same
    /// object as the background. The caller therefore needs to keep only that component.
    /// </summary>
    private static IconTextButton Entry(SceneObject parent, string name, Vector2 at, Color colour)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(220f, 84f));
        DialogArt.Box(rect, colour);
        IconTextButton button = rect.SceneObject.AddComponent<IconTextButton>();
        button.icon = DialogArt.Box(Ui.Centred("icon", rect.SceneObject, new Vector2(-75f, 0f), new Vector2(48f, 48f)), Color.White, PlaceholderShape.Circle);
        button.icon.RaycastTarget = false;
        button.btnName = Ui.Label(Ui.Centred("label", rect.SceneObject, new Vector2(25f, 0f), new Vector2(150f, 60f)), string.Empty, 28, DialogArt.Ink);
        return button;
    }
}
