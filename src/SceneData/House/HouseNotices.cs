using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Motion;
using SceneData.Art;

namespace SceneData.House;

/// <summary>
/// What the house UI shows to draw the child's eye: the new-item badges of the shop and games
/// buttons, the animated video box that opens the coins-for-a-video window, and the toast shown
/// when no video can be played.
/// </summary>
public static class HouseNotices
{
    public const string ShopBadgeName = "ShopBadge";
    public const string GamesBadgeName = "GamesBadge";
    public const string BadgePictureName = "Picture";
    public const string VideoBoxName = "VideoBox";
    public const string ToastName = "GlobalMessage";
    public const string ToastText = "No video right now. Try again later!";

    /// <summary>The video box's animations and their seconds.</summary>
    public static readonly (string Name, float Seconds)[] VideoBoxAnimations = [("aniIdle", 1f), ("aniSpecial", 1.5f), ("aniClick", 0.4f)];

    /// <summary>The two badges; call once the shop and the games list exist.</summary>
    public static void BuildBadges(World world, SceneObject shopButton, SceneObject gamesButton)
    {
        // Each hangs below its button where the bar leaves room, clear of its neighbours even at the
        // top of its pulse: the shop's under the shop button (the rate star and the video button
        // beside it), the games' under its lower left corner (the more-games button is under the
        // button itself, the music switch left of it).
        NewItemNotification shop = Badge(ShopBadgeName, shopButton, new Vector2(0.5f, 0f), new Vector2(0f, -65f));
        NewItemNotification games = Badge(GamesBadgeName, gamesButton, new Vector2(0f, 0f), new Vector2(-60f, -70f));
        world.shopController!.newItemNotification = shop;
        world.gamesManager!.shopNotification = shop;
        world.gamesManager.gamesNotification = games;
    }

    // The badge grows in at its root; the pulse plays on the ring inside, around the item's picture.
    private static NewItemNotification Badge(string name, SceneObject button, Vector2 corner, Vector2 offset)
    {
        RectTransform rect = Ui.Rect(name, button, corner, offset, new Vector2(NewItemNotification.CONST_MAX_SIZE, NewItemNotification.CONST_MAX_SIZE));
        RectTransform ring = Ui.Filling("Pulse", rect.SceneObject);
        Image back = ring.SceneObject.AddComponent<Image>();
        back.Sprite = ArtCache.Sprite("NewItemRing", 100, 100, p => p.Circle(50f, 50f, 46f, HouseTuning.Badge));
        // A tap on the badge is a tap on its button: it tells of what the button opens.
        back.RaycastTarget = true;
        LerpScale pulse = ring.SceneObject.AddComponent<LerpScale>();
        pulse.scaleIncrease = 0.15f;
        Image picture = Ui.Centred(BadgePictureName, ring.SceneObject, Vector2.Zero, new Vector2(80f, 80f)).SceneObject.AddComponent<Image>();
        picture.RaycastTarget = false;

        NewItemNotification badge = rect.SceneObject.AddComponent<NewItemNotification>();
        badge.placeholder = picture;
        badge.lerpScale = pulse;
        rect.LocalScale = Vector3.Zero;
        return badge;
    }

    /// <summary>The video box under the coin counter: a tap opens the coins-for-a-video window.</summary>
    public static void BuildVideoBox(World world, SceneObject gameUi)
    {
        RectTransform rect = Ui.Rect(VideoBoxName, gameUi, new Vector2(0f, 1f), new Vector2(90f, -140f), new Vector2(110f, 90f));
        SkeletonGraphic graphic = rect.SceneObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = SkeletonDataAsset.FromData(VideoBoxSkeleton());
        graphic.Initialize(overwrite: true);
        VideoBox box = rect.SceneObject.AddComponent<VideoBox>();
        box.skeleton = graphic;
        world.videoBox = box;
    }

    private static SkeletonData VideoBoxSkeleton()
    {
        // The canvas draws a skeleton unit as 100 of its pixels, as it does a sprite's.
        const int pixels = 110;
        Sprite art = Icons.Button(Icon.Video, HouseTuning.Play, pixels, 90);
        var b = new SkeletonBuilder("videobox")
            .DefaultMix(0f)
            .Bone("root")
            .Bone("box", "root")
            .Slot("box", "box", "box")
            .Page("videobox", pixels, 90, new Material("Skelo/Skeleton", "videobox") { MainTexture = art.Texture })
            .Region("videobox", 0, 0, pixels, 90)
            .RegionAttachment("default", "box", "box", pixels / Sprite.DefaultPixelsPerUnit, 90 / Sprite.DefaultPixelsPerUnit, "videobox");
        foreach ((string name, float seconds) in VideoBoxAnimations)
        {
            float swell = name == "aniClick" ? 0.8f : name == "aniSpecial" ? 1.2f : 1.05f;
            b.Animation(name, seconds, keys => keys.Scale("box", (0f, 1f, 1f), (seconds * 0.5f, swell, swell), (seconds, 1f, 1f)));
        }

        return b.Build();
    }

    /// <summary>The toast at the top of the screen, kept below a top banner; it hides itself after 3 s or on a tap.</summary>
    public static void BuildToast(SceneObject canvas)
    {
        RectTransform rect = Ui.Rect(ToastName, canvas, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(620f, 80f));
        Ui.Picture(rect, HouseTuning.Toast);
        Ui.Label(Ui.Filling("Text", rect.SceneObject), ToastText, 30, Color.White);
        GlobalMessage toast = rect.SceneObject.AddComponent<GlobalMessage>();
        Button hide = rect.SceneObject.AddComponent<Button>();
        hide.OnClick.AddPersistentListener(toast, nameof(GlobalMessage.HideOnClick));
        rect.SceneObject.AddComponent<GlobalMessageAdapt>().Rect = rect;
    }
}
