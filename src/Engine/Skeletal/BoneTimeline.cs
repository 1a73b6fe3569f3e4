namespace Engine.Skeletal;

/// <summary>What a bone timeline keys.</summary>
public enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
}

/// <summary>
/// Rotation (degrees added to the setup rotation), translation (added to the setup position) or
/// scale (multiplying the setup scale) of one bone.
/// </summary>
public sealed class BoneTimeline : Timeline
{
    public BoneTimeline(BoneProperty property, int boneIndex, int frameCount)
        : base(frameCount)
    {
        Property = property;
        BoneIndex = boneIndex;
        X = new float[frameCount];
        Y = new float[frameCount];
    }

    public BoneProperty Property { get; }

    public int BoneIndex { get; }

    /// <summary>Rotation keys use X only.</summary>
    public float[] X { get; }

    public float[] Y { get; }

    public void SetFrame(int frame, float time, float x, float y = 0f)
    {
        Times[frame] = time;
        X[frame] = x;
        Y[frame] = y;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend, MixDirection direction)
    {
        Bone[] bones = skeleton.AllBones;
        if (BoneIndex >= bones.Length)
        {
            return;
        }

        Bone bone = bones[BoneIndex];
        BoneData setup = bone.Data;
        (int frame, float percent) = Locate(time);
        if (frame < 0)
        {
            if (blend == MixBlend.Setup)
            {
                bone.SetToSetupPose();
            }

            return;
        }

        float x = X[frame];
        float y = Y[frame];
        if (frame < FrameCount - 1)
        {
            if (Property == BoneProperty.Rotate)
            {
                x += Mathematics.MathX.DeltaAngle(x, X[frame + 1]) * percent;
            }
            else
            {
                x += (X[frame + 1] - x) * percent;
            }

            y += (Y[frame + 1] - y) * percent;
        }

        switch (Property)
        {
            case BoneProperty.Rotate:
                float target = setup.Rotation + x;
                float from = blend == MixBlend.Setup ? setup.Rotation : bone.Rotation;
                bone.Rotation = from + Mathematics.MathX.DeltaAngle(from, target) * alpha;
                break;
            case BoneProperty.Translate:
                bone.X = Blend(setup.X, bone.X, setup.X + x, alpha, blend);
                bone.Y = Blend(setup.Y, bone.Y, setup.Y + y, alpha, blend);
                break;
            case BoneProperty.Scale:
                bone.ScaleX = Blend(setup.ScaleX, bone.ScaleX, setup.ScaleX * x, alpha, blend);
                bone.ScaleY = Blend(setup.ScaleY, bone.ScaleY, setup.ScaleY * y, alpha, blend);
                break;
        }
    }
}
