using System.Numerics;
using Engine.Mathematics;

namespace PetHouse.Content.Dynamic;

/// <summary>How a picture was trimmed when packed: its size before, and where the kept part lay.</summary>
public sealed class TrimInfo
{
    public int originWidth;
    public int originHeight;
    public Rect trimRect;

    public Vector2 GetCenterOffset() => new(trimRect.X + trimRect.Width / 2f - originWidth / 2f, trimRect.Y + trimRect.Height / 2f - originHeight / 2f);
}
