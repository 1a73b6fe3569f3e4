namespace Host.Tests.PagePlay;

/// <summary>Something the page drew: its texture's name and its box in the page's CSS pixels (origin top-left).</summary>
internal sealed record Drawn(string Texture, float X, float Y, float W, float H, int Order)
{
    public float Right => X + W;

    public float Bottom => Y + H;

    public (float X, float Y) Centre => (X + (W / 2f), Y + (H / 2f));

    /// <summary>A point inside the box, given as fractions of its width and height from its top-left corner.</summary>
    public (float X, float Y) At(float fx, float fy) => (X + (W * fx), Y + (H * fy));

    /// <summary>The box around all of <paramref name="parts"/> (a pet is drawn as many parts of one texture).</summary>
    public static Drawn? Around(IReadOnlyList<Drawn> parts)
    {
        if (parts.Count == 0)
        {
            return null;
        }

        float x0 = parts.Min(p => p.X), y0 = parts.Min(p => p.Y), x1 = parts.Max(p => p.Right), y1 = parts.Max(p => p.Bottom);
        return new Drawn(parts[0].Texture, x0, y0, x1 - x0, y1 - y0, parts.Max(p => p.Order));
    }

    public bool Contains((float X, float Y) point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    public override string ToString() => $"{Texture} [{X:0},{Y:0} {W:0}x{H:0}] #{Order}";
}
