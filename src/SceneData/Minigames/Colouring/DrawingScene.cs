/*
 * Assembles the colouring scene in code, taking sizes, colours and picture shapes from
 * DrawingTuning and painted art from DrawingArt. Build is the entry point: it puts a
 * ColoringController on an inactive object, fills its fields with the cameras, stamp templates,
 * pictures and interface made by the private builders, and activates it last. Pictures, canvases,
 * locks, camera sizes and selection buttons reach the controller as separate lists sharing one
 * index. Two layers keep the rendering apart: the draw camera renders only stamps, the save camera
 * only pictures. Canvas measures are in pixels and become scene units on division by 100.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.Minigames.Colouring;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames.Colouring;

/// <summary>
/// The colouring scene: the selection screen with a button per picture (a padlock on the locked
/// ones), and the drawing screen with the tools, the palette and the finish and leave buttons; the
/// pictures with their regions, the draw camera that paints stamps into a region's colour layer, and
/// the save camera that frames the canvas for the picture file.
/// </summary>
public static class DrawingScene
{
    public const string Name = "Drawing";
    public const string ControllerName = "ColoringGame";
    public const string PictureButtonName = "PictureButton";
    public const string PictureName = "Picture";
    public const string RegionsName = "Regions";
    public const string RegionName = "Region";
    public const string BrushButtonName = "BrushButton";
    public const string BucketButtonName = "BucketButton";
    public const string EraserButtonName = "EraserButton";
    public const string ClearButtonName = "ClearButton";
    public const string FinishButtonName = "FinishButton";
    public const string BackButtonName = "ColoringBack";
    public const string DoneButtonName = "ColoringDone";
    public const string BackdropName = "Backdrop";

    // One unit square at the backdrop's fit, which scales by view size over a hundred pixels a unit.
    private const int BackdropPixels = 100;
    public const string SwatchName = "Swatch";

    /// <summary>Stamps are seen only by the draw camera; the pictures by the game and save cameras.</summary>
    public const int StampLayer = 12;
    public const int PictureLayer = 13;

    /// <summary>
    /// The prefix and the picture's index, so PictureButton(2) gives "PictureButton2"; the
    /// invariant culture keeps the name the same whatever the device's language.
    /// </summary>
    public static string PictureButton(int i) => PictureButtonName + i.ToString(CultureInfo.InvariantCulture);

    public static string PictureObject(int i) => PictureName + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The underscore keeps pairs distinct: (1, 11) gives "Region1_11" and (11, 1) gives
    /// "Region11_1". The name must be unique across pictures, because BuildPicture also hands it to
    /// the art cache as the name of the region's painted texture.
    /// </summary>
    public static string Region(int picture, int region) =>
        RegionName + picture.ToString(CultureInfo.InvariantCulture) + "_" + region.ToString(CultureInfo.InvariantCulture);

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        MinigameStandIns.Build();

        var controllerObject = new SceneObject(ControllerName);
        // Kept inactive while the fields are filled, so the controller is not live in a half-built
        // scene; the matching SetActive(true) must stay the last step of Build.
        controllerObject.SetActive(false);
        ColoringController game = controllerObject.AddComponent<ColoringController>();
        game.drawSize = DrawingTuning.BrushSize;
        game.colorsList = [.. DrawingTuning.Palette];
        game.drawColor = DrawingTuning.Palette[ColoringPalette.FirstMarked];
        // One entry per picture in table order, matching the order in which the loop below fills
        // pictures and pictureCanvases; every picture gets the same camera size.
        game.pictureLocks = DrawingTuning.Pictures.Select(p => p.Locked).ToArray();
        game.pictureCamSizes = DrawingTuning.Pictures.Select(_ => DrawingTuning.CameraSize).ToArray();

        // Built before the backdrop, which needs this camera to fit itself to the view.
        game.gameCamera = BuildGameCamera();
        BuildBackdrop(game.gameCamera);
        game.drawCamera = BuildDrawCamera();
        game.save = BuildSaveCameras();
        (game.circleTemplate, game.rectTemplate) = BuildStamps();
        for (int i = 0; i < DrawingTuning.Pictures.Length; i++)
        {
            (SceneObject picture, SceneObject canvas) = BuildPicture(i, DrawingTuning.Pictures[i]);
            game.pictures.Add(picture);
            game.pictureCanvases.Add(canvas);
        }

        // Attaches the controller's own methods as click handlers and fills its remaining
        // interface fields, so it needs the controller component but not an active one.
        BuildCanvas(game);
        controllerObject.SetActive(true);
    }

    private static Camera BuildGameCamera()
    {
        Camera camera = MinigameStandIns.MainCamera(new Vector3(0f, 0f, -10f), DrawingTuning.CameraSize, DrawingTuning.Backdrop);
        // Clears bit 12 of the mask and leaves the other layers as MainCamera set them, so a stamp
        // placed for painting does not flash up on the player's screen.
        camera.CullingMask &= ~(1 << StampLayer);
        return camera;
    }

    // The paper behind the pictures, stretched over the game camera's view whatever the screen's shape;
    // the save camera sees only the picture layer, so it never lands in a saved painting.
    private static void BuildBackdrop(Camera gameCamera)
    {
        var backdrop = new SceneObject(BackdropName);
        // At z 5 the paper lies farther from the camera at z -10 than anything at z 0, and the
        // background sorting layer orders it as well.
        backdrop.Transform.Position = new Vector3(0f, 0f, 5f);
        var paper = new Texture2D(BackdropPixels, BackdropPixels, "ColoringPaper");
        paper.Fill(DrawingTuning.Backdrop.ToColor32());
        paper.Apply();
        SpriteRenderer art = backdrop.AddComponent<SpriteRenderer>();
        art.Sprite = Sprite.Create(paper, new Rect(0f, 0f, BackdropPixels, BackdropPixels), new Vector2(0.5f), BackdropPixels);
        art.SortingLayerName = SceneNames.BackgroundSorting;
        ColoringBackground fit = backdrop.AddComponent<ColoringBackground>();
        fit.tex = paper;
        fit.gameCam = gameCamera;
    }

    // Keeps what it drew: each stamp adds to the region's colour layer.
    private static Camera BuildDrawCamera()
    {
        Camera camera = new SceneObject("DrawCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.Nothing;
        // Sees the stamp layer alone; were pictures included, line art would be painted into the
        // colour layer along with the stamp.
        camera.CullingMask = 1 << StampLayer;
        camera.Depth = -2f;
        // Disabled, so it does not render by itself every frame; with no clearing, each unasked
        // render would lay the stamp down again.
        camera.Enabled = false;
        return camera;
    }

    /// <summary>
    /// Builds the camera for the saved picture and its copy, both disabled so that neither draws to
    /// the screen by itself. White is the clear colour, so canvas not covered by a region comes out
    /// as white paper.
    /// </summary>
    private static ColoringSave BuildSaveCameras()
    {
        var saveObject = new SceneObject("SaveCamera");
        Camera cam = saveObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.White;
        cam.CullingMask = 1 << PictureLayer;
        cam.Depth = -1f;
        cam.Enabled = false;
        // A child of the save camera, so it moves with it. Nothing but its disabled state is set
        // here; its other settings stay at the component's defaults.
        Camera copy = new SceneObject("SaveCameraCopy", saveObject).AddComponent<Camera>();
        copy.Enabled = false;
        ColoringSave save = saveObject.AddComponent<ColoringSave>();
        save.cam = cam;
        save.cam_copy = copy;
        save.imageName = "Picture";
        return save;
    }

    private static (SceneObject Circle, SceneObject Rect) BuildStamps()
    {
        // Makes one inactive template on the stamp layer; being inactive, the template itself is
        // not drawn by the draw camera.
        SceneObject Template(string name, bool circle, Vector2 pivot)
        {
            var o = new SceneObject(name) { Layer = StampLayer };
            Texture2D t = DrawingArt.Stamp(circle);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), pivot, Sprite.DefaultPixelsPerUnit);
            o.SetActive(false);
            return o;
        }

        // The disc pivots at its centre, so it lands centred on its position. The square pivots at
        // the middle of its left edge, so scaling it in x stretches it away from its position and
        // rotation turns it about that end.
        return (Template("CircleStamp", true, new Vector2(0.5f, 0.5f)), Template("RectStamp", false, new Vector2(0f, 0.5f)));
    }

    // A picture: its outline, its drawing area, and (third child) its regions back to front.
    private static (SceneObject Picture, SceneObject Canvas) BuildPicture(int index, DrawingTuning.Picture data)
    {
        var picture = new SceneObject(PictureObject(index)) { Layer = PictureLayer };
        picture.Transform.Position = DrawingTuning.CanvasCentre;
        // Creation order sets the child index: Shadow 0, DrawArea 1, Regions 2. Another child
        // added before Regions would move it from third place.
        var shadow = new SceneObject("Shadow", picture) { Layer = SceneNames.RoomLayerIndex };
        // Offset 8 canvas pixels right and down, and one unit back so that it lies behind the
        // regions at local z 0.
        shadow.Transform.LocalPosition = new Vector3(0.08f, -0.08f, 1f);
        SpriteRenderer shadowArt = shadow.AddComponent<SpriteRenderer>();
        // All pictures share this one cached sprite, which works because they share one canvas
        // size.
        shadowArt.Sprite = ArtCache.Sprite("DrawingShadow", DrawingTuning.CanvasWidth, DrawingTuning.CanvasHeight, p =>
            p.Box(p.Width / 2f, p.Height / 2f, p.Width, p.Height, 12f, new Color(0.75f, 0.72f, 0.85f), false, false));
        shadowArt.SortingOrder = -1;

        // The collider spans the whole canvas, so it sits on the ignore-raycast layer to keep it
        // from catching touches meant for the region colliders.
        var area = new SceneObject("DrawArea", picture) { Layer = Layers.IgnoreRaycast };
        BoxCollider2D areaCollider = area.AddComponent<BoxCollider2D>();
        areaCollider.Size = new Vector2(DrawingTuning.CanvasWidth, DrawingTuning.CanvasHeight) / 100f;
        picture.AddComponent<PictureDrawArea>().drawAreaCollider = areaCollider;

        var regions = new SceneObject(RegionsName, picture) { Layer = PictureLayer };
        SceneObject? canvas = null;
        for (int r = 0; r < data.Regions.Length; r++)
        {
            DrawingTuning.Region shape = data.Regions[r];
            Rect box = DrawingArt.BoxOf(shape);
            var region = new SceneObject(Region(index, r), regions) { Layer = PictureLayer };
            // Moves the box's centre from canvas pixels, counted from the bottom left, to units
            // from the canvas centre. On a canvas 800 pixels wide, a box from x 100 to 300 has its
            // centre at 200, and (200 - 400) / 100 puts it at -2.
            region.Transform.LocalPosition = new Vector3(
                (box.X + box.Width / 2f - DrawingTuning.CanvasWidth / 2f) / 100f,
                (box.Y + box.Height / 2f - DrawingTuning.CanvasHeight / 2f) / 100f,
                0f);
            Texture2D art = DrawingArt.Region(region.Name, shape);
            SpriteRenderer rend = region.AddComponent<SpriteRenderer>();
            // The centred pivot matches the box centre used for the position. Offsets divide by
            // 100, so neighbouring regions meet only while DefaultPixelsPerUnit is 100 too.
            rend.Sprite = Sprite.Create(art, new Rect(0, 0, art.Width, art.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit);
            // Each region has its own material, so a property set on one does not change the
            // others.
            rend.SharedMaterial = new Material("Coloring/Region");

            // The line art is shaped paper: the colour stays inside the region's outline.
            rend.SharedMaterial.SetFloat("_PaperMask", 1f);

            // A touch finds the region by its outline, not its rectangle.
            Vector2 centre = new(box.X + (box.Width / 2f), box.Y + (box.Height / 2f));
            // Points are relative to the region's own centre. With that box from 100 to 300, an
            // outline point at x 104 becomes (104 - 200) / 100 = -0.96.
            region.AddComponent<PolygonCollider2D>().Points = [.. shape.Outline.Select(q => (new Vector2(q.X, q.Y) - centre) / 100f)];
            ColoringPart part = region.AddComponent<ColoringPart>();
            part.texture = art;
            part.rend = rend;
            // Keeps the first region, the rearmost one, as the picture's canvas object. A picture
            // therefore needs at least one region, or the returned canvas is null.
            canvas ??= region;
        }

        picture.SetActive(false);
        return (picture, canvas!);
    }

    private static void BuildCanvas(ColoringController game)
    {
        SceneObject root = MinigameUi.Canvas(game);

        // Selection: one button per picture, its thumbnail and (third child) its padlock.
        RectTransform selection = Ui.Filling("Selection", root);
        game.uiSelection = selection.SceneObject;
        for (int i = 0; i < DrawingTuning.Pictures.Length; i++)
        {
            DrawingTuning.Picture data = DrawingTuning.Pictures[i];
            // The row is centred for three pictures: x is -360, 0 and 360, with gaps of 40 between
            // buttons 320 wide. Another count needs a different offset from i - 1.
            RectTransform rect = Ui.Rect(PictureButton(i), selection.SceneObject, new Vector2(0.5f), new Vector2((i - 1) * 360f, 0f), new Vector2(320f, 220f));
            Ui.Drawn(rect, Icons.Plate(Palette.Wood, 320, 220));
            // No click handler is attached here; the controller receives the button through
            // pictureButtons, at the picture's index.
            Button button = rect.SceneObject.AddComponent<Button>();
            // This and the next two images ignore raycasts, so a press on them reaches the button
            // beneath.
            Ui.Drawn(Ui.Centred("Paper", button.SceneObject, new Vector2(0f, 3f), new Vector2(280f, 175f)), DrawingArt.Thumbnail(data, 280, 175)).RaycastTarget = false;
            Ui.Drawn(Ui.Centred("Thumb", button.SceneObject, new Vector2(-110f, -70f), new Vector2(64f, 64f)), DrawingArt.ToolButton("Brush", Palette.Lemon, 64, DrawingArt.Brush)).RaycastTarget = false;
            Ui.Drawn(Ui.Centred("Lock", button.SceneObject, new Vector2(110f, 70f), new Vector2(80f, 80f)), Icons.Button(Icon.Lock, Palette.Charcoal, 80, 80)).RaycastTarget = false;
            // Index 2 is the padlock only while Paper, Thumb and Lock are created in that order.
            button.SceneObject.Transform.GetChild(2).SceneObject.SetActive(data.Locked);
            game.pictureButtons.Add(button);
        }

        // Drawing: tools down the left, the palette along the bottom, finish and leave on the right.
        RectTransform drawing = Ui.Filling("Drawing", root);
        game.uiGame = drawing.SceneObject;
        (game.btnBrush, game.goBrush) = Tool(drawing.SceneObject, BrushButtonName, 240f, DrawingArt.Brush, game.Brush);
        (game.btnBucket, game.goBucket) = Tool(drawing.SceneObject, BucketButtonName, 90f, DrawingArt.Bucket, game.Bucket);
        (game.btnEraser, game.goEraser) = Tool(drawing.SceneObject, EraserButtonName, -60f, DrawingArt.Eraser, game.Eraser);
        // Made with ToolButton rather than Tool, so it has no star: clearing acts at once and is
        // not a tool to hold. Its y of -210 continues the column's spacing of 150.
        ToolButton(drawing.SceneObject, ClearButtonName, new Vector2(0f, 0.5f), new Vector2(110f, -210f), 110f, Palette.Stone, DrawingArt.CleanSheet, game.Clear);

        // Done: a tick, and the coin the colouring earns.
        Button finish = ToolButton(drawing.SceneObject, FinishButtonName, new Vector2(1f, 0.5f), new Vector2(-120f, -20f), 150f, Palette.Leaf, (p, x, y, size) => Icons.Draw(p, Icon.Tick, x, y, size, coloured: false), game.BackSelection);
        Ui.Drawn(Ui.Centred("Coin", finish.SceneObject, new Vector2(45f, -45f), new Vector2(56f, 56f)), Props.Coin(56)).RaycastTarget = false;

        RectTransform colors = Ui.Rect("Colors", drawing.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(10f, 10f));
        game.colors = colors.Transform;
        // The first swatch's place, x -378. At a step of 84, ten swatches run from -378 to 378 and
        // so sit centred; a palette of another length needs another start.
        RectTransform swatch = Ui.Rect(SwatchName, colors.SceneObject, new Vector2(0.5f), new Vector2(-4.5f * 84f, 0f), new Vector2(72f, 72f));
        Image swatchImage = Ui.Drawn(swatch, DrawingArt.PaintPot(72));
        Button swatchButton = swatch.SceneObject.AddComponent<Button>();
        swatchButton.TargetGraphic = swatchImage;
        swatch.SceneObject.AddComponent<ColoringPalette>().btn = swatchButton;
        // The swatch is only a template, kept hidden; the controller gets it with the step between
        // neighbours.
        swatch.SceneObject.SetActive(false);
        game.swatchTemplate = swatch.SceneObject;
        game.swatchStep = new Vector2(84f, 0f);
        RectTransform mark = Ui.Rect("PaletteMark", colors.SceneObject, new Vector2(0.5f), Vector2.Zero, new Vector2(28f, 28f));
        // Raises the star above the swatches' centre line; a swatch 72 high reaches 36 above it,
        // so the star overlaps its top edge slightly.
        mark.AnchoredPosition = new Vector2(0f, 44f);
        Ui.Drawn(mark, Icons.Sprite(Icon.Star, 28, "PaletteMarkStar")).RaycastTarget = false;
        game.paletteMark = mark.Transform;
        // Hidden at the start, so the selection screen is what shows first.
        drawing.SceneObject.SetActive(false);

        // Parented to the root, not to either screen, so hiding Selection or Drawing does not hide
        // it.
        Ui.IconButton(BackButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(100f, 100f), Palette.Sea, Icon.Home, game.Back);

        // Done: leave without the colouring coins; it goes once a picture opens.
        Button done = Ui.IconButton(DoneButtonName, root, new Vector2(1f, 0f), new Vector2(-90f, 80f), new Vector2(110f, 110f), Palette.Leaf, Icon.Tick, game.Done);
        done.SceneObject.GetComponent<Image>()!.Sprite = Icons.Button(Icon.Tick, Palette.Leaf, 110, 110, "Done");
        // Despite its name, btnSave holds the leave button just made, not the finish button on the
        // drawing screen.
        game.btnSave = done.SceneObject;
        HouseNotices.BuildToast(root);
        // Added after the other children of the root, so it draws over them.
        game.imgFade = MinigameUi.Fade(root, 1f);
    }

    // A tool button with its picture, and the star beside it that shows it is the one in hand.
    private static (Button Button, SceneObject Mark) Tool(SceneObject parent, string name, float y, Action<Painter, float, float, float> picture, Action onClick)
    {
        Button button = ToolButton(parent, name, new Vector2(0f, 0.5f), new Vector2(110f, y), 120f, Palette.Lilac, picture, onClick);
        RectTransform mark = Ui.Rect(name + "Mark", parent, new Vector2(0f, 0.5f), new Vector2(195f, y), new Vector2(40f, 40f));
        Ui.Drawn(mark, Icons.Sprite(Icon.Star, 40, "ToolMarkStar")).RaycastTarget = false;
        // Hidden until the controller shows it; the caller stores it beside its button, as in
        // btnBrush and goBrush.
        mark.SceneObject.SetActive(false);
        return (button, mark.SceneObject);
    }

    private static Button ToolButton(SceneObject parent, string name, Vector2 anchor, Vector2 at, float size, Color colour, Action<Painter, float, float, float> picture, Action onClick)
    {
        RectTransform rect = Ui.Rect(name, parent, anchor, at, new Vector2(size, size));
        // The name is also part of the sprite's cache key, together with the colour but not the
        // size. The same drawing at another size therefore needs another name, as with the small
        // "Brush" on the selection buttons.
        Ui.Drawn(rect, DrawingArt.ToolButton(name, colour, (int)size, picture));
        Button button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
