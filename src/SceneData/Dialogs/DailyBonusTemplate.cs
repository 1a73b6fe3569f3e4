/*
 * Builds the daily bonus panel as an object tree and fills the fields of its DailyBonusMainScript.
 * Register hands PackedResources one builder per orientation; both lead to Build, which differs
 * only in the template name, board size, tile positions and a flag. Build makes the day page
 * through Tile and Sparkle, the box page through BuildBoxPage and BoxSkeleton, and then the
 * finger, stars and mask. The day and box pages lie under one canvas group; the last three hang on
 * the root, outside it. Parts needed only later are switched off after they are wired.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.CommonUI.DailyBonus;
using SceneData.Art;

namespace SceneData.Dialogs;

/// <summary>
/// The daily bonus panel's two templates: five day tiles on a board with the presentation spot and
/// the video offer, the gift-box page, the pointing finger, the celebration stars and the mask.
/// </summary>
public static class DailyBonusTemplate
{
    public const string TileName = "Day";
    public const string BoxName = "boxAnim";
    public const int SortingOrder = 60;

    /// <summary>
    /// Registers functions instead of finished trees, so a panel is built by calling Build for the
    /// wanted orientation. Has to run before either template is asked for.
    /// </summary>
    public static void Register()
    {
        PackedResources.Register(DailyBonusManager.LandscapeTemplate, static () => Build(landscape: true));
        PackedResources.Register(DailyBonusManager.PortraitTemplate, static () => Build(landscape: false));
    }

    /// <summary>
    /// Days count from 0 but names from 1: day 0 gives "Day1" and day 4 gives "Day5".
    /// </summary>
    public static string TileObjectName(int day) => TileName + (day + 1).ToString(CultureInfo.InvariantCulture);

    public static SceneObject Build(bool landscape)
    {
        SceneObject root = DialogArt.CanvasRoot(landscape ? DailyBonusManager.LandscapeTemplate : DailyBonusManager.PortraitTemplate, SortingOrder);
        var panel = root.AddComponent<DailyBonusMainScript>();
        panel.isLandscape = landscape;

        RectTransform content = Ui.Filling("dayPanel", root);
        // The group covers everything under dayPanel, the box page too, so one alpha fades all of
        // it.
        panel.dayPanel = content.SceneObject.AddComponent<CanvasGroup>();
        SceneObject c = content.SceneObject;
        Ui.Picture(Ui.Filling("backdrop", c), DialogArt.Dim);

        // The title, close button, thanks text and video button are placed from the board's half
        // size, so they follow it in both orientations. Landscape puts the close button at (530,
        // 270), portrait at (290, 540).
        Vector2 board = landscape ? new Vector2(1160f, 640f) : new Vector2(680f, 1180f);
        DialogArt.Box(Ui.Centred("board", c, Vector2.Zero, board), DialogArt.Cream).RaycastTarget = false;
        panel.panelTitle = DialogArt.Words(c, "panelTitle", new Vector2(0f, board.Y / 2f - 50f), new Vector2(600f, 60f), 44, DialogArt.Ink);

        // These two sprites are only handed to the panel; nothing in this tree draws them.
        panel.blockBg = DialogArt.Shape(string.Empty, DialogArt.Sun, 190, 250);
        panel.itemBg = DialogArt.Shape(string.Empty, Color.White, 160, 160);
        panel.days = new BonusItemScript?[5];
        for (int i = 0; i < 5; i++)
        {
            // Landscape is one row from x = -420 to 420 in steps of 210, which leaves 20 between
            // tiles 190 wide. Portrait has three above and two below: the first three stand at
            // -210, 0 and 210 with y = 260, and the last two are shifted right by 105 to centre
            // them, at -105 and 105 with y = -30.
            Vector2 at = landscape ? new Vector2((i - 2) * 210f, 20f) : new Vector2(((i % 3) - 1) * 210f - (i >= 3 ? -105f : 0f), 260f - (i / 3) * 290f);
            panel.days[i] = Tile(c, i, at);
        }

        // A full-size dimmer that takes pointer hits while it is on. The gift root below is its
        // sibling, not its child, so switching the dimmer off does not hide the gift root.
        panel.giftPanel = Ui.Filling("giftPanel", c).SceneObject;
        Ui.Picture((RectTransform)panel.giftPanel.Transform, DialogArt.Dim).RaycastTarget = true;
        panel.giftRoot = Ui.Centred("giftRoot", c, new Vector2(0f, 40f), new Vector2(460f, 320f));
        Image light = DialogArt.Box(panel.giftRoot, DialogArt.Sky, PlaceholderShape.Circle);
        light.RaycastTarget = false;
        // Makes the circle invisible but leaves the picture in place, so giving it a colour is
        // enough to show it.
        light.Color = Color.Clear;

        panel.closeBtn = DialogArt.CloseButton(c, "closeBtn", new Vector2(board.X / 2f - 50f, board.Y / 2f - 50f));
        panel.thanksBtn = DialogArt.Words(c, "thanksBtn", new Vector2(0f, -board.Y / 2f + 45f), new Vector2(260f, 50f), 30, DialogArt.Ink);
        panel.thanksBtn.RaycastTarget = true;
        var day = DialogArt.VideoButton(c, "getMoreBtn", new Vector2(0f, -board.Y / 2f + 125f));
        (panel.getMoreBtn, panel.videoIcon, panel.btnText, panel.btnText1, panel.btnText2) = day;

        // The days flow shows these when a day has been claimed; the box page has its own.
        panel.giftPanel.SetActive(false);
        panel.closeBtn.SceneObject.SetActive(false);
        panel.thanksBtn.SceneObject.SetActive(false);
        panel.getMoreBtn!.SceneObject.SetActive(false);

        BuildBoxPage(panel, c, board);

        panel.charRoot = Ui.Centred("charRoot", c, new Vector2(-board.X / 2f + 120f, -board.Y / 2f + 140f), new Vector2(200f, 240f));

        // Hung on the root and made after the page, so the finger is drawn over it and does not
        // fade with it. Only its image is disabled; the object and its script stay active.
        RectTransform finger = Ui.Centred("fingerHint", root, Vector2.Zero, new Vector2(70f, 90f));
        panel.fingerHint = finger.SceneObject.AddComponent<FingerHintScript>();
        Image fingerImage = DialogArt.Box(finger, DialogArt.Peach, PlaceholderShape.Circle);
        fingerImage.RaycastTarget = false;
        fingerImage.Enabled = false;
        panel.fingerHint.graphic = fingerImage;

        RectTransform stars = Ui.Filling("successParticle", root);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees round an ellipse 260 wide and 200 high from its centre: star 0
            // stands at (260, 0), star 1 near (184, 141), star 2 at (0, 200).
            float angle = i * MathF.PI / 4f;
            RectTransform star = Ui.Centred("star" + i.ToString(CultureInfo.InvariantCulture), stars.SceneObject, new Vector2(MathF.Cos(angle) * 260f, MathF.Sin(angle) * 200f), new Vector2(40f, 40f));
            DialogArt.Box(star, DialogArt.Sun, PlaceholderShape.Circle).RaycastTarget = false;
        }

        stars.SceneObject.SetActive(false);
        panel.successParticle = stars.SceneObject;

        // Created last so it lies over everything else. The picture is clear, so it changes
        // nothing to look at when it is switched on.
        panel.panelMask = Ui.Filling("panelMask", root);
        Ui.Picture(panel.panelMask, Color.Clear);
        panel.panelMask.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one day's tile and its script. Parts made later are drawn above earlier ones, so the
    /// order matters: glow, plate, light, item frame, name, veil, mark, sparkles.
    /// </summary>
    private static BonusItemScript Tile(SceneObject parent, int index, Vector2 at)
    {
        RectTransform rect = Ui.Centred(TileObjectName(index), parent, at, new Vector2(190f, 250f));
        // A clear picture over the whole tile gives it a surface of its own; the pictures on top
        // turn RaycastTarget off so that they do not catch the pointer in its place.
        Ui.Picture(rect, Color.Clear);
        var tile = rect.SceneObject.AddComponent<BonusItemScript>();
        SceneObject t = rect.SceneObject;

        RectTransform glow = Ui.Centred("blockBgGlow", t, Vector2.Zero, new Vector2(220f, 280f));
        tile.blockBgGlow = DialogArt.Box(glow, DialogArt.Sun.WithAlpha(0.6f));
        tile.blockBgGlow.RaycastTarget = false;
        tile.blockBg = DialogArt.Box(Ui.Centred("blockBg", t, Vector2.Zero, new Vector2(190f, 250f)), DialogArt.Peach);
        tile.blockBg.RaycastTarget = false;
        tile.lightBg = Ui.Centred("lightBg", t, new Vector2(0f, 15f), new Vector2(200f, 200f)).SceneObject.AddComponent<RawImage>();
        tile.lightBg.Texture = DialogArt.Shape(string.Empty, DialogArt.Sun.WithAlpha(0.5f), 200, 200, PlaceholderShape.Circle).Texture;
        tile.lightBg.RaycastTarget = false;
        RectTransform frame = Ui.Centred("itemBg", t, new Vector2(0f, 15f), new Vector2(150f, 150f));
        tile.itemBg = DialogArt.Box(frame, Color.White);
        tile.itemBg.RaycastTarget = false;
        // A child of the frame, so it moves and hides with it. It has no texture yet; one must be
        // set before there is an item to see.
        tile.item = Ui.Centred("item", frame.SceneObject, Vector2.Zero, new Vector2(140f, 140f)).SceneObject.AddComponent<RawImage>();
        tile.item.RaycastTarget = false;
        tile.nameOfDay = DialogArt.Words(t, "nameOfDay", new Vector2(0f, -95f), new Vector2(180f, 40f), 28, DialogArt.Ink);
        // A white veil at 45 percent that pales the item and the day's name. The mark and sparkles
        // come after it and keep their full colour.
        tile.mask = DialogArt.Box(Ui.Centred("mask", t, Vector2.Zero, new Vector2(190f, 250f)), new Color(1f, 1f, 1f, 0.45f));
        tile.mask.RaycastTarget = false;
        RectTransform mark = Ui.Centred("rightMark", t, new Vector2(55f, -55f), new Vector2(64f, 64f));
        tile.rightMark = DialogArt.Box(mark, DialogArt.Mint, PlaceholderShape.Circle);
        tile.rightMark.RaycastTarget = false;
        tile.giftFly = Sparkle(t, "giftFly");
        tile.giftDay = Sparkle(t, "giftDay");
        return tile;
    }

    private static SceneObject Sparkle(SceneObject parent, string name)
    {
        RectTransform rect = Ui.Centred(name, parent, new Vector2(0f, 100f), new Vector2(36f, 36f));
        DialogArt.Box(rect, DialogArt.Sun, PlaceholderShape.Circle).RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds the second page with its own title, gift spot and buttons, laid out like the day
    /// page. Its buttons are not switched off one by one as those are; the whole page is off
    /// instead, so they appear together with it.
    /// </summary>
    private static void BuildBoxPage(DailyBonusMainScript panel, SceneObject parent, Vector2 board)
    {
        RectTransform page = Ui.Filling("boxPanel", parent);
        SceneObject p = page.SceneObject;
        panel.boxPanel = p;
        panel.boxPanelTitle = DialogArt.Words(p, "boxPanelTitle", new Vector2(0f, board.Y / 2f - 50f), new Vector2(600f, 60f), 44, DialogArt.Ink);

        panel.boxGiftRoot = Ui.Centred("boxGiftRoot", p, new Vector2(0f, 40f), new Vector2(460f, 320f));
        DialogArt.Box(panel.boxGiftRoot, DialogArt.Sky, PlaceholderShape.Circle).RaycastTarget = false;
        panel.giftItem = Ui.Centred("giftItem", panel.boxGiftRoot.SceneObject, Vector2.Zero, new Vector2(300f, 200f)).SceneObject.AddComponent<RawImage>();
        panel.giftItem.RaycastTarget = false;
        panel.boxCoinText = DialogArt.Words(panel.boxGiftRoot.SceneObject, "boxCoinText", new Vector2(0f, -140f), new Vector2(240f, 50f), 36, DialogArt.Ink);

        RectTransform box = Ui.Centred(BoxName, p, Vector2.Zero, new Vector2(260f, 220f));
        SkeletonGraphic graphic = box.SceneObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = SkeletonDataAsset.FromData(BoxSkeleton());
        // The component was added before it had data, so it is initialized again here; boxAnim is
        // then ready for use as soon as the page opens.
        graphic.Initialize(overwrite: true);
        panel.boxAnim = graphic;

        panel.boxCloseBtn = DialogArt.CloseButton(p, "boxCloseBtn", new Vector2(board.X / 2f - 50f, board.Y / 2f - 50f));
        panel.boxThanksBtn = DialogArt.Words(p, "boxThanksBtn", new Vector2(0f, -board.Y / 2f + 45f), new Vector2(260f, 50f), 30, DialogArt.Ink);
        panel.boxThanksBtn.RaycastTarget = true;
        var more = DialogArt.VideoButton(p, "boxGetMoreBtn", new Vector2(0f, -board.Y / 2f + 125f));
        (panel.boxGetMoreBtn, panel.boxVideoIcon, panel.boxBtnText, panel.boxBtnText1, panel.boxBtnText2) = more;
        p.SetActive(false);
    }

    // The gift box: a body and a lid; idle bobs the lid, open lifts it away.
    private static SkeletonData BoxSkeleton()
    {
        // Sizes in pixels; dividing by unit turns them into skeleton units. The body's centre is
        // at -35 and the lid's at 75, so the body spans -110 to 40 and the lid 40 to 110: they
        // meet without a gap and fill the 220-high box. Changing a height moves both bones, but
        // the box's own size has to be changed by hand.
        const int width = 260;
        const int body = 150;
        const int lid = 70;
        Sprite bodyArt = DialogArt.GiftBody(width, body);
        Sprite lidArt = DialogArt.GiftLid(width, lid);
        float unit = Sprite.DefaultPixelsPerUnit;
        var b = new SkeletonBuilder("giftbox")
            .DefaultMix(0f)
            .Bone("root")
            .Bone("body", "root", 0f, -lid / 2f / unit)
            .Bone("lid", "root", 0f, body / 2f / unit)
            .Slot("body", "body", "body")
            .Slot("lid", "lid", "lid")
            .Page("giftbody", width, body, new Material("Skelo/Skeleton", "giftbody") { MainTexture = bodyArt.Texture })
            .Region("giftbody", 0, 0, width, body)
            .Page("giftlid", width, lid, new Material("Skelo/Skeleton", "giftlid") { MainTexture = lidArt.Texture })
            .Region("giftlid", 0, 0, width, lid)
            .RegionAttachment("default", "body", "body", width / unit, body / unit, "giftbody")
            .RegionAttachment("default", "lid", "lid", width / unit, lid / unit, "giftlid");
        // Keys the root, so body and lid stretch together: 5 percent wider and 5 percent lower at
        // 0.4 seconds. The last key equals the first, so it can repeat without a jump.
        b.Animation("aniIdle", 0.8f, keys => keys.Scale("root", (0f, 1f, 1f), (0.4f, 1.05f, 0.95f), (0.8f, 1f, 1f)));
        // Only the lid moves, right by 0.6 and up by 1.6 units, and it ends there, away from its
        // rest place. The body has no keys and stays put.
        b.Animation("aniOpen", 0.6f, keys => keys.Translate("lid", (0f, 0f, 0f), (0.6f, 0.6f, 1.6f)));
        return b.Build();
    }
}
