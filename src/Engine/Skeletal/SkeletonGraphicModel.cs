using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// The data and pose side of a skeleton shown in the UI: a UI graphic owns one, advances it each
/// frame and calls <see cref="Emit"/> from its own drawing, with the rectangle's matrix. Data is
/// in skeleton units; <see cref="UnitsToPixels"/> scales it to the canvas.
/// </summary>
public sealed class SkeletonGraphicModel
{
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    public string? InitialSkinName { get; set; }

    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Tint of the whole skeleton; its alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn instead of every atlas page texture, when set.</summary>
    public Texture? OverrideTexture { get; set; }

    public float UnitsToPixels { get; set; } = 100f;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool Valid => Skeleton is not null;

    public event Action<SkeletonGraphicModel>? OnRebuild;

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
            return;
        }

        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkinName) && InitialSkinName != "default")
        {
            Skeleton.SetSkin(InitialSkinName);
            Skeleton.SetSlotsToSetupPose();
        }

        AnimationState = new AnimationState(stateData);
        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }

        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        OnRebuild?.Invoke(this);
    }

    public void Update(float deltaTime)
    {
        if (Skeleton is null || AnimationState is null)
        {
            return;
        }

        AnimationState.Update(deltaTime * TimeScale);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Appends the skeleton's items under <paramref name="rectToWorld"/>; <paramref name="stamp"/> sets UI order and clipping.</summary>
    public int Emit(DrawList list, Matrix4x4 rectToWorld, EngineObject? source, Action<DrawItem>? stamp = null, float parentAlpha = 1f)
    {
        if (Skeleton is null)
        {
            return 0;
        }

        Matrix4x4 world = Matrix4x4.CreateScale(UnitsToPixels, UnitsToPixels, 1f) * rectToWorld;
        Color tint = Color with { A = Color.A * parentAlpha };
        return SkeletonDrawing.Emit(Skeleton, list, world, tint, source, stamp, OverrideTexture);
    }
}
