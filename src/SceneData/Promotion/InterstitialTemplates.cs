/*
 * Registers four interstitial templates as factories, so each is built only when its name is asked
 * for. Picture and Video each lay out a wide or a tall body from BodySize, put it in a frame that
 * Fitted keeps whole on the screen, and finish by wiring the parts into a panel component on the
 * root. The video template holds two bodies in the same frame, the player and an end card that
 * starts hidden. Texts are left empty here and images get no content, since the panels receive
 * references to fill.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using PetHouse.Game.House.Widgets;
using Platform.Video;
using SceneData.Art;
using SceneData.Dialogs;

namespace SceneData.Promotion;

/// <summary>The four interstitial templates: picture and video, each wide and tall, on a canvas of their own above everything.</summary>
public static class InterstitialTemplates
{
    /// <summary>
    /// Above the more-games page, whose canvas uses 600.
    /// </summary>
    public const int SortingOrder = 900;
    public const string PictureName = "image";
    public const string DownloadName = "download";
    public const string CloseName = "close";
    public const string SkipName = "skipBtn";
    public const string FinalCloseName = "closeBtn";
    public const string FinalPlayName = "playBtn";
    public const string VideoPlayName = "videoPlayBtn";

    /// <summary>
    /// Covers both kinds in both orientations, with false for the picture and true for the video.
    /// The names come from PromoteUIManager.TemplateName, so they match what is used there.
    /// </summary>
    public static void Register()
    {
        foreach (bool landscape in new[] { true, false })
        {
            // Each pass has its own copy for the lambdas to capture, so a factory called later
            // still builds the orientation it was registered with.
            bool wide = landscape;
            PackedResources.Register(PromoteUIManager.TemplateName(false, wide), () => Picture(wide));
            PackedResources.Register(PromoteUIManager.TemplateName(true, wide), () => Video(wide));
        }
    }

    /// <summary>
    /// The tall body is the wide one turned on its side. Positions below are worked out from this
    /// size, measured from the body's centre.
    /// </summary>
    private static Vector2 BodySize(bool landscape) => landscape ? new Vector2(1120f, 640f) : new Vector2(640f, 1120f);

    // How far the close buttons stand out over the body's corner, and a little room beyond.
    private const float CloseRoom = 24f;

    /// <summary>
    /// The frame the body is laid out in, kept whole on the screen at every aspect (a phone held
    /// sideways is shorter, a 4:3 tablet narrower, than the layout), close buttons included.
    /// </summary>
    private static SceneObject Fitted(SceneObject root, Vector2 body)
    {
        // The room is added on both sides, so the wide body of 1120 by 640 gets a frame of 1168 by
        // 688. A close button 72 wide, centred 20 inside the corner, reaches 16 past the edge and
        // so stays within the 24.
        Vector2 size = body + new Vector2(2f * CloseRoom);
        RectTransform frame = Ui.Centred("fit", root, Vector2.Zero, size);
        // Takes the same size as the frame itself; the two must agree for the fit to be right.
        frame.SceneObject.AddComponent<FitInside>().frameSize = size;
        return frame.SceneObject;
    }

    private static SceneObject Picture(bool landscape)
    {
        SceneObject root = DialogArt.CanvasRoot(PromoteUIManager.TemplateName(false, landscape), SortingOrder);
        PromotionArt.Backdrop(root);
        Vector2 size = BodySize(landscape);
        RectTransform container = Ui.Centred("container", Fitted(root, size), Vector2.Zero, size);
        PromotionArt.Plate(container, Palette.Cream);
        Vector2 pictureSize = landscape ? new Vector2(960f, 500f) : new Vector2(560f, 860f);
        WebImage image = PromotionArt.Framed<WebImage>(PictureName, container.SceneObject, new Vector2(0f, 30f), pictureSize);
        // In the wide layout this is -320 + 55 = -265. The button is 76 high, so its top is at
        // -227, just under the picture, which ends at 30 - 250 = -220.
        float buttonY = -size.Y / 2f + 55f;
        Image download = PromotionArt.IconButton(DownloadName, container.SceneObject, new Vector2(0f, buttonY), new Vector2(220f, 76f), Palette.Berry, Icon.Play);
        // Two faces lie on top of each other over the download button, and the panel gets both.
        // Neither takes raycasts, so a tap goes through to the button under them.
        Image en = Ui.Drawn(Ui.Filling("button_en", download.SceneObject), Icons.Button(Icon.Play, Palette.Berry, 220, 76));
        Image zh = Ui.Drawn(Ui.Filling("button_zh", download.SceneObject), Icons.Button(Icon.Play, Palette.Rose, 220, 76));
        en.RaycastTarget = false;
        zh.RaycastTarget = false;
        Image close = PromotionArt.IconButton(CloseName, container.SceneObject, new Vector2(size.X / 2f - 20f, size.Y / 2f - 20f), new Vector2(72f, 72f), Palette.Rose, Icon.Close);
        // Made on the root rather than in the fitted frame, so it is not bound to the body's size,
        // and after the body, so it comes later in the drawing order.
        RectTransform mask = PromotionArt.InputMask(root);

        InterstitialPicPanel panel = root.AddComponent<InterstitialPicPanel>();
        panel.close = close;
        panel.download = download;
        panel.image = image;
        panel.button_en = en;
        panel.button_zh = zh;
        panel.container = container;
        panel.mask = mask;
        return root;
    }

    private static SceneObject Video(bool landscape)
    {
        SceneObject root = DialogArt.CanvasRoot(PromoteUIManager.TemplateName(true, landscape), SortingOrder);
        PromotionArt.Backdrop(root);
        Vector2 size = BodySize(landscape);

        // The video with its countdown, sound switch, skip button and the app's card.
        SceneObject frame = Fitted(root, size);
        RectTransform videoRect = Ui.Centred("videoPanel", frame, Vector2.Zero, size);
        PromotionArt.Plate(videoRect, Palette.Ink);
        SceneObject v = videoRect.SceneObject;
        VideoPlayer player = v.AddComponent<VideoPlayer>();
        // In the wide layout the video spans y from -160 to 300, which leaves the strip below it
        // for the app's card. In the tall one it spans -260 to 500.
        Vector2 screenSize = landscape ? new Vector2(1040f, 460f) : new Vector2(600f, 760f);
        float screenY = landscape ? 70f : 120f;
        RawImage surface = PromotionArt.Framed<RawImage>("video", v, new Vector2(0f, screenY), screenSize);
        RectTransform block = Ui.Centred("blockBtn", v, new Vector2(0f, screenY), screenSize);
        // Invisible but still a raycast target, so taps on the video land here. It has the video's
        // exact place and size.
        Ui.Picture(block, Color.Clear).RaycastTarget = true;
        // The top row is at 270 in the wide layout, inside the video's area, which goes up to 300.
        // Its buttons are therefore made after blockBtn, or that would cover them.
        float top = size.Y / 2f - 50f;
        Image timeBtn = Ui.Drawn(Ui.Centred("timeBtn", v, new Vector2(-size.X / 2f + 70f, top), new Vector2(84f, 60f)), Icons.Plate(Palette.Lemon, 84, 60));
        Text timeText = Ui.Label(Ui.Filling("timeText", timeBtn.SceneObject), "30", 30, Palette.Ink);
        Image sound = PromotionArt.IconButton("soundBtn", v, new Vector2(-size.X / 2f + 160f, top), new Vector2(64f, 64f), Palette.Peach, Icon.Sound);
        Image soundMark = Ui.Drawn(Ui.Filling("soundBtnMark", sound.SceneObject), Icons.Sprite(Icon.Close, 64, "SoundOffMark"));
        // The mark lies over the whole sound button, so it must let taps through.
        soundMark.RaycastTarget = false;
        Image skip = PromotionArt.WordButton(SkipName, v, new Vector2(size.X / 2f - 110f, top), new Vector2(180f, 64f), Palette.Cream, Icon.Forward, string.Empty, out Text skipText);
        float cardY = -size.Y / 2f + 70f;
        WebImage icon = PromotionArt.Framed<WebImage>("gameIcon", v, new Vector2(-size.X / 2f + 90f, cardY), new Vector2(96f, 96f));
        // The width is what the icon and the play button leave free. Wide: 1120 - 520 = 600, from
        // -340 to 260, between the icon's edge at -422 and the button's at 300. Tall: only 120,
        // from -100 to 20, between -182 and 60.
        Text name = Ui.Label(Ui.Centred("gameName", v, new Vector2(-40f, cardY + 20f), new Vector2(size.X - 520f, 40f)), string.Empty, 30, Palette.White);
        Text desc = Ui.Label(Ui.Centred("gameDesc", v, new Vector2(-40f, cardY - 20f), new Vector2(size.X - 520f, 34f)), string.Empty, 22, Palette.Cream);
        Image play = PromotionArt.WordButton(VideoPlayName, v, new Vector2(size.X / 2f - 140f, cardY), new Vector2(240f, 76f), Palette.Berry, Icon.Play, string.Empty, out Text playText);

        VideoPlayPanel videoPanel = v.AddComponent<VideoPlayPanel>();
        videoPanel.video = player;
        videoPanel.videoSurface = surface;
        videoPanel.timeBtn = timeBtn;
        videoPanel.timeText = timeText;
        videoPanel.soundBtn = sound;
        videoPanel.soundBtnMark = soundMark;
        videoPanel.skipBtn = skip;
        videoPanel.skipText = skipText;
        // The block was kept only as a rect, so its image is fetched from the object here.
        videoPanel.blockBtn = block.SceneObject.GetComponent<Image>();
        videoPanel.gameIcon = icon;
        videoPanel.gameName = name;
        videoPanel.gameDesc = desc;
        videoPanel.playBtn = play;
        videoPanel.playText = playText;

        // The end card.
        RectTransform finalRect = Ui.Centred("finalPanel", frame, Vector2.Zero, size);
        PromotionArt.Plate(finalRect, Palette.Cream);
        SceneObject f = finalRect.SceneObject;
        WebImage bg = PromotionArt.Framed<WebImage>("bgImage", f, new Vector2(0f, landscape ? 80f : 160f), landscape ? new Vector2(900f, 380f) : new Vector2(560f, 640f));
        float finalCardY = landscape ? -190f : -300f;
        WebImage finalIcon = PromotionArt.Framed<WebImage>("gameIcon", f, new Vector2(landscape ? -380f : -200f, finalCardY), new Vector2(110f, 110f));
        Text finalName = Ui.Label(Ui.Centred("gameName", f, new Vector2(landscape ? -100f : 40f, finalCardY + 22f), new Vector2(380f, 44f)), string.Empty, 32, Palette.Ink);
        Text finalDesc = Ui.Label(Ui.Centred("gameDesc", f, new Vector2(landscape ? -100f : 40f, finalCardY - 22f), new Vector2(380f, 34f)), string.Empty, 22, Palette.Ink);
        // The wide card has room for the button on the same line, at x = 330. The tall one puts it
        // in the middle and 130 lower, at -300 - 130 = -430.
        Image finalPlay = PromotionArt.WordButton(FinalPlayName, f, new Vector2(landscape ? 330f : 0f, landscape ? finalCardY : finalCardY - 130f), new Vector2(260f, 84f), Palette.Berry, Icon.Play, string.Empty, out Text finalPlayText);
        Image finalClose = PromotionArt.IconButton(FinalCloseName, f, new Vector2(size.X / 2f - 20f, size.Y / 2f - 20f), new Vector2(72f, 72f), Palette.Rose, Icon.Close);
        FinalPanel finalPanel = f.AddComponent<FinalPanel>();
        finalPanel.bgImage = bg;
        finalPanel.gameIcon = finalIcon;
        finalPanel.gameName = finalName;
        finalPanel.gameDesc = finalDesc;
        finalPanel.playBtn = finalPlay;
        finalPanel.playText = finalPlayText;
        finalPanel.closeBtn = finalClose;
        // Hidden at the start so that the video panel shows first. The root's panel holds both and
        // can reach this one while it is off.
        f.SetActive(false);

        InterstitialVideoPanel panel = root.AddComponent<InterstitialVideoPanel>();
        panel.videoPanel = videoPanel;
        panel.finalPanel = finalPanel;
        // The same image that the end card holds, so both panels work on one object.
        panel.bgImage = bg;
        return root;
    }
}
