using Engine.Rendering;
using Engine.Skeletal;

namespace SceneData.Art;

/// <summary>The item effect: a pulsing twinkle beside the doll, by the shoulder for dresses, by the tail for tails.</summary>
public static class EffectSkeleton
{
    public const string SparkSlot = "spark";
    public const float Size = 0.3f;
    public static readonly Color32 Colour = new(255, 236, 140, 255);

    /// <summary>Where the sparkle sits from the doll's feet.</summary>
    public static System.Numerics.Vector2 PlaceOf(bool dress) => dress ? new(0.52f, 1.32f) : new(-0.5f, 0.35f);

    public static SkeletonData Build(bool dress)
    {
        System.Numerics.Vector2 at = PlaceOf(dress);
        // A four-pointed twinkle, its colour whole in the middle.
        Texture2D picture = ArtCache.Paint("spark", 32, 32, p =>
        {
            using SkiaSharp.SKPath star = Painter.PolygonPath([(16f, 0f), (20f, 12f), (32f, 16f), (20f, 20f), (16f, 32f), (12f, 20f), (0f, 16f), (12f, 12f)]);
            p.Flat(star, Colour.ToColor());
        });
        var material = new Material("Skelo/Skeleton", "spark") { MainTexture = picture };
        return new SkeletonBuilder(dress ? "spark_dress" : "spark_tail")
            .Bone("root")
            .Bone(SparkSlot, "root", at.X, at.Y)
            .Slot(SparkSlot, SparkSlot, SparkSlot)
            .Page("spark", 32, 32, material)
            .Region("spark", 0, 0, 32, 32)
            .RegionAttachment("default", SparkSlot, SparkSlot, Size, Size, "spark", rotation: 45f)
            .Animation("aniIdle", 1f, keys => keys.Scale(SparkSlot, (0f, 1f, 1f), (0.5f, 1.25f, 1.25f), (1f, 1f, 1f)))
            .Build();
    }
}
