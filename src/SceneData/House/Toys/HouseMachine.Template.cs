/*
 * Builds the breeding machine's scene template in code and registers it under the path that Build
 * later loads, so Register has to run first. BuildMachine makes one detached root, hangs the pods,
 * buttons, countdown and hint bubble under it through the helpers below, and stores the parts the
 * Machine component works with in its fields. MachineSkeleton supplies the body: it wraps the
 * machine's picture and one egg picture per kind in skeleton attachments and gives every animation
 * the same squash. The hint bubble takes its rows from the recipe table of the same class, so a
 * new recipe reaches it without a change here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.Art;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace SceneData.House.Toys;

// The breeding machine's template: its pods, start and scheme buttons, countdown, hint bubble and
// the egg it shows.
public static partial class HouseMachine
{
    public const string MachineTemplate = HouseTemplates.Folder + "MatchingMachine";
    public const string Pod1Name = "pod1_snap";
    public const string Pod2Name = "pod2_snap";

    public const string StartButtonName = "MachineStart";
    public const string SchemeButtonName = "MachineSchemeButton";
    public const string TimerName = "MachineTimer";
    public const string HintName = "MatchingHint";

    /// <summary>The skeleton slot that shows the coming egg: one attachment per kind, named after it.</summary>
    public const string EggSlot = "eggs";

    /// <summary>The machine's animations and their seconds.</summary>
    public static readonly (string Name, float Seconds)[] MachineAnimations =
    [
        ("idle", 1.5f), ("idle_question", 1.5f), ("correct", 1.2f), ("wrong", 1.2f), ("processing", 2f),
    ];

    /// <summary>
    /// Hands over BuildMachine as the factory for the MachineTemplate path. Build loads by the same
    /// constant, so the two cannot drift apart, but a load that comes before this call finds
    /// nothing registered here.
    /// </summary>
    public static void Register() => PackedResources.Register(MachineTemplate, BuildMachine);

    /// <summary>
    /// Assembles the whole machine under one root that belongs to no parent, and returns that root.
    /// The Machine component is added before the buttons, timer and touch target because they are
    /// given a reference to it or are stored in its fields.
    /// </summary>
    private static SceneObject BuildMachine()
    {
        SceneObject machineObject = SceneObject.CreateDetached("MatchingMachine");
        machineObject.Layer = SceneNames.ItemsLayerIndex;
        var skeletonObject = new SceneObject("Skeleton", machineObject);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(MachineSkeleton());
        // Must be one of the names in MachineAnimations, since MachineSkeleton makes animations
        // for those names only.
        skeleton.AnimationName = "idle";
        skeleton.SortingLayerName = SceneNames.ObjectsSorting;

        Machine machine = machineObject.AddComponent<Machine>();
        machine.skeleton = skeleton;
        machine.workingTime = HouseTuning.MachineWorkingSeconds;
        machine.cooldownTime = HouseTuning.MachineCooldownSeconds;
        (machine.pod1Snap, machine.pod1Collider) = Pod(machineObject, Pod1Name, -HouseTuning.MachinePodSpacing);
        (machine.pod2Snap, machine.pod2Collider) = Pod(machineObject, Pod2Name, HouseTuning.MachinePodSpacing);
        // The start button is handed the machine it acts on; the scheme button below gets no such
        // reference. The signs of 0.5 and -0.5 also matter inside WorldButton, which uses them to
        // pick the side each touch area grows towards.
        WorldButton<ButtonMachineStart>(machineObject, StartButtonName, "Start", HouseTuning.Play, 0.5f).machine = machine;
        WorldButton<ButtonMachineScheme>(machineObject, SchemeButtonName, "?", HouseTuning.Button, -0.5f);
        machine.timer = MachineTimer(machineObject);
        machine.matchingHint = HintBubble(machineObject);

        var clouds = new SceneObject("TransformClouds", machineObject);
        // Centred 1.5 units up, over the upper half of the two-unit-high body, and drawn in the
        // effects layer rather than the objects layer the body and pods use.
        clouds.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.1f);
        SpriteRenderer cloudArt = clouds.AddComponent<SpriteRenderer>();
        cloudArt.Sprite = Props.Cloud(160, 100);
        cloudArt.SortingLayerName = SceneNames.EffectsSorting;
        machine.transformClouds = clouds;

        BoxCollider2D touch = machineObject.AddComponent<BoxCollider2D>();
        // With the offset below this covers x from -0.6 to 0.6 and y from 0 to 2: the full height
        // of the drawn body but only the middle half of its 2.4 units of width.
        touch.Size = new Vector2(1.2f, 2f);
        touch.Offset = new Vector2(0f, 1f);
        Touchable touchable = machineObject.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = machine;
        touchable.myCollider = touch;
        return machineObject;
    }

    // A pod: where a dropped pet snaps to, named and tagged as the drop code looks for it.
    private static (Transform, Collider2D) Pod(SceneObject machine, string name, float x)
    {
        // The name tells the two pods apart, while the tag is the same for both. Returning the
        // transform and the collider together lets BuildMachine fill a pod's two machine fields
        // from one call, so they cannot come from different pods.
        var pod = new SceneObject(name, machine) { Tag = SceneNames.MachinePodTag, Layer = SceneNames.ItemsLayerIndex };
        pod.Transform.LocalPosition = new Vector3(x, 0.4f, 0f);
        SpriteRenderer art = pod.AddComponent<SpriteRenderer>();
        art.Sprite = Props.Pod(100, 120);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        // One above the body's default order in the same sorting layer, so the pod is not hidden
        // by the machine.
        art.SortingOrder = 1;
        BoxCollider2D collider = pod.AddComponent<BoxCollider2D>();
        // The drop area is the pod as drawn.
        collider.Size = new Vector2(1f, 1.2f);
        return (pod.Transform, collider);
    }

    // A button on the machine's front, drawn over its body; it clicks through the world touch routing.
    private static T WorldButton<T>(SceneObject machine, string name, string label, Color color, float x) where T : PetHouse.Game.Infrastructure.Touches.Button, new()
    {
        var go = new SceneObject(name, machine) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.LocalPosition = new Vector3(x, 0.35f, 0f);
        SpriteRenderer art = go.AddComponent<SpriteRenderer>();
        // The label only picks the icon here, and no text is drawn from it: "?" gives the heart
        // and any other label gives the play sign. A third button with its own icon needs a new
        // case.
        art.Sprite = Icons.Button(label == "?" ? Icon.Heart : Icon.Play, color, 80, 50);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        art.SortingOrder = 1;
        // The picture is smaller than a finger on a phone: the touch area is a finger's size, reaching
        // outward from the machine's middle so the two buttons' areas meet there and do not overlap.
        BoxCollider2D collider = go.AddComponent<BoxCollider2D>();
        // Never narrower than 0.8 units, and wider when FingerUnits is larger; the height below
        // works the same way from 0.5.
        float width = MathF.Max(0.8f, HouseTuning.FingerUnits);
        collider.Size = new Vector2(width, MathF.Max(0.5f, HouseTuning.FingerUnits));
        // Shifts the area outward by as much as half its width exceeds the button's distance from
        // the middle. With x = 0.5 and a width of 1.2, the shift is 0.6 - 0.5 = 0.1, so the area
        // runs from 0 to 1.2 and stops at the middle. With a width of 0.8 the difference is
        // negative, Max turns it into 0, and the area stays centred on the button, from 0.1 to
        // 0.9.
        collider.Offset = new Vector2(MathF.Sign(x) * MathF.Max(0f, (width / 2f) - MathF.Abs(x)), 0f);
        T button = go.AddComponent<T>();
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Button;
        touchable.button = button;
        touchable.myCollider = collider;
        return button;
    }

    // The countdown over the machine while it works; it adds its own touch box when it first runs.
    private static Timer MachineTimer(SceneObject machine)
    {
        var holder = new SceneObject("TimerHolder", machine);
        holder.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        var timerObject = new SceneObject(TimerName, holder) { Layer = SceneNames.ItemsLayerIndex };
        Timer timer = timerObject.AddComponent<Timer>();
        // Marks this as the machine's countdown; the Timer type is shared, so the flag has to be
        // set on this instance.
        timer.matchingTimer = true;
        var box = new SceneObject("Box", timerObject);
        SpriteRenderer boxArt = box.AddComponent<SpriteRenderer>();
        boxArt.Sprite = HouseTemplates.TimerPlate("MachineTimerBox", new Color(1f, 1f, 1f, 0.8f), 160, 48);
        boxArt.SortingLayerName = SceneNames.EffectsSorting;
        timer.box = box;
        timer.timerText = WorldLabel(timerObject, new Vector2(160f, 48f), 32);
        var bar = new SceneObject("Bar", timerObject);
        bar.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var fill = new SceneObject("Progress", bar);
        SpriteRenderer fillArt = fill.AddComponent<SpriteRenderer>();
        fillArt.Sprite = HouseTemplates.TimerPlate("TimerFill", HouseTuning.Play, 160, 10);
        fillArt.SortingLayerName = SceneNames.EffectsSorting;
        // The timer gets the transform of the fill, not of the bar around it, so changes to the
        // fill leave the bar's own offset of -0.3 alone.
        timer.progressBar = fill.Transform;
        // No collider is assigned to this touch target, unlike the others in the template, because
        // the timer brings its own box later.
        Touchable touchable = timerObject.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Timer;
        touchable.timer = timer;
        return timer;
    }

    // A text drawn in the room: a small canvas of its own, one canvas pixel a hundredth of a unit.
    internal static Text WorldLabel(SceneObject parent, Vector2 size, int fontSize)
    {
        // The rect is made first and passed to the constructor, so the object has it as its
        // transform from the start and the size and scale can be set through it.
        var rect = new RectTransform();
        var canvasObject = new SceneObject("Label", parent, rect) { Layer = SceneNames.ItemsLayerIndex };
        rect.SizeDelta = size;
        // Scales the canvas down to room units: the timer's label of 160 by 48 becomes 1.6 by 0.48
        // units, the same as its plate. Font sizes are in canvas pixels too, so 32 comes out about
        // 0.32 units high.
        rect.LocalScale = new Vector3(0.01f);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingLayerName = SceneNames.EffectsSorting;
        // Above the plates and hint pictures in the effects layer, which use orders 0 and 1, so
        // the text stays readable on top of them.
        canvas.SortingOrder = 2;
        RectTransform textRect = Ui.Filling("Text", canvasObject);
        textRect.SceneObject.Layer = SceneNames.ItemsLayerIndex;
        return Ui.Label(textRect, string.Empty, fontSize, Color.Black);
    }

    // The bubble beside the machine: parent, parent, the egg they make. It floats below the band the
    // pan arrows ride in, so panning never slides it under an arrow.
    private static PopupMatchingHint HintBubble(SceneObject machine)
    {
        var go = new SceneObject(HintName, machine) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.LocalPosition = new Vector3(3.2f, 2f, 0f);
        SpriteRenderer bubble = go.AddComponent<SpriteRenderer>();
        // The box is centred in the 230 by 100 picture and is 6 pixels smaller each way, which
        // leaves a 3-pixel margin for the outline.
        bubble.Sprite = ArtCache.Sprite("HintBubble", 230, 100, p =>
        {
            p.Line = 3f;
            p.Shading = 0f;
            p.Box(115f, 50f, 224f, 94f, 40f, Palette.White);
        });
        bubble.SortingLayerName = SceneNames.EffectsSorting;
        var pictures = new SceneObject("Pictures", go);
        MatchingHintObject hintObject = pictures.AddComponent<MatchingHintObject>();
        hintObject.animal1 = HintPicture(pictures, "Parent1", -0.75f, PopupMatchingHint.animalScale);
        hintObject.animal2 = HintPicture(pictures, "Parent2", 0f, PopupMatchingHint.animalScale);
        hintObject.result = HintPicture(pictures, "Result", 0.75f, PopupMatchingHint.eggScale);
        PopupMatchingHint hint = go.AddComponent<PopupMatchingHint>();
        hint.hintObject = hintObject;
        // The rows carry both an adult and an egg picture for each parent, but only an egg for the
        // result. They follow the order of Recipes.
        hint.hintData = HintRows();
        return hint;
    }

    /// <summary>
    /// Makes a renderer with its place and scale but no sprite; the pictures themselves are in the
    /// popup's hint rows. Order 1 keeps it in front of the bubble.
    /// </summary>
    private static SpriteRenderer HintPicture(SceneObject parent, string name, float x, float scale)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        go.Transform.LocalScale = new Vector3(scale);
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SceneNames.EffectsSorting;
        renderer.SortingOrder = 1;
        return renderer;
    }

    /// <summary>
    /// Builds the skeleton from sprites at run time. The body bone sits 1 unit up and carries a
    /// picture 2 units high, so the machine stands with its foot at the root. The egg bone hangs
    /// from the body bone, 0.45 higher, so the egg moves along with the squash.
    /// </summary>
    private static SkeletonData MachineSkeleton()
    {
        const int pixels = 128;
        Sprite art = Props.Machine(pixels);
        var b = new SkeletonBuilder("machine")
            .DefaultMix(0.1f)
            .Bone("root")
            .Bone("body", "root", 0f, 1f)
            .Bone("egg", "body", 0f, 0.45f)
            .Slot("body", "body", "body")
            .Slot(EggSlot, "egg")
            .Page("machine", pixels, pixels, new Material("Skelo/Skeleton", "machine") { MainTexture = art.Texture })
            .Region("machine", 0, 0, pixels, pixels)
            .RegionAttachment("default", "body", "body", 2.4f, 2f, "machine");

        // The coming egg, empty until a pair that makes a new kind sits in the pods.
        foreach (AnimalTypes kind in KindColours.Kinds)
        {
            // The kind's name is the attachment's name in the egg slot, so an egg is shown by
            // setting the slot to, say, "cat". Pages and regions add the slot name in front,
            // giving "eggscat", which keeps them distinct from the machine's own page.
            string name = kind.ToString();
            Sprite egg = EggPicture(kind);
            b.Page(EggSlot + name, egg.Texture.Width, egg.Texture.Height, new Material("Skelo/Skeleton", EggSlot + name) { MainTexture = egg.Texture })
                .Region(EggSlot + name, 0, 0, egg.Texture.Width, egg.Texture.Height)
                .RegionAttachment("default", EggSlot, name, 0.6f, 0.76f, EggSlot + name);
        }
        foreach ((string name, float seconds) in MachineAnimations)
        {
            // Widens the body to 1.05 and flattens it to 0.95 at half time, then returns to the
            // starting scale, so a loop has no jump. For "processing", which lasts 2 seconds, the
            // squash peaks at 1 second.
            b.Animation(name, seconds, keys => keys.Scale("body", (0f, 1f, 1f), (seconds * 0.5f, 1.05f, 0.95f), (seconds, 1f, 1f)));
        }

        return b.Build();
    }
}
