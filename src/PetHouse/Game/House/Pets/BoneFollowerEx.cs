using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Skeletal;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// Pins its object to a bone of a skeleton each frame after all per-frame work: position, optionally
/// the bone's rotation, and a scale that is either the bone's own or a fixed custom one.
/// </summary>
public sealed class BoneFollowerEx : Behaviour
{
    private SkeletonAnimation? renderer;
    private SkeletonAnimation? subscribed;

    public string boneName = string.Empty;
    public bool followZPosition = true;
    public bool followBoneRotation = true;
    public bool followSkeletonFlip = true;
    public bool followLocalScale;
    public bool initializeOnAwake = true;

    /// <summary>The scale forced on the object whenever the bone's own scale is not followed.</summary>
    public Vector3 m_customScale = Vector3.One;

    public bool valid;
    public Bone? bone;
    public Transform? skeletonTransform;
    public bool skeletonTransformIsParent;

    /// <summary>The skeleton followed; assigning one starts the follower over on it.</summary>
    public SkeletonAnimation? skeletonRenderer
    {
        get => renderer;
        set
        {
            renderer = value;
            Initialize();
        }
    }

    public void Initialize()
    {
        bone = null;
        SkeletonAnimation? target = renderer;
        if (target == null)
        {
            valid = false;
            return;
        }

        valid = target.Valid;
        if (!valid)
        {
            return;
        }

        skeletonTransform = target.Transform;
        Unsubscribe();
        target.OnRebuild += HandleRebuild;
        subscribed = target;
        skeletonTransformIsParent = Transform.Parent == skeletonTransform;
        if (!string.IsNullOrEmpty(boneName))
        {
            bone = target.Skeleton!.FindBone(boneName);
        }
    }

    public bool SetBone(string name)
    {
        bone = renderer != null ? renderer.Skeleton?.FindBone(name) : null;
        if (bone is not null)
        {
            boneName = name;
            return true;
        }

        Log.Error("Bone not found: " + name, this);
        return false;
    }

    public void setCustomScale(float x, float y, float z) => m_customScale = new Vector3(x, y, z);

    public void setBoneFollowerScale(bool isFollower) => followLocalScale = isFollower;

    protected override void Awake()
    {
        if (initializeOnAwake)
        {
            Initialize();
        }
    }

    protected override void OnCloned(Component original)
    {
        // The copy subscribes on its own when it initialises; the original's subscription is not ours.
        subscribed = null;
        valid = false;
        bone = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void LateUpdate()
    {
        // A destroyed skeleton counts as none, so the follower waits instead of failing every frame.
        if (!valid || renderer == null || skeletonTransform == null)
        {
            Initialize();
            return;
        }

        if (bone is null)
        {
            if (string.IsNullOrEmpty(boneName) || !SetBone(boneName))
            {
                return;
            }
        }

        Bone followed = bone!;
        Transform own = Transform;
        bool flippedBone = followLocalScale && followed.ScaleX < 0f;
        if (skeletonTransformIsParent)
        {
            own.LocalPosition = new Vector3(followed.WorldX, followed.WorldY, followZPosition ? 0f : own.LocalPosition.Z);
            if (followBoneRotation)
            {
                float half = MathF.Atan2(followed.C, followed.A) / 2f;
                if (flippedBone)
                {
                    half += MathF.PI / 2f;
                }

                own.LocalRotation = new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
            }
        }
        else
        {
            Vector3 p = skeletonTransform.TransformPoint(new Vector3(followed.WorldX, followed.WorldY, 0f));
            float z = followZPosition ? p.Z : own.Position.Z;
            float r = followed.WorldRotationX;
            if (own.Parent is { } parent && IsMirrored(parent.LocalToWorldMatrix))
            {
                r = -r;
            }

            if (followBoneRotation)
            {
                Vector3 e = skeletonTransform.EulerAngles;
                if (flippedBone)
                {
                    r += 180f;
                }

                own.SetPositionAndRotation(new Vector3(p.X, p.Y, z), Rotation.Euler(e.X, e.Y, e.Z + r));
            }
            else
            {
                own.Position = new Vector3(p.X, p.Y, z);
            }
        }

        Vector3 scale = followLocalScale ? new Vector3(followed.ScaleX, followed.ScaleY, 1f) : m_customScale;
        if (followSkeletonFlip && renderer.Skeleton is { } skeleton && skeleton.ScaleX * skeleton.ScaleY < 0f)
        {
            scale.Y = -scale.Y;
        }

        own.LocalScale = scale;
    }

    // The 2 x 2 determinant is the same in either matrix layout, so row/column order does not matter here.
    private static bool IsMirrored(Matrix4x4 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;

    private void HandleRebuild(SkeletonAnimation _) => Initialize();

    private void Unsubscribe()
    {
        if (subscribed is not null)
        {
            subscribed.OnRebuild -= HandleRebuild;
            subscribed = null;
        }
    }
}
