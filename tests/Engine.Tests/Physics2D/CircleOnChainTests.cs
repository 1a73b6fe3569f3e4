using System.Numerics;
using Engine.Physics2D;
using Xunit;

namespace Engine.Tests.Physics2D;

/// <summary>Where a circle touches an open chain of segments: every segment it reaches holds it.</summary>
public sealed class CircleOnChainTests
{
    private const float Radius = 0.14f;
    private const float Margin = 0.02f;

    // A U: a wall up on each side of a floor, 2.6 wide.
    private static readonly Vector2[] U = { new(-1.3f, 1f), new(-1.3f, 0f), new(1.3f, 0f), new(1.3f, 1f) };

    public static TheoryData<string, float, float, Vector2[]> Cases => new()
    {
        // Each expected normal points from the circle to what holds it.
        { "in the left corner, on the floor and against the wall", -1.3f + Radius - 0.005f, Radius - 0.004f, new[] { new Vector2(-1f, 0f), new Vector2(0f, -1f) } },
        { "in the right corner", 1.3f - Radius + 0.003f, Radius - 0.006f, new[] { new Vector2(0f, -1f), new Vector2(1f, 0f) } },
        { "on the middle of the floor", 0f, Radius - 0.004f, new[] { new Vector2(0f, -1f) } },
        { "on top of a wall, where its two sides meet once", -1.3f, 1f + Radius - 0.004f, new[] { new Vector2(0f, -1f) } },
        { "beside the wall's outside", -1.3f - Radius + 0.004f, 0.5f, new[] { new Vector2(1f, 0f) } },
        { "out of reach above the floor", 0f, 0.5f, Array.Empty<Vector2>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACircleTouchesEachSegmentItReaches(string where, float x, float y, Vector2[] normals)
    {
        var contacts = new List<Contact2D>();
        Narrowphase2D.Collide(Shape2D.Circle(new Vector2(x, y), Radius), Shape2D.Polygon(U, Shape2DKind.Edge), Margin, contacts);
        Assert.True(contacts.Count == normals.Length, $"{where}: {contacts.Count} contacts ({string.Join(", ", contacts)})");
        foreach (Vector2 normal in normals)
        {
            Assert.True(contacts.Any(c => Vector2.Distance(c.Normal, normal) < 1e-3f), $"{where}: no contact with normal {normal} in {string.Join(", ", contacts)}");
        }

        foreach (Contact2D c in contacts)
        {
            Assert.InRange(c.Separation, -0.01f, 0f);
        }

        // The edge first: the same contacts, the normals from the edge to the circle.
        var flipped = new List<Contact2D>();
        Narrowphase2D.Collide(Shape2D.Polygon(U, Shape2DKind.Edge), Shape2D.Circle(new Vector2(x, y), Radius), Margin, flipped);
        Assert.Equal(contacts.Select(c => -c.Normal), flipped.Select(c => c.Normal));
    }
}
