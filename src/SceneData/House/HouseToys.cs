using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;

namespace SceneData.House;

/// <summary>The breeding machine's template with its two pods, and the bath on the house floor.</summary>
public static class HouseToys
{
    public const string MachineTemplate = HouseTemplates.Folder + "MatchingMachine";
    public const string Pod1Name = "pod1_snap";
    public const string Pod2Name = "pod2_snap";
    public const string BathName = "Bath";

    /// <summary>The machine's animations and their seconds.</summary>
    public static readonly (string Name, float Seconds)[] MachineAnimations =
    [
        ("idle", 1.5f), ("idle_question", 1.5f), ("correct", 1.2f), ("wrong", 1.2f), ("processing", 2f),
    ];

    public static void Register() => PackedResources.Register(MachineTemplate, BuildMachine);

    public static void Build(World world, SceneObject parent)
    {
        world.prefabMatchingMachine = HouseTemplates.Load(MachineTemplate);
        world.stations.Add(BuildBath(parent));
    }

    private static SceneObject BuildMachine()
    {
        SceneObject machineObject = SceneObject.CreateDetached("MatchingMachine");
        machineObject.Layer = SceneNames.ItemsLayerIndex;
        var skeletonObject = new SceneObject("Skeleton", machineObject);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(MachineSkeleton());
        skeleton.AnimationName = "idle";
        skeleton.SortingLayerName = SceneNames.ObjectsSorting;

        Machine machine = machineObject.AddComponent<Machine>();
        machine.skeleton = skeleton;
        machine.workingTime = HouseTuning.MachineWorkingSeconds;
        machine.cooldownTime = HouseTuning.MachineCooldownSeconds;
        (machine.pod1Snap, machine.pod1Collider) = Pod(machineObject, Pod1Name, -HouseTuning.MachinePodSpacing);
        (machine.pod2Snap, machine.pod2Collider) = Pod(machineObject, Pod2Name, HouseTuning.MachinePodSpacing);

        var clouds = new SceneObject("TransformClouds", machineObject);
        clouds.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.1f);
        SpriteRenderer cloudArt = clouds.AddComponent<SpriteRenderer>();
        cloudArt.Sprite = PlaceholderArt.Create("Poof", Color.White, 160, 100, PlaceholderShape.Circle);
        cloudArt.SortingLayerName = SceneNames.EffectsSorting;
        machine.transformClouds = clouds;

        BoxCollider2D touch = machineObject.AddComponent<BoxCollider2D>();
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
        var pod = new SceneObject(name, machine) { Tag = SceneNames.MachinePodTag, Layer = SceneNames.ItemsLayerIndex };
        pod.Transform.LocalPosition = new Vector3(x, 0.4f, 0f);
        SpriteRenderer art = pod.AddComponent<SpriteRenderer>();
        art.Sprite = PlaceholderArt.Create("Pod", new Color(0.6f, 0.85f, 1f, 0.8f), 100, 120, PlaceholderShape.RoundedRectangle);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        BoxCollider2D collider = pod.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1f, 1.2f);
        collider.Offset = new Vector2(0f, 0.6f);
        return (pod.Transform, collider);
    }

    private static SkeletonData MachineSkeleton()
    {
        const int pixels = 128;
        Sprite art = PlaceholderArt.Create("Machine", HouseTuning.Machine, pixels, pixels, PlaceholderShape.RoundedRectangle);
        var b = new SkeletonBuilder("machine")
            .DefaultMix(0.1f)
            .Bone("root")
            .Bone("body", "root", 0f, 1f)
            .Slot("body", "body", "body")
            .Page("machine", pixels, pixels, new Material("Skelo/Skeleton", "machine") { MainTexture = art.Texture })
            .Region("machine", 0, 0, pixels, pixels)
            .RegionAttachment("default", "body", "body", 2.4f, 2f, "machine");
        foreach ((string name, float seconds) in MachineAnimations)
        {
            b.Animation(name, seconds, keys => keys.Scale("body", (0f, 1f, 1f), (seconds * 0.5f, 1.05f, 0.95f), (seconds, 1f, 1f)));
        }

        return b.Build();
    }

    private static SceneObject BuildBath(SceneObject parent)
    {
        var go = new SceneObject(BathName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = HouseTuning.BathPosition;
        var art = new SceneObject("Art", go) { Layer = go.Layer };
        art.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = PlaceholderArt.Create("Bath", HouseTuning.Bath, 200, 100, PlaceholderShape.RoundedRectangle);
        renderer.SortingLayerName = SceneNames.ObjectsSorting;

        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(2f, 1f, 1f);
        body.Center = new Vector3(0f, 0.5f, 0f);
        ToyBath bath = go.AddComponent<ToyBath>();
        bath.toy_type = ToyType.Bath;
        bath.myCollider = body;
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        bath.toySnapPosition = seat.Transform;
        var jump = new SceneObject("JumpOut", go);
        jump.Transform.LocalPosition = new Vector3(-1.6f, 0f, 0f);
        bath.jumpLocation = jump.Transform;

        BoxCollider2D touch = go.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(2f, 1.2f);
        touch.Offset = new Vector2(0f, 0.6f);
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = bath;
        touchable.myCollider = touch;
        return go;
    }
}
