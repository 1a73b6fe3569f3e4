/*
 * Holds the setup values that a Bone copies on reset and that bone timelines add to or multiply.
 */
namespace Engine.Skeletal;

/// <summary>A bone's setup pose, relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>
    /// Scale keys multiply this, so 1 is neutral: a setup of 1.5 with a key of 2 targets 3.
    /// </summary>
    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public float Length { get; set; }

    public override string ToString() => Name;
}
