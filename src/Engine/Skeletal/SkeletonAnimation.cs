using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton in the world: made from shared data on creation, advanced and posed each frame,
/// drawn as each slot's region at its bone's transform.
/// </summary>
public class SkeletonAnimation : Renderer
{
    private bool warnedInvalid;

    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>Skin selected when the skeleton is built; none keeps the default skin.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>Animation started on track 0 when the skeleton is built.</summary>
    public string? AnimationName { get; set; }

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Advance on unscaled time.</summary>
    public bool UnscaledTime { get; set; }

    public bool InitialFlipX { get; set; }

    public bool PremultipliedVertexColors { get; set; }

    /// <summary>Replaces atlas materials when drawing (per renderer, the data stays shared).</summary>
    public Dictionary<Material, Material> CustomMaterialOverride { get; } = new();

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>The skeleton was built from readable data.</summary>
    public bool Valid => Skeleton is not null;

    /// <summary>After the skeleton was (re)built.</summary>
    public event Action<SkeletonAnimation>? OnRebuild;

    /// <summary>After each advance and pose: bone followers read the bones here.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    internal override bool ReadAhead() => SkeletonDataAsset?.ReadAhead() ?? false;

    /// <summary>Builds the skeleton and state from the data; again only when <paramref name="overwrite"/> or not built yet.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (Valid && !overwrite)
        {
            return;
        }

        Skeleton = null;
        AnimationState = null;
        SkeletonData? data = SkeletonDataAsset?.GetSkeletonData();
        AnimationStateData? stateData = SkeletonDataAsset?.GetAnimationStateData();
        if (data is null || stateData is null)
        {
            if (!warnedInvalid)
            {
                warnedInvalid = true;
                Logging.Log.Warning($"Skeleton of '{Name}' has no usable data", this);
            }

            return;
        }

        Skeleton = new Skeleton(data) { ScaleX = InitialFlipX ? -1f : 1f };
        if (!string.IsNullOrEmpty(InitialSkinName) && InitialSkinName != "default")
        {
            Skeleton.SetSkin(InitialSkinName);
        }

        Skeleton.SetSlotsToSetupPose();
        AnimationState = new AnimationState(stateData);
        if (!string.IsNullOrEmpty(AnimationName))
        {
            AnimationState.SetAnimation(0, AnimationName, Loop);
        }

        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        OnRebuild?.Invoke(this);
    }

    /// <summary>Drops the animation state's tracks and returns the skeleton to its setup pose.</summary>
    public void ClearState()
    {
        AnimationState?.ClearTracks();
        Skeleton?.SetToSetupPose();
        Skeleton?.UpdateWorldTransform();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Update(float deltaTime)
    {
        if (Skeleton is null || AnimationState is null)
        {
            return;
        }

        AnimationState.Update(deltaTime * TimeScale);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        UpdateComplete?.Invoke(this);

        // The pose's box is read later in the frame for this pose (the touch area, the view's
        // cull): worked out now, while the bones just posed are in the cache. Read after every
        // other pet's pose, a crowd's boxes fetched each pet's bones from memory again.
        _ = PoseBox();
    }

    protected internal override void Awake() => Initialize();

    protected internal override void Update() => Update(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void OnCloned(Component original)
    {
        // The copy needs a skeleton and state of its own, built when it wakes.
        Skeleton = null;
        AnimationState = null;
        OnRebuild = null;
        UpdateComplete = null;
    }

    public override Bounds Bounds
    {
        get
        {
            Vector3 origin = Transform.Position;
            if (Skeleton is null)
            {
                return new Bounds(origin, Vector3.Zero);
            }

            Matrix4x4 world = Transform.LocalToWorldMatrix;
            if (world.M12 != 0f || world.M13 != 0f || world.M21 != 0f || world.M23 != 0f)
            {
                var turned = new WorldBox(world, new Vector2(Skeleton.X, Skeleton.Y));
                EachPoint(Skeleton, ref turned);
                return turned.Bounds;
            }

            // Unturned (a pet only moves, scales and flips): the box is found in skeleton space and
            // only its two corners go to the world. Touch areas read these bounds every frame.
            return UnturnedBounds(PoseBox(), world);
        }
    }

    private static Bounds UnturnedBounds(in PoseBoxes box, in Matrix4x4 world)
    {
        Vector3 a = Vector3.Transform(new Vector3(box.Min, 0f), world);
        Vector3 b = Vector3.Transform(new Vector3(box.Max, 0f), world);
        return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
    }

    /// <summary>
    /// The box of the pose in skeleton space, kept until the pose, the skeleton or any region's
    /// placement changes: the touch area reads it after the pose and the picture again for the
    /// same pose.
    /// </summary>
    private PoseBoxes PoseBox()
    {
        Skeleton skeleton = Skeleton!;
        int edits = RegionAttachment.Edits;
        if (!ReferenceEquals(boxOf, skeleton) || boxPose != skeleton.PoseVersion || boxEdits != edits)
        {
            var box = new SkeletonBox(new Vector2(skeleton.X, skeleton.Y));
            EachPoint(skeleton, ref box);
            poseBox = new PoseBoxes(box.Min, box.Max, box.Regions, box.Meshes);
            boxOf = skeleton;
            boxPose = skeleton.PoseVersion;
            boxEdits = edits;
        }

        return poseBox;
    }

    private Skeleton? boxOf;
    private int boxPose;
    private int boxEdits;
    private PoseBoxes poseBox;

    /// <summary>The pose's box in skeleton space, with how many regions and meshes it shows.</summary>
    private readonly record struct PoseBoxes(Vector2 Min, Vector2 Max, int Regions, int Meshes);

    /// <summary>Every region's corners and every other slot's bone, in skeleton space.</summary>
    private static void EachPoint<T>(Skeleton skeleton, ref T into) where T : struct, ISkeletonPoints
    {
        Slot[] slots = skeleton.AllSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            Slot slot = slots[i];
            if (slot.Attachment is RegionAttachment region)
            {
                // SkeletonDrawing.RegionInSkeleton's six terms, without the matrix around them.
                ref readonly Matrix4x4 p = ref region.PlacementInBone;
                Bone bone = slot.Bone;
                float a = bone.A, b = bone.B, c = bone.C, d = bone.D;
                var m = new FlatTransform(
                    p.M11 * a + p.M12 * b, p.M11 * c + p.M12 * d,
                    p.M21 * a + p.M22 * b, p.M21 * c + p.M22 * d,
                    p.M41 * a + p.M42 * b + bone.WorldX, p.M41 * c + p.M42 * d + bone.WorldY);
                Rect r = region.LocalRect;
                into.Add(m.Apply(r.XMin, r.YMin));
                into.Add(m.Apply(r.XMax, r.YMin));
                into.Add(m.Apply(r.XMin, r.YMax));
                into.Add(m.Apply(r.XMax, r.YMax));
                into.Region();
            }
            else
            {
                into.Add(new Vector2(slot.Bone.WorldX, slot.Bone.WorldY));
                if (slot.Attachment is MeshAttachment)
                {
                    into.Mesh();
                }
            }
        }
    }

    private interface ISkeletonPoints
    {
        void Add(Vector2 point);

        /// <summary>The last four points were a region's corners.</summary>
        void Region();

        /// <summary>The last point was a mesh's bone.</summary>
        void Mesh();
    }

    /// <summary>The box of the points in skeleton space.</summary>
    private struct SkeletonBox(Vector2 first) : ISkeletonPoints
    {
        public Vector2 Min = first;
        public Vector2 Max = first;
        public int Regions;
        public int Meshes;

        public void Add(Vector2 point)
        {
            Min = Vector2.Min(Min, point);
            Max = Vector2.Max(Max, point);
        }

        public void Region() => Regions++;

        public void Mesh() => Meshes++;
    }

    /// <summary>The world box of the points, each taken to the world: what a turned skeleton needs.</summary>
    private struct WorldBox(Matrix4x4 world, Vector2 first) : ISkeletonPoints
    {
        private readonly Matrix4x4 world = world;

        public Bounds Bounds = new(Vector3.Transform(new Vector3(first, 0f), world), Vector3.Zero);

        public void Add(Vector2 point) => Bounds = Bounds.Encapsulate(Vector3.Transform(new Vector3(point, 0f), world));

        public readonly void Region()
        {
        }

        public readonly void Mesh()
        {
        }
    }

    /// <summary>A flat 2D transform as its matrix's six terms (row vectors, like the engine's matrices).</summary>
    private readonly record struct FlatTransform(float M11, float M12, float M21, float M22, float M41, float M42)
    {
        public Vector2 Apply(float x, float y) => new(x * M11 + y * M21 + M41, x * M12 + y * M22 + M42);
    }

    protected internal override void Collect(DrawList list, Camera camera)
    {
        if (Skeleton is null)
        {
            return;
        }

        // A skeleton wholly beside the view (most pets of a scrolling room) is left out at once: each
        // of its regions lies inside its box, so each would be left out on its own. Meshes are not
        // in the box, and the box must clear the view by a margin that rounding cannot cross.
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        if (world.M12 == 0f && world.M13 == 0f && world.M21 == 0f && world.M23 == 0f)
        {
            PoseBoxes box = PoseBox();
            if (box.Meshes == 0 && list.LeavesOut(UnturnedBounds(box, world), box.Regions))
            {
                return;
            }
        }

        // The order fields are stamped once the items are in, which spares a closure per frame.
        int first = list.Items.Count;
        SkeletonDrawing.Emit(Skeleton, list, world, Color.White, this,
            materialOverrides: CustomMaterialOverride.Count > 0 ? CustomMaterialOverride : null, cull: true);
        StampOrder(list, first, camera);
    }
}
