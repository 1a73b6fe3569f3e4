using System.Numerics;

namespace Engine.Skeletal;

/// <summary>
/// A bone of a skeleton: its local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>,
/// its world transform in skeleton space (the 2x2 matrix a b / c d and the origin WorldX, WorldY).
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>Degrees of the bone's x axis in skeleton space.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>The world transform as a matrix (row vectors, like the rest of the engine).</summary>
    public Matrix4x4 WorldMatrix => new(A, C, 0f, 0f, B, D, 0f, 0f, 0f, 0f, 1f, 0f, WorldX, WorldY, 0f, 1f);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorldTransform(Skeleton skeleton)
    {
        // Most bones keep their rotation and scale from frame to frame (their keys hold one value):
        // the local 2x2 part is worked out again only when one of them changed, to the bit.
        if (BitConverter.SingleToInt32Bits(Rotation) != localRotationBits
            || BitConverter.SingleToInt32Bits(ScaleX) != localScaleXBits
            || BitConverter.SingleToInt32Bits(ScaleY) != localScaleYBits
            || !localKept)
        {
            float radians = Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(radians);
            float sin = MathF.Sin(radians);
            localA = cos * ScaleX;
            localB = -sin * ScaleY;
            localC = sin * ScaleX;
            localD = cos * ScaleY;
            localRotationBits = BitConverter.SingleToInt32Bits(Rotation);
            localScaleXBits = BitConverter.SingleToInt32Bits(ScaleX);
            localScaleYBits = BitConverter.SingleToInt32Bits(ScaleY);
            localKept = true;
        }

        float la = localA;
        float lb = localB;
        float lc = localC;
        float ld = localD;
        if (Parent is null)
        {
            float sx = skeleton.ScaleX;
            float sy = skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = X * sx + skeleton.X;
            WorldY = Y * sy + skeleton.Y;
            return;
        }

        Bone p = Parent;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
    }

    // The local 2x2 part and the rotation and scale it was worked out from.
    private float localA;
    private float localB;
    private float localC;
    private float localD;
    private int localRotationBits;
    private int localScaleXBits;
    private int localScaleYBits;
    private bool localKept;

    /// <summary>A point of this bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Vector2.Zero;
        }

        float x = world.X - WorldX;
        float y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    public override string ToString() => Name;
}
