/*
 * Builds a whole test scene in code, with no saved layout behind it. Build defines the layers,
 * then makes the camera, event system and floor, then a canvas whose object goes to the sections
 * that need buttons or labels. The combiner, preview, quad, crate and effect sections each make
 * their own objects and share no state. Components that need their fields filled before they start
 * are put on an object that is switched off, wired, and switched on last. Pet is the common maker
 * for the skeletons, Effect for the effect templates.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.DevTools;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Services.Publisher.Effects;
using SceneData.Art;
using SceneData.House;
using SceneData.House.Toys;

namespace SceneData.DevTools;

/// <summary>
/// The developers' test stage, opened from the in-game console once the developer switch is on: the
/// pet skin combiner, the animation previewer, the quad mesh builder, the drag test and the effects
/// showcase, each with its controls. No game entry opens it.
/// </summary>
public static class DevTestScene
{
    public const string Name = "DevTest";
    public const string CombinerName = "CustomAnimal";
    public const string ResultPetName = "CombinedPet";
    public const string BasePetName = "BasePet";
    public const string CombinePetName = "CombinePet";
    public const string PreviewPetName = "PreviewPet";
    public const string CrateName = "DragCrate";
    public const string QuadName = "CustomQuad";
    public const string CasterName = "EffectCaster";
    public const string FloorName = "Floor";

    /// <summary>Button captions; a button's texture carries its caption, so a developer and a test find it by that.</summary>
    public const string NextBaseCaption = "Next base";
    public const string NextCombineCaption = "Next combine";
    public const string ChangeBaseCaption = "Change base";
    public const string CombineCaption = "Combine";
    public const string ResetCaption = "Reset";
    public const string NextAnimationCaption = "Next animation";
    public const string LoopCaption = "Loop";
    public const string SlowerCaption = "Slower";
    public const string FasterCaption = "Faster";
    public const string HomeCaption = "House";

    /// <summary>The slots the combiner may take from the second pet, one toggle each (named after its slot).</summary>
    public static readonly string[] CombinedSlots = ["tail", PetSkeleton.BodySlot, PetSkeleton.HeadSlot, "ear_l", "ear_r", "horn", "wing_l", "wing_r"];

    /// <summary>The camera looks down a little, so a pointer ray meets the drag test's level plane.</summary>
    public const float CameraTilt = 20f;

    /// <summary>
    /// Only moves the camera back along its own line of sight; with an orthographic camera that
    /// does not change the size of anything in the picture.
    /// </summary>
    public const float CameraDistance = 40f;

    private static readonly Color Backdrop = new(0.86f, 0.9f, 0.95f);

    public static void Build(Scene scene)
    {
        _ = scene;
        // Must come before the rest, since the camera mask, the floor and the pets below use the
        // layer and sorting names from SceneNames.
        SceneNames.Define();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Far back along its view (the picture stays the same): the drag plane must lie ahead of every pointer ray.
        cameraObject.Transform.Position = new Vector3(0f, 3f, 0f) - (CameraDistance * new Vector3(0f, -MathF.Sin(CameraTilt * MathF.PI / 180f), MathF.Cos(CameraTilt * MathF.PI / 180f)));
        // The same angle as in the position above, where the view direction is about (0, -0.34,
        // 0.94). The camera therefore stands near (0, 16.7, -37.6) and looks at the point (0, 3,
        // 0); change the two together.
        cameraObject.Transform.LocalEulerAngles = new Vector3(CameraTilt, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Backdrop;
        // Sets every bit but the UI layer's, so this camera leaves that layer out.
        camera.CullingMask = ~(1 << SceneNames.UiLayerIndex);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var floor = new SceneObject(FloorName);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high around y = -0.5, so its top lies at y = 0, the height at which the
        // pets are placed and on which the crate rests.
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        Minigames.MinigameUi.Picture(floor, new Color(0.7f, 0.78f, 0.66f), new Vector2(20f, 1f), sorting: SceneNames.FloorSorting);

        Canvas canvas = Ui.ScreenCanvas("Canvas");
        SceneObject ui = canvas.SceneObject;
        BuildCombiner(ui);
        BuildPreview(ui);
        BuildQuad();
        BuildCrate();
        BuildCaster();
        Ui.Button("Home", ui, new Vector2(1f, 1f), new Vector2(-90f, -50f), new Vector2(150f, 70f), HouseTuning.Button, HomeCaption, () => SceneManager.LoadScene((int)Scenes.Game));
    }

    /// <summary>
    /// Makes a skeleton that idles in the given skin. With shown false only the skeleton component
    /// is disabled; the object stays active, so its data can still be reached through the returned
    /// component.
    /// </summary>
    private static SkeletonAnimation Pet(string name, Vector3 at, string skin, bool shown = true)
    {
        var pet = new SceneObject(name);
        pet.Transform.Position = at;
        SkeletonAnimation skeleton = pet.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = PetSkeleton.CreateAsset();
        skeleton.InitialSkinName = skin;
        skeleton.AnimationName = PetSkeleton.AnimationNameOf("Idle");
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        skeleton.Enabled = shown;
        return skeleton;
    }

    private static void BuildCombiner(SceneObject ui)
    {
        var holder = new SceneObject(CombinerName);
        // Kept off while the pets, labels and toggles are handed over, so the combiner does not
        // start with empty fields. The last line of this method switches it on.
        holder.SetActive(false);
        CustomAnimal combiner = holder.AddComponent<CustomAnimal>();
        // Both source pets start as bunnies, and so do the donors below; only the result pet
        // starts in the combiner's reset skin. The donors also stand 20 units lower, out of the
        // camera's picture.
        combiner.baseAnimal = Pet(BasePetName, new Vector3(-7f, 0f, 0f), nameof(AnimalSkin.bunny));
        combiner.combineAnimal = Pet(CombinePetName, new Vector3(-4f, 0f, 0f), nameof(AnimalSkin.bunny));
        combiner.skeletonAnimation = Pet(ResultPetName, new Vector3(-1f, 0f, 0f), CustomAnimal.ResetSkin);

        // The donors lend their skins and are never drawn.
        combiner.donorA = Pet("DonorA", new Vector3(-7f, -20f, 0f), nameof(AnimalSkin.bunny), shown: false);
        combiner.donorB = Pet("DonorB", new Vector3(-4f, -20f, 0f), nameof(AnimalSkin.bunny), shown: false);

        combiner.baseAnimalText = Ui.Label(Ui.Rect("BaseAnimalText", ui, new Vector2(0f, 1f), new Vector2(200f, -40f), new Vector2(380f, 50f)), "Base Animal: ", 28, Color.Black);
        combiner.combineAnimalText = Ui.Label(Ui.Rect("CombineAnimalText", ui, new Vector2(0f, 1f), new Vector2(200f, -90f), new Vector2(380f, 50f)), "Base Animal: ", 28, Color.Black);
        for (int i = 0; i < CombinedSlots.Length; i++)
        {
            // The toggles are added in the order of CombinedSlots, so an index in one list matches
            // the other. They are 100 wide and 105 apart, running from x = 60 to x = 795 for the
            // eighth.
            combiner.slotFilterToggle.Add(SlotToggle(ui, CombinedSlots[i], new Vector2(60f + (i * 105f), -160f)));
        }

        (string Caption, Action Press)[] buttons =
        [
            (NextBaseCaption, combiner.NextBaseAnimal),
            (NextCombineCaption, combiner.NextCombineAnimal),
            (ChangeBaseCaption, combiner.ChangeBaseAnimal),
            (CombineCaption, combiner.Combine),
            (ResetCaption, combiner.Reset),
        ];
        // A button's object is named after its caption. With a step of 160 and a width of 150, the
        // five sit 10 units apart, from x = 85 to x = 725 along the bottom left.
        for (int i = 0; i < buttons.Length; i++)
        {
            Ui.Button(buttons[i].Caption, ui, Vector2.Zero, new Vector2(85f + (i * 160f), 50f), new Vector2(150f, 70f), HouseTuning.Play, buttons[i].Caption, buttons[i].Press);
        }

        holder.SetActive(true);
    }

    // Off at first, so the combined pet starts as the plain base pet.
    private static Toggle SlotToggle(SceneObject ui, string slot, Vector2 at)
    {
        // The object takes the slot's own name, which ties the toggle to a slot; renaming it
        // breaks that link.
        RectTransform rect = Ui.Rect(slot, ui, new Vector2(0f, 1f), at, new Vector2(100f, 60f));
        Image back = Ui.Drawn(rect, Icons.Plate(Palette.White, 100, 60));
        Ui.Label(Ui.Filling("Label", rect.SceneObject), slot, 20, Palette.Ink).RaycastTarget = false;
        // The tick is the toggle's Graphic, a small square in the top right corner that shows the
        // on state, while the plate behind is its TargetGraphic. Tick and label ignore pointers,
        // so a press lands on the plate.
        RectTransform tick = Ui.Rect("On", rect.SceneObject, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(20f, 20f));
        Image mark = Ui.Picture(tick, HouseTuning.Play);
        mark.RaycastTarget = false;
        Toggle toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.IsOn = false;
        return toggle;
    }

    private static void BuildPreview(SceneObject ui)
    {
        SkeletonAnimation skeleton = Pet(PreviewPetName, new Vector3(2.5f, 0f, 0f), nameof(AnimalSkin.cat));
        // Clears the idle that Pet set, so the previewer alone decides what plays.
        skeleton.AnimationName = null;
        AnimationPreview preview = skeleton.SceneObject.AddComponent<AnimationPreview>();
        IReadOnlyList<string> names = PetSkeleton.AdultAnimations;
        // Captured by the first button's action, so it keeps counting between presses. The first
        // press takes index 0, and the remainder wraps it: with three names the presses give 0, 1,
        // 2, 0. The list must not be empty, or the remainder would divide by zero.
        int next = 0;
        Text shown = Ui.Label(Ui.Rect("PreviewText", ui, new Vector2(1f, 0f), new Vector2(-250f, 200f), new Vector2(460f, 50f)), string.Empty, 26, Color.Black);
        // Writes the animation's name and speed, such as "x0.75"; the invariant culture keeps the
        // decimal point whatever the machine's language. Until an animation is chosen, refAni may
        // be null and the name part is left empty.
        void Show() => shown.Value = (preview.refAni?.animationName ?? string.Empty) + " x" + preview.timeScale.ToString("0.##", CultureInfo.InvariantCulture);
        // The one path for all four buttons: change a field first, then call up so that the
        // previewer acts on the new value, then refresh the label. Slower steps by 0.25 and stops
        // at 0, so time never runs backwards.
        void Step(Action change)
        {
            change();
            preview.up();
            Show();
        }

        (string Caption, Action Press)[] buttons =
        [
            (NextAnimationCaption, () => Step(() => preview.refAni = new AnimationReferenceAsset(names[next++ % names.Count]))),
            (LoopCaption, () => Step(() => preview.loop = !preview.loop)),
            (SlowerCaption, () => Step(() => preview.timeScale = MathF.Max(0f, preview.timeScale - 0.25f))),
            (FasterCaption, () => Step(() => preview.timeScale += 0.25f)),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Placed from the right edge inwards: the first button has its centre at -85, the next
            // at -245, so the list reads from right to left on screen.
            Ui.Button(buttons[i].Caption, ui, new Vector2(1f, 0f), new Vector2(-85f - (i * 160f), 130f), new Vector2(150f, 70f), Palette.Lilac, buttons[i].Caption, buttons[i].Press);
        }
    }

    private static void BuildQuad()
    {
        var quad = new SceneObject(QuadName);
        // Off until the builder has its filter, corners and triangles; it would otherwise start
        // with nothing to build from.
        quad.SetActive(false);
        quad.Transform.Position = new Vector3(4.5f, 2.2f, 0f);
        MeshFilter filter = quad.AddComponent<MeshFilter>();
        MeshRenderer art = quad.AddComponent<MeshRenderer>();
        art.SharedMaterial = new Material("KRShader/Texture", QuadName) { MainTexture = Props.Coin(128, QuadName).Texture };
        art.SortingLayerName = SceneNames.ObjectsSorting;
        CustomMeshFilter builder = quad.AddComponent<CustomMeshFilter>();
        builder.meshFilter = filter;
        // The corners of a 2 by 2 square, from bottom left up and round to bottom right. The uvs
        // below follow the same order, one for each corner, so (2, 2) gets (1, 1) and the whole
        // texture fills the square.
        builder.verts = [new(0f, 0f, 0f), new(0f, 2f, 0f), new(2f, 2f, 0f), new(2f, 0f, 0f)];
        builder.uvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        // Two triangles that share the diagonal from corner 0 to corner 2. Both run the same way
        // round, so they face the same side; reversing just one would turn it away from the other.
        builder.tris = [0, 1, 2, 0, 2, 3];
        quad.SetActive(true);
    }

    private static void BuildCrate()
    {
        var crate = new SceneObject(CrateName);
        crate.Transform.Position = new Vector3(6f, 0.5f, 0f);
        // A unit cube centred at y = 0.5, so its underside starts exactly on the floor's top at y
        // = 0.
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        Rigidbody body = crate.AddComponent<Rigidbody>();
        // The crate can be moved and can fall, but contact with the floor or a drag cannot tip it
        // over.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // The picture sits on a child, apart from the object that carries the collider and the
        // body, and moves along with it.
        var art = new SceneObject("Art", crate);
        Minigames.MinigameUi.Stretched(art, ArtCache.Sprite(CrateName, 100, 100, p => p.Box(50f, 50f, 90f, 90f, 12f, Palette.Orange)), Vector2.One, SceneNames.ObjectsSorting);
        crate.AddComponent<touch_test>();
    }

    private static void BuildCaster()
    {
        var caster = new SceneObject(CasterName);
        SM_effectCaster effects = caster.AddComponent<SM_effectCaster>();
        // The order sets the index under which the caster finds an effect: 0 is the spinner, 1 the
        // riser, 2 the burst.
        effects.fxObjects = [Spinner(caster), Riser(caster), Burst(caster)];
    }

    // The effect templates wait, switched off, under the caster; each copy removes itself.
    private static SceneObject Effect(SceneObject caster, string name, float seconds)
    {
        // Being a child of the caster, the template goes wherever the caster goes. It has to be
        // switched off before the timer is added, or the template itself would start counting down
        // and be removed.
        var fx = new SceneObject(name, caster);
        fx.SetActive(false);
        fx.AddComponent<SM_destroyThisTimed>().destroyTime = seconds;
        return fx;
    }

    private static SceneObject Spinner(SceneObject caster)
    {
        SceneObject fx = Effect(caster, "FxSpinner", 3f);
        Minigames.MinigameUi.Stretched(fx, ArtCache.Sprite("FxSpinner", 80, 80, p => p.Star(40f, 40f, 36f, 16f, Palette.Lilac)), new Vector2(0.8f, 0.8f), SceneNames.EffectsSorting);
        // Turns about z only, the axis out of the picture, so the star stays flat.
        fx.AddComponent<SM_rotateThis>().rotationSpeed = new Vector3(0f, 0f, 180f);
        return fx;
    }

    private static SceneObject Riser(SceneObject caster)
    {
        SceneObject fx = Effect(caster, "FxRiser", 2f);
        Minigames.MinigameUi.Stretched(fx, ArtCache.Sprite("FxRiser", 60, 60, p => p.Circle(30f, 30f, 26f, Palette.Orange)), new Vector2(0.6f, 0.6f), SceneNames.EffectsSorting);
        // Moves along the world's axes, whatever way the copy is turned.
        fx.AddComponent<SM_MoveThis>().local = false;
        return fx;
    }

    private static SceneObject Burst(SceneObject caster)
    {
        SceneObject fx = Effect(caster, "FxBurst", 1.5f);
        ParticleSystem particles = HouseStations.Particles(fx, Palette.Lilac);
        // The template is off, so nothing plays yet; the 20 particles burst out when a copy is
        // switched on. The copy's 1.5 seconds must leave them time to be seen.
        particles.PlayOnAwake = true;
        particles.BurstCount = 20;
        return fx;
    }
}
