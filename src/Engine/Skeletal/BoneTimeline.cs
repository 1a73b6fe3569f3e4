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
        float x, y;
        if (Steady(time))
        {
            // Every key holds the same values (most keyed bones of the pets' animations): no key to find.
            x = X[0];
            y = Y[0];
        }
        else
        {
            (int frame, float percent) = Locate(time);
            if (frame < 0)
            {
                if (blend == MixBlend.Setup)
                {
                    bone.SetToSetupPose();
                }

                return;
            }

            x = X[frame];
            y = Y[frame];
            Between(frame, percent, ref x, ref y);
        }

        Set(bone, setup, x, y, alpha, blend);
    }

    /// <summary>
    /// Whether <paramref name="time"/> is at or past the first of a few keys that all hold the same
    /// finite values (and no negative zero, which a step between keys would turn positive): then
    /// the values between any two keys are the first key's, exactly.
    /// </summary>
    private bool Steady(float time)
    {
        float[] times = Times;
        if (times.Length == 0 || times.Length > 4 || !(time >= times[0]))
        {
            return false;
        }

        int x0 = BitConverter.SingleToInt32Bits(X[0]), y0 = BitConverter.SingleToInt32Bits(Y[0]);
        if (!float.IsFinite(X[0]) || !float.IsFinite(Y[0]) || x0 == int.MinValue || y0 == int.MinValue)
        {
            return false;
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(X[i]) != x0 || BitConverter.SingleToInt32Bits(Y[i]) != y0)
            {
                return false;
            }
        }

        return true;
    }

    private void Between(int frame, float percent, ref float x, ref float y)
    {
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
    }

    private void Set(Bone bone, BoneData setup, float x, float y, float alpha, MixBlend blend)
    {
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
