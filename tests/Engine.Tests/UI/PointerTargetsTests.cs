/*
 * Checks the order in which colliders under a finger are reported: what is drawn on top there
 * comes first, whatever order the physics gives. Each test builds a small scene, and most step the
 * game once so that a picture of the frame exists for PointerTargets.At to consult. Without that
 * picture the creation order stands. A further test adds a finger's reach, which lets a small
 * target win from close by. Body and Drawn keep collider and art separate, so that the two can
 * differ in size and place.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tests.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// Two overlapping objects with 2D colliders, "First" made before "Second", on a 400 x 400 screen
/// that shows 2 x 2 world units; the finger goes down where both colliders are.
/// </summary>
public sealed class PointerTargetsTests : IDisposable
{
    /// <summary>
    /// At 200 pixels per unit this is 20 px, or 0.1 units, right of and above the screen's middle.
    /// </summary>
    private static readonly Vector2 Finger = new(220, 220);

    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 400, Height = 400 } });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The ways in which the drawing can agree or disagree with the creation order; each value
    /// selects a branch in the scene built below.
    /// </summary>
    public enum Setup
    {
        SecondDrawnOnTop,
        FirstDrawnOnTop,
        FirstsArtOnAChildDrawnOnTop,
        ParticlesOfFirstPlayOverSecond,
        FirstDrawsNothing,
        SecondsColliderReachesPastItsArt,
    }

    [Theory]
    [InlineData(Setup.SecondDrawnOnTop, "Second", "First")]
    [InlineData(Setup.FirstDrawnOnTop, "First", "Second")]
    [InlineData(Setup.FirstsArtOnAChildDrawnOnTop, "First", "Second")]
    [InlineData(Setup.ParticlesOfFirstPlayOverSecond, "Second", "First")]
    [InlineData(Setup.FirstDrawsNothing, "Second", "First")]
    [InlineData(Setup.SecondsColliderReachesPastItsArt, "First", "Second")]
    public void TheObjectDrawnOnTopAtTheFingerComesFirst(Setup setup, string top, string below)
    {
        // Assigned inside the scene callback, which must have run before the camera is used
        // further down.
        Camera camera = null!;
        game.BuildScene("S", _ =>
        {
            // The particles go on the "Effects" layer, which sorts above "Default", so they cover
            // Second despite its higher order within "Default".
            SortingLayers.Define("Default", "Effects");
            camera = RenderFixture.AddCamera();
            camera.SceneObject.AddComponent<Physics2DRaycaster>();
            Sprite square = RenderFixture.Square(new Color32(255, 255, 255, 255));
            // First gets order 1 just where it should be on top. Second gets the opposite value
            // further down, so the two never tie.
            int firstOrder = setup is Setup.FirstDrawnOnTop or Setup.FirstsArtOnAChildDrawnOnTop ? 1 : 0;
            SceneObject first = Body("First", Vector3.Zero, Vector2.One);
            if (setup == Setup.FirstsArtOnAChildDrawnOnTop)
            {
                var art = new SceneObject("Art", first);
                art.Transform.LocalPosition = Vector3.Zero;
                art.AddComponent<SpriteRenderer>().Sprite = square;
                art.GetComponent<SpriteRenderer>()!.SortingOrder = firstOrder;
            }
            else if (setup != Setup.FirstDrawsNothing)
            {
                SpriteRenderer r = first.AddComponent<SpriteRenderer>();
                r.Sprite = square;
                r.SortingOrder = firstOrder;
            }

            if (setup == Setup.ParticlesOfFirstPlayOverSecond)
            {
                var fx = new SceneObject("Splash", first);
                ParticleSystem particles = fx.AddComponent<ParticleSystem>();
                particles.SortingLayerName = "Effects";
                // Nothing is emitted by itself, as the rate is 0 too. The single particle comes
                // from Emit after the scene is built; with no speed and a life of 10 s it is still
                // in place when the frame is drawn.
                particles.PlayOnAwake = false;
                particles.StartSpeed = 0f;
                particles.StartSize = 1.5f;
                particles.StartLifetime = 10f;
                particles.RateOverTime = 0f;
                particles.ParticleSprite = square;
            }

            // Second's art is a square of one unit; its collider may reach a unit further down and left.
            Vector2 secondCollider = setup == Setup.SecondsColliderReachesPastItsArt ? new Vector2(3f, 3f) : Vector2.One;
            // In the long collider case the art spans 0.3 to 1.3 on each axis and the collider
            // -1.7 to 1.3. A finger at 0.1 thus hits the collider but not the art, and First wins
            // although Second has the higher order.
            SceneObject second = Body("Second", setup == Setup.SecondsColliderReachesPastItsArt ? new Vector3(0.8f, 0.8f, 0f) : new Vector3(0.2f, 0.2f, 0f), secondCollider);
            SpriteRenderer sr = second.AddComponent<SpriteRenderer>();
            sr.Sprite = square;
            sr.SortingOrder = firstOrder == 1 ? 0 : 1;
        });

        if (setup == Setup.ParticlesOfFirstPlayOverSecond)
        {
            ParticleSystem particles = SceneObject.Find("Splash")!.GetComponent<ParticleSystem>()!;
            particles.Play();
            particles.Emit(1);
        }

        game.Step();
        if (setup == Setup.ParticlesOfFirstPlayOverSecond)
        {
            // Makes sure the particle really is the topmost thing drawn at the finger. Otherwise
            // the case would pass without showing that particles don't lift their owner above
            // Second.
            var drawn = new List<EngineObject>();
            FramePicture.Current.SourcesAt(camera, Finger, drawn);
            Assert.IsType<ParticleSystem>(drawn[0]);
        }

        // The physics alone answers in creation order.
        Assert.Equal(new[] { "First", "Second" }, Engine.Physics2D.Physics2D.OverlapPointAll(World(camera, Finger)).Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { top, below }, PointerTargets.At(camera, Finger).Select(c => c.SceneObject.Name));
        Assert.Equal(top, camera.GetComponent<Physics2DRaycaster>()!.Raycast(Finger)!.Name);
    }

    [Fact]
    public void WithoutAPictureOfTheCameraThePhysicsOrderStands()
    {
        Camera camera = null!;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            Sprite square = RenderFixture.Square(new Color32(255, 255, 255, 255));
            Body("First", Vector3.Zero, Vector2.One);
            Body("Second", new Vector3(0.2f, 0.2f, 0f), Vector2.One).AddComponent<SpriteRenderer>().Sprite = square;
        });

        // Nothing has been collected yet.
        Assert.Equal(new[] { "First", "Second" }, PointerTargets.At(camera, Finger).Select(c => c.SceneObject.Name));
        // A point near the screen's corner, where neither collider reaches, gives an empty list
        // and not null.
        Assert.Empty(PointerTargets.At(camera, new Vector2(5, 5)));
    }

    /// <summary>
    /// Where the finger lands relative to the small square, how that square is sorted, and whether
    /// the filter accepts it.
    /// </summary>
    public enum Near
    {
        BesideTheSmallOneDrawnAbove,
        BesideTheSmallOneDrawnBelow,
        BeyondAFingersReach,
        NotATarget,
    }

    // A one-unit "Big" square with a "Small" one of 0.2 at its top right corner; a finger reaches 0.5.
    [Theory]
    [InlineData(Near.BesideTheSmallOneDrawnAbove, "Small", "Big")]
    [InlineData(Near.BesideTheSmallOneDrawnBelow, "Big", "Small")]
    [InlineData(Near.BeyondAFingersReach, "Big", null)]
    [InlineData(Near.NotATarget, "Big", null)]
    public void ASmallTargetTakesAFingerWithinItsReachWhereItIsDrawnAbove(Near near, string top, string? below)
    {
        Camera camera = null!;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            Sprite square = RenderFixture.Square(new Color32(255, 255, 255, 255));
            Drawn(Body("Big", Vector3.Zero, Vector2.One), square, 1f, 0);
            SceneObject small = Body("Small", new Vector3(0.4f, 0.4f, 0f), new Vector2(0.2f));
            // Body has moved the collider by 0.4; it is put back on the object's position, so that
            // it spans 0.3 to 0.5 like the art.
            small.GetComponent<BoxCollider2D>()!.Offset = Vector2.Zero;
            Drawn(small, square, 0.2f, near == Near.BesideTheSmallOneDrawnBelow ? -1 : 1);
        });
        game.Step();

        // 0.1 below the small one's picture, or 0.4 left of its middle: on the big one either way.
        Vector3 at = near == Near.BeyondAFingersReach ? new Vector3(0f, 0.4f, 0f) : new Vector3(0.4f, 0.2f, 0f);
        // The gap to the small collider's edge is 0.1 at the near point and 0.3 at the far one.
        // With 0.5 passed as reach just the first is expected to count, so 0.5 is not the gap
        // allowed from the edge.
        Vector3 screen = camera.WorldToScreenPoint(at);
        // The filter turns Small away in the NotATarget case alone. The finger is then as near as
        // in the first two cases, yet Big must be the sole result.
        List<Collider2D> found = PointerTargets.At(camera, new Vector2(screen.X, screen.Y), 0.5f, c => near != Near.NotATarget || c.SceneObject.Name != "Small");

        Assert.Equal(below is null ? [top] : new[] { top, below }, found.Select(c => c.SceneObject.Name));
    }

    // The picture on a child, so the collider keeps its own size.
    private static void Drawn(SceneObject body, Sprite square, float size, int order)
    {
        var art = new SceneObject(body.Name + "Art", body);
        art.Transform.LocalPosition = Vector3.Zero;
        art.Transform.LocalScale = new Vector3(size);
        SpriteRenderer r = art.AddComponent<SpriteRenderer>();
        r.Sprite = square;
        r.SortingOrder = order;
    }

    /// <summary>
    /// The offset keeps the collider's upper right corner 0.5 from the object's position at any
    /// size. Size 1 gives offset 0; size 3 gives -1, so the box spans -2.5 to 0.5 and grows down
    /// and left.
    /// </summary>
    private static SceneObject Body(string name, Vector3 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = (Vector2.One - size) / 2f;
        return o;
    }

    /// <summary>
    /// Converts a screen point to the plane of the 2D physics by dropping Z.
    /// </summary>
    private static Vector2 World(Camera camera, Vector2 screen)
    {
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }
}
