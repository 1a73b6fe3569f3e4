using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests;

/// <summary>Where a child touches or drops a pet on a station or toy is where its picture is drawn.</summary>
public sealed class TouchAreaTests
{
    // A touch area may stand this far below its picture (the picture's own soft edge), no more.
    private const float BelowPicture = 0.15f;

    [Fact]
    public void EveryTouchAreaAndDropTargetOfTheHouseCoversItsPictureAndNotTheFloorBeforeIt()
    {
        using var game = new GameRun();
        game.PlayHouseWithMachine();

        var areas = SceneObject.FindObjectsOfType<Touchable>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.type is TouchableTypes.Toy or TouchableTypes.Bed && t.myCollider is BoxCollider2D)
            .Select(t => (t.SceneObject, Area: t.myCollider!.Bounds))
            .Concat(SceneObject.FindObjectsOfType<BoxCollider2D>()
                .Where(c => c.SceneObject.ActiveInHierarchy && c.SceneObject.CompareTag(SceneNames.MachinePodTag))
                .Select(c => (c.SceneObject, Area: c.Bounds)))
            .ToList();
        Assert.Contains(areas, a => a.SceneObject.Name == HouseStations.BedName);

        var wrong = new List<string>();
        foreach ((SceneObject owner, Bounds area) in areas)
        {
            // A drop area of its own (the music toys') stands for the toy it belongs to.
            Bounds? picture = PictureOf(owner, area) ?? (owner.Transform.Parent is { } parent ? PictureOf(parent.SceneObject, area) : null);
            Assert.True(picture is not null, owner.Name + " draws nothing");
            Bounds p = picture.Value;
            if (area.Min.Y < p.Min.Y - BelowPicture || area.Max.Y < p.Max.Y - (0.2f * p.Size.Y)
                || area.Min.X > p.Center.X || area.Max.X < p.Center.X)
            {
                wrong.Add($"{owner.Name}: touch area {area.Min.Y:0.00}..{area.Max.Y:0.00} up, picture {p.Min.Y:0.00}..{p.Max.Y:0.00}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The box around what the object and its children draw near the area, leaving out passing
    /// effects, points, hints shown over it, and parts with touch areas of their own.
    /// </summary>
    private static Bounds? PictureOf(SceneObject owner, Bounds area)
    {
        Bounds? all = null;
        foreach (Renderer r in owner.GetComponentsInChildren<Renderer>())
        {
            Bounds b = r.Bounds;
            if (!r.SceneObject.ActiveInHierarchy || r is ParticleSystem || PartOfItsOwn(r.SceneObject, owner) || b.Size.X < 0.01f || b.Size.Y < 0.01f
                || b.Max.Y < area.Min.Y - 2f || b.Min.Y > area.Max.Y + 2f)
            {
                continue;
            }

            all = all is { } so ? so.Encapsulate(b) : b;
        }

        return all;
    }

    private static bool PartOfItsOwn(SceneObject part, SceneObject owner)
    {
        for (SceneObject? o = part; o is not null && o != owner; o = o.Transform.Parent?.SceneObject)
        {
            if (o.GetComponent<Collider2D>() is not null || o.Name.EndsWith("Hint", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
