/*
 * Builds the room's Christmas tree with its gift, the advent calendar on the wall and the popup
 * that belongs to each. Build is the entry point: it makes both popups first, then the tree and
 * the calendar, because the controllers on those two hold references to the finished popups. It
 * looks for the toy car among the world's stations, so the rides must have been added there
 * beforehand. Decoration kinds are numbered from 1, and that number links a slot, its templates,
 * its colour and the calendar doors, so the numbering has to agree across both popups.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys.Rides;
using PetHouse.Game.Toys.Seasonal;
using SceneData.Art;
using SceneData.Content;
using Button = Engine.UI.Button;

namespace SceneData.House.Toys;

/// <summary>
/// The Christmas tree at the right end of the room with its gift (the toy car) beside it, the
/// advent calendar on the back wall, and their two popups: the calendar's doors and decoration
/// box, and the large tree that the child decorates from its box.
/// </summary>
public static class HouseSeasonal
{
    public const string TreeName = "ChristmasTree";
    public const string CalendarName = "AdventCalendar";
    public const string GiftName = "ChristmasGift";
    public const string TreePopupName = "TreePopup";
    public const string CalendarPopupName = "CalendarPopup";
    public const string PopupTreeName = "PopupTree";
    public const string TreeCloseName = "TreePopupClose";
    public const string CalendarCloseName = "CalendarPopupClose";
    public const string DoorPrefix = "Door";
    public const string SlotPrefix = "Slot";
    public const string HouseDecorationsName = "TreeDecorations";
    public const string PlacedName = "Placed";

    /// <summary>The decoration kinds (1, 2, 3) and the calendar days that hold them.</summary>
    public static readonly int[] DoorKinds = [1, 2, 3, 1, 2, 3];

    public static readonly Vector3 TreePosition = new(18.4f, 0.3f, 4.5f);
    public static readonly Vector3 GiftPosition = new(17f, 0.3f, 2f);
    // Between the football shirt's plaque and the first picture frame, at the frames' height: clear
    // of the plaque and low enough to stay under the title on every screen.
    public static readonly Vector3 CalendarPosition = new(0f, 3.9f, 5.9f);

    /// <summary>
    /// Indexed by kind - 1, so kind 1 takes the first colour. The length also sets how many slots
    /// and templates both popups make, so the values in DoorKinds must stay between 1 and this
    /// length, or a door would hold a kind that has no slot.
    /// </summary>
    private static readonly Color[] Kinds = [new(0.95f, 0.30f, 0.35f), new(1.00f, 0.85f, 0.20f), new(0.40f, 0.60f, 1.00f)];

    /// <summary>
    /// The car may be null when no station carries a ToyCar; the tree's controller then receives
    /// null. The links from the popup's tree back to the room's tree are made here rather than in
    /// BuildTreePopup, because the room's tree does not exist until the popups are done.
    /// </summary>
    public static void Build(World world, SceneObject parent)
    {
        // The gift brings out the toy car the rides built before.
        ToyCar? car = world.stations.Select(s => s.GetComponent<ToyCar>()).FirstOrDefault(t => t is not null);
        Canvas canvas = Ui.ScreenCanvas("ChristmasCanvas", 5);
        // The three out values are parts inside the popup which the room tree's controller needs
        // further down: the large tree, the holder of the templates and the holder for placed
        // decorations.
        SceneObject treePopup = BuildTreePopup(canvas.SceneObject, out ChristmasTree popupTree, out Transform templates, out Transform placed);
        SceneObject calendarPopup = BuildCalendarPopup(canvas.SceneObject);

        var tree = new SceneObject(TreeName, parent) { Layer = SceneNames.ItemsLayerIndex };
        tree.Transform.Position = TreePosition;
        tree.AddComponent<ScaleByZ>();
        // The room's tree keeps a narrow foot, so the toy car beside it stays in view.
        Art(tree, "Trunk", ArtCache.Sprite("TreeTrunk", 40, 50, p => p.Box(20f, 25f, 36f, 46f, 6f, Palette.WoodDark)), new Vector3(0f, 0.25f, 0f), 0);
        Art(tree, "Crown", SeasonArt.Tree(180, 260), new Vector3(0f, 1.8f, 0f), 1);
        // An empty holder with the same centre as the crown, slightly nearer the viewer. The
        // controller and the popup's tree are both given this one object, so they must keep
        // pointing at the same holder.
        var decorations = new SceneObject(HouseDecorationsName, tree) { Layer = tree.Layer };
        decorations.Transform.LocalPosition = new Vector3(0f, 1.8f, -0.05f);
        Twinkles(tree);
        BoxCollider2D touch = tree.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(1.8f, 3.1f);
        // Half of the height 3.1, so the touch box runs from the tree's foot at 0 up to 3.1
        // instead of being centred on the floor point.
        touch.Offset = new Vector2(0f, 1.55f);
        Touchable touchable = tree.AddComponent<Touchable>();
        touchable.type = TouchableTypes.ChristmasTree;
        touchable.myCollider = touch;
        ChristmasContentController treeController = tree.AddComponent<ChristmasContentController>();
        treeController.type = ChristmasContentController.Type.TREE;
        treeController.treePopupObject = treePopup;
        treeController.calendarPopupObject = calendarPopup;
        treeController.decorations = decorations.Transform;
        // This is the popup's Templates holder, whose children are switched off, not the
        // Decorations holder lying in the box.
        treeController.decorationsGUI = templates;
        treeController.placedDecorationsGUI = placed;
        treeController.treeGUI = popupTree.Transform;
        treeController.clickSound = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + "ButtonClick");
        treeController.toyCar = car;
        treeController.giftBox = BuildGift(tree);
        // Gives the popup's tree its way back to the room, so work done in the popup can reach the
        // room's tree and its decorations holder.
        popupTree.gameTree = tree.Transform;
        popupTree.gameTreeDecorations = decorations.Transform;
        world.tree = tree;

        var calendar = new SceneObject(CalendarName, parent) { Layer = SceneNames.ItemsLayerIndex };
        calendar.Transform.Position = CalendarPosition;
        var board = new SceneObject("Board", calendar) { Layer = calendar.Layer };
        SpriteRenderer boardArt = board.AddComponent<SpriteRenderer>();
        boardArt.Sprite = SeasonArt.Calendar(120, 140);
        boardArt.SortingLayerName = SceneNames.ObjectsSorting;

        // No offset here: the calendar's position is the middle of its board, unlike the tree,
        // which stands on its foot.
        BoxCollider2D calendarTouch = calendar.AddComponent<BoxCollider2D>();
        calendarTouch.Size = new Vector2(1.2f, 1.4f);
        Touchable calendarTouchable = calendar.AddComponent<Touchable>();
        calendarTouchable.type = TouchableTypes.AdventCalendar;
        calendarTouchable.myCollider = calendarTouch;
        ChristmasContentController calendarController = calendar.AddComponent<ChristmasContentController>();
        calendarController.type = ChristmasContentController.Type.CALENDAR;
        calendarController.calendarPopupObject = calendarPopup;
        // Reuses the clip loaded for the tree, so the tree's controller has to be set up before
        // this point.
        calendarController.clickSound = treeController.clickSound;
        world.calendar = calendar;
    }

    // The gift stands by the tree and shows with it.
    private static SceneObject BuildGift(SceneObject tree) =>
        HouseTemplates.RoomGift(GiftName, tree, GiftPosition, Props.Gift("Christmas", 90), 0.9f, GiftboxType.ToyCar);

    /// <summary>
    /// Makes the shell both popups share: a switched-off root, a dark backdrop, the controller and
    /// a close button. Callers add their content to the returned root, which is still inactive at
    /// that point.
    /// </summary>
    private static SceneObject Popup(SceneObject canvas, string name, Popups kind, string closeName)
    {
        // Built switched off: a popup that wakes marks the house as behind a popup.
        RectTransform root = Ui.Filling(name, canvas);
        // Has to come before the PopupController is added, otherwise the controller would join an
        // active object and could wake while the house is still being built.
        root.SceneObject.SetActive(false);
        Ui.Picture(root, new Color(0f, 0f, 0f, 0.45f));
        PopupController popup = root.SceneObject.AddComponent<PopupController>();
        popup.popupType = kind;
        popup.animateIn = false;
        // Anchored to the top right corner and moved 70 units inwards on both axes. The handler
        // passed in is empty because the real action is attached on the next line, where the
        // popup's own Close is named as a persistent listener.
        Button close = Ui.IconButton(closeName, root.SceneObject, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(90f, 90f), HouseTuning.Button, Icon.Close, () => { });
        close.OnClick.AddPersistentListener(popup, nameof(PopupController.Close));
        return root.SceneObject;
    }

    // The large tree on the left, its box of collected decorations on the right.
    private static SceneObject BuildTreePopup(SceneObject canvas, out ChristmasTree tree, out Transform templates, out Transform placedParent)
    {
        SceneObject root = Popup(canvas, TreePopupName, Popups.ChristmasTree, TreeCloseName);
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        // With a width of 360 around x = -200 the tree covers -380 to -20, while the box, 220 wide
        // around 320, covers 210 to 430. Widening either one eats into the 230 units between them.
        RectTransform treeRect = Ui.Centred(PopupTreeName, root, new Vector2(-200f, 0f), new Vector2(360f, 520f));
        Ui.Drawn(treeRect, SeasonArt.Tree(360, 520));
        tree = treeRect.SceneObject.AddComponent<ChristmasTree>();
        tree.decorationTree = treeRect;

        RectTransform placed = Ui.Filling(PlacedName, root);
        placed.SceneObject.AddComponent<AudioSource>().PlayOnAwake = false;
        tree.placedDecorationsTransform = placed.Transform;
        placedParent = placed.Transform;

        RectTransform box = Ui.Centred("DecorationBox", root, new Vector2(320f, 0f), new Vector2(220f, 460f));
        Ui.Drawn(box, SeasonArt.Box(220, 460));
        RectTransform slots = Ui.Filling("Slots", box.SceneObject);
        RectTransform lying = Ui.Filling("Decorations", box.SceneObject);
        tree.decorationPlaceholders = slots.Transform;
        tree.decorations = lying.Transform;
        RectTransform templateRect = Ui.Filling("Templates", root);
        templates = templateRect.Transform;
        // One turn makes three objects for a kind: a faded slot, a template under Templates and a
        // second template inside the box. All three share a name and are told apart by their
        // parent.
        for (int kind = 1; kind <= Kinds.Length; kind++)
        {
            string name = "Decoration" + kind.ToString(CultureInfo.InvariantCulture);
            // Measured down from the top edge of the box: the slots lie at -90, -230 and -370. The
            // last one, 100 high, ends at -420, within the box's height of 460; a fourth at -510
            // would fall outside.
            RectTransform slotRect = Ui.Rect(name, slots.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -90f - 140f * (kind - 1)), new Vector2(100f, 100f));
            // The slot is only a picture of where the decoration belongs, so it lets touches
            // through.
            Ui.Drawn(slotRect, SeasonArt.Decoration(kind, 100, faded: true)).RaycastTarget = false;
            TreeDecorationPlaceholder slot = slotRect.SceneObject.AddComponent<TreeDecorationPlaceholder>();
            slot.index = kind;

            RectTransform t = Ui.Rect(name, templateRect.SceneObject, new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
            Image image = Ui.Drawn(t, SeasonArt.Decoration(kind, 80));
            TreeDecoration decoration = t.SceneObject.AddComponent<TreeDecoration>();
            decoration.index = kind;
            // Both templates of a kind point to the same slot, box holder and placed holder; a
            // change to this wiring must be repeated for the box's template below.
            decoration.placeholder = slotRect.Transform;
            decoration.decorationBoxTransform = lying.Transform;
            decoration.placedDecorationTransform = placed.Transform;
            decoration.decorationPickedUpClip = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + "ButtonClick");
            decoration.decorationPlacedClip = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + "Buy");
            // Switched off so that the template itself does not show; it serves only as a pattern
            // for copies.
            t.SceneObject.SetActive(false);

            // The box's copies are made beside the slot, under the box's decorations.
            RectTransform boxTemplate = Ui.Rect(name, lying.SceneObject, new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
            Image boxImage = boxTemplate.SceneObject.AddComponent<Image>();
            boxImage.Sprite = image.Sprite;
            TreeDecoration boxDecoration = boxTemplate.SceneObject.AddComponent<TreeDecoration>();
            boxDecoration.index = kind;
            boxDecoration.placeholder = slotRect.Transform;
            boxDecoration.decorationBoxTransform = lying.Transform;
            boxDecoration.placedDecorationTransform = placed.Transform;
            boxDecoration.decorationPickedUpClip = decoration.decorationPickedUpClip;
            boxDecoration.decorationPlacedClip = decoration.decorationPlacedClip;
            boxTemplate.SceneObject.SetActive(false);
            // The slot gets the template that lies in the box, whereas the room tree's controller
            // gets the holder of the other set through the out parameter.
            slot.decoration = boxTemplate.SceneObject;
        }

        return root;
    }

    // Six doors, each with one decoration behind it, and the box the decorations fly into.
    private static SceneObject BuildCalendarPopup(SceneObject canvas)
    {
        SceneObject root = Popup(canvas, CalendarPopupName, Popups.AdventCalendar, CalendarCloseName);
        // The rectangle is larger than the 560 by 640 window by one margin on all sides, matching
        // the margin drawn around the window's art. If only one of the two sizes changes, the
        // picture is stretched.
        Ui.Drawn(Ui.Centred("Window", root, new Vector2(0f, -30f), new Vector2(560f + (2f * Minigames.MinigameArt.Margin), 640f + (2f * Minigames.MinigameArt.Margin))), Minigames.MinigameArt.Window(560, 640)).RaycastTarget = false;
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        RectTransform box = Ui.Centred("DecorationBox", root, new Vector2(0f, -250f), new Vector2(420f, 120f));
        Ui.Drawn(box, SeasonArt.Box(420, 120));
        // Shared by the box, as its movingRewards, and by the doors, as their
        // rewardMovementTransform, so both sides work with the same holder.
        RectTransform flying = Ui.Filling("Flying", box.SceneObject);
        RectTransform slots = Ui.Filling("Slots", box.SceneObject);
        for (int kind = 1; kind <= Kinds.Length; kind++)
        {
            // Three slots in a row at x = -130, 0 and 130, which fit the box's width of 420.
            RectTransform slotRect = Ui.Rect("Kind" + kind.ToString(CultureInfo.InvariantCulture), slots.SceneObject, new Vector2(0.5f), new Vector2(-130f + 130f * (kind - 1), 0f), new Vector2(90f, 90f));
            Image image = Ui.Drawn(slotRect, SeasonArt.Decoration(kind, 90, faded: true));
            image.RaycastTarget = false;
            BoxDecoration slot = slotRect.SceneObject.AddComponent<BoxDecoration>();
            slot.index = kind;
            slot.colour = Kinds[kind - 1];
            // Drawn at the same size as the faded picture, so the slot can change between the two
            // sprites without a change of scale. It starts out showing the faded one.
            slot.sprite = SeasonArt.Decoration(kind, 90);
            slot.spritePlaceholder = image.Sprite;
            slot.decoration = image;
        }

        // Made before the doors, since they are all handed this box.
        DecorationBox decorationBox = box.SceneObject.AddComponent<DecorationBox>();
        decorationBox.movingRewards = flying.Transform;

        RectTransform doors = Ui.Centred("Doors", root, new Vector2(0f, 60f), new Vector2(480f, 320f));
        for (int i = 0; i < DoorKinds.Length; i++)
        {
            string day = (i + 1).ToString(CultureInfo.InvariantCulture);
            // The remainder gives the column and the whole-number division the row, three doors to
            // a row. Day 5 has i = 4, so column 1 and row 1, which puts it at (0, -80). Doors are
            // 130 wide at steps of 160, leaving 30 between them.
            var position = new Vector2(-160f + 160f * (i % 3), 80f - 160f * (i / 3));
            RectTransform doorRect = Ui.Rect(day, doors.SceneObject, new Vector2(0.5f), position, new Vector2(130f, 130f));
            Ui.Drawn(doorRect, SeasonArt.Door(i + 1, 130));
            CalendarPanel door = doorRect.SceneObject.AddComponent<CalendarPanel>();
            door.day = i + 1;
            door.decorationBox = decorationBox;
            door.rewardMovementTransform = flying.Transform;
            RectTransform inside = Ui.Filling("Inside", doorRect.SceneObject);
            // The kind is written as the child's name: day 4 reads DoorKinds[3], so its child is
            // called "1". The door component gets no kind field here, so keep the name and the
            // picture in step.
            RectTransform gift = Ui.Centred(DoorKinds[i].ToString(CultureInfo.InvariantCulture), inside.SceneObject, Vector2.Zero, new Vector2(60f, 60f));
            Image giftImage = Ui.Drawn(gift, SeasonArt.Decoration(DoorKinds[i], 60));
            // The gift lies over the door's middle; without this it could catch the tap meant for
            // the door's button.
            giftImage.RaycastTarget = false;
            door.decorationInsideTransform = inside.Transform;
            Button open = doorRect.SceneObject.AddComponent<Button>();
            open.OnClick.AddListener(door.OnClick);
            doorRect.SceneObject.Name = day;
        }

        return root;
    }

    public const string TwinklesName = "Twinkles";
    /// <summary>
    /// Counts the first twinkle as well as its copies.
    /// </summary>
    public const int TwinkleCount = 10;
    public const float TwinkleSeconds = 0.6f;
    public const float TwinkleStep = 0.25f;

    /// <summary>Half the crown's box in which twinkles may light, from its middle.</summary>
    public static readonly Vector3 TwinkleReach = new(0.7f, 1.1f, 0f);

    // Little lights come on one by one at stepped places over the crown and keep turning.
    private static void Twinkles(SceneObject tree)
    {
        var holder = new SceneObject(TwinklesName, tree) { Layer = tree.Layer };
        holder.Transform.LocalPosition = new Vector3(0f, 1.8f, -0.06f);
        Art(holder, "Twinkle", Props.Effect("Stars", Palette.Lemon, 24), Vector3.Zero, 3);
        // Art returns nothing, so the new twinkle is fetched as the holder's only child. Single
        // throws if the holder has any other number of children, so add nothing else to it before
        // this line.
        SceneObject twinkle = holder.Transform.Children.Single().SceneObject;
        // Added before the twinkle is handed to the spawner as its template, so that the copies
        // turn too.
        twinkle.AddComponent<Rotate>().intensity = 0.25f;
        RandomInstance spawner = holder.AddComponent<RandomInstance>();
        spawner.Templet = twinkle;
        spawner.RandomTime = TwinkleSeconds;
        // The template is itself a visible light, so a count of 10 asks for 9 more.
        spawner.Num = TwinkleCount - 1;
        spawner.PosQuater = TwinkleStep;
        // The two opposite corners of the area, relative to the holder. As the holder sits 1.8
        // above the tree's foot, lights appear from 0.7 to 2.9 in height and up to 0.7 to either
        // side.
        spawner.RandomPos1 = TwinkleReach;
        spawner.RandomPos2 = -TwinkleReach;
    }

    /// <summary>
    /// Adds a picture as a child that takes over its owner's layer. All of these share one sorting
    /// layer, so the order decides what covers what: trunk 0, crown 1, twinkles 3.
    /// </summary>
    private static void Art(SceneObject owner, string name, Sprite sprite, Vector3 at, int order)
    {
        var art = new SceneObject(name, owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = at;
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        renderer.SortingOrder = order;
    }
}
