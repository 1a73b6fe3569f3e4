/*
 * Copies a bone's pose onto this object's transform whenever the followed component raises
 * UpdateComplete, and again in LateUpdate. OnEnable subscribes, resolves the bone by name and
 * places the object; OnDisable drops the subscriptions. The resolved Bone is cached and looked up
 * again on a rebuild, when the component is swapped, or when the skeleton returns a different
 * instance for its name. Changing BoneName alone has no effect until Initialize runs again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Skeletal;

/// <summary>Keeps this object on a bone of a skeleton component: position, and rotation when asked.</summary>
public class BoneFollower : Behaviour
{
    /// <summary>
    /// The component whose events are hooked, held apart from the settable property so that the old
    /// one can still be unhooked after a swap.
    /// </summary>
    private SkeletonAnimation? subscribed;
    /// <summary>
    /// The last name warned about, so that repeated failed lookups of it log once.
    /// </summary>
    private string? missingBone;

    public SkeletonAnimation? SkeletonAnimation { get; set; }

    public string? BoneName { get; set; }

    public bool FollowBoneRotation { get; set; } = true;

    public bool FollowZPosition { get; set; } = true;

    /// <summary>Mirrors this object's x scale with the skeleton's horizontal flip.</summary>
    public bool FollowSkeletonFlip { get; set; }

    public Bone? Bone { get; private set; }

    public bool Valid => Bone is not null && SkeletonAnimation is not null;

    /// <summary>Finds the bone again (after the skeleton was rebuilt or the bone name changed).</summary>
    public void Initialize()
    {
        Bone = null;
        if (SkeletonAnimation is null || !SkeletonAnimation.Valid || string.IsNullOrEmpty(BoneName))
        {
            return;
        }

        Bone = SkeletonAnimation.Skeleton!.FindBone(BoneName);
        if (Bone is null && missingBone != BoneName)
        {
            missingBone = BoneName;
            Log.Warning($"Bone not found: {BoneName}", this);
        }
    }

    protected internal override void OnEnable()
    {
        Subscribe();
        Initialize();
        Follow();
    }

    protected internal override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.UpdateComplete -= OnSkeletonUpdated;
            subscribed.OnRebuild -= OnSkeletonRebuilt;
            subscribed = null;
        }
    }

    protected internal override void LateUpdate()
    {
        // The property can change at any time; unhooking must come first, because Subscribe
        // overwrites the only reference to the old component. A change to null also clears Bone
        // through Initialize.
        if (!ReferenceEquals(subscribed, SkeletonAnimation))
        {
            OnDisable();
            Subscribe();
            Initialize();
        }

        Follow();
    }

    private void Subscribe()
    {
        if (SkeletonAnimation is null)
        {
            return;
        }

        subscribed = SkeletonAnimation;
        subscribed.UpdateComplete += OnSkeletonUpdated;
        subscribed.OnRebuild += OnSkeletonRebuilt;
    }

    private void OnSkeletonRebuilt(SkeletonAnimation _) => Initialize();

    private void OnSkeletonUpdated(SkeletonAnimation _) => Follow();

    private void Follow()
    {
        if (SkeletonAnimation is null || !SkeletonAnimation || Bone is null)
        {
            return;
        }

        // Catches a skeleton that now holds another Bone under this name, whose predecessor would
        // no longer be posed.
        if (!ReferenceEquals(Bone, SkeletonAnimation.Skeleton?.FindBone(Bone.Name)))
        {
            Initialize();
            if (Bone is null)
            {
                return;
            }
        }

        Transform skeletonTransform = SkeletonAnimation.Transform;
        Vector3 local = new(Bone.WorldX, Bone.WorldY, 0f);
        float rotation = Bone.WorldRotationX;
        // For a direct child of the skeleton's object, skeleton space is the local space, so the
        // bone's values are assigned without conversion.
        if (Transform.Parent == skeletonTransform)
        {
            Transform.LocalPosition = FollowZPosition ? local : local with { Z = Transform.LocalPosition.Z };
            if (FollowBoneRotation)
            {
                Transform.LocalRotation = Rotation.Euler(0f, 0f, rotation);
            }
        }
        else
        {
            Vector3 world = skeletonTransform.TransformPoint(local);
            Transform.Position = FollowZPosition ? world : world with { Z = Transform.Position.Z };
            if (FollowBoneRotation)
            {
                Transform.Rotation = skeletonTransform.Rotation * Rotation.Euler(0f, 0f, rotation);
            }
        }

        if (FollowSkeletonFlip && SkeletonAnimation.Skeleton is { } skeleton)
        {
            Vector3 scale = Transform.LocalScale;
            // Flips on both axes cancel: -1 and -1 give 1, while -1 and 1 give -1. A zero scale
            // counts as unflipped, and Abs keeps repeated calls from toggling the sign.
            float sign = MathF.Sign(skeleton.ScaleX) * MathF.Sign(skeleton.ScaleY);
            Transform.LocalScale = scale with { X = MathF.Abs(scale.X) * (sign < 0 ? -1f : 1f) };
        }
    }
}
