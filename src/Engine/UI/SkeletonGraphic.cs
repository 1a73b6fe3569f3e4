using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// A skeleton drawn in a canvas: owns a <see cref="SkeletonGraphicModel"/>, made on creation,
/// advanced each frame and emitted in the canvas's order under the rectangle's matrix. Its
/// colour (with any transition tint) tints the whole skeleton.
/// </summary>
public class SkeletonGraphic : Graphic
{
    public SkeletonGraphicModel Model { get; } = new();

    public SkeletonDataAsset? SkeletonDataAsset
    {
        get => Model.SkeletonDataAsset;
        set => Model.SkeletonDataAsset = value;
    }

    public string? InitialSkinName
    {
        get => Model.InitialSkinName;
        set => Model.InitialSkinName = value;
    }

    public string? StartingAnimation
    {
        get => Model.StartingAnimation;
        set => Model.StartingAnimation = value;
    }

    public bool StartingLoop
    {
        get => Model.StartingLoop;
        set => Model.StartingLoop = value;
    }

    public float TimeScale
    {
        get => Model.TimeScale;
        set => Model.TimeScale = value;
    }

    public bool UnscaledTime { get; set; }

    public Texture? OverrideTexture
    {
        get => Model.OverrideTexture;
        set => Model.OverrideTexture = value;
    }

    public Skeleton? Skeleton => Model.Skeleton;

    public AnimationState? AnimationState => Model.AnimationState;

    public bool Valid => Model.Valid;

    public void Initialize(bool overwrite = false) => Model.Initialize(overwrite);

    /// <summary>Applies the current animation state and poses the bones now, without advancing time.</summary>
    public void UpdateMesh()
    {
        if (Model.Skeleton is { } skeleton && Model.AnimationState is { } state)
        {
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
        }
    }

    protected internal override void Awake() => Initialize();

    internal override bool ReadAhead() => SkeletonDataAsset?.ReadAhead() ?? false;

    protected internal override void Update() => Model.Update(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal override void Populate(DrawList list, in UiDrawContext context)
    {
        if (!Model.Valid)
        {
            return;
        }

        Model.Color = Color * TransitionTint;

        // The order fields are stamped once the items are in, which spares a closure per frame.
        int first = list.Items.Count;
        Model.Emit(list, Transform.LocalToWorldMatrix, this, parentAlpha: context.Alpha);
        for (int i = first; i < list.Items.Count; i++)
        {
            DrawItem item = list.Items[i];
            item.SortingLayerRank = context.LayerRank;
            item.SortingOrder = context.Order;
            item.Distance = context.Distance;
            item.Clip = context.Clip;
        }
    }
}
