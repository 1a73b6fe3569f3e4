/*
 * Checks a Camera's conversions between world, screen and viewport points, and how cameras are
 * picked and ordered. The tests place cameras through Make in an empty scene, against a 1920 x
 * 1080 screen, and compare points through Near. In a screen or viewport point, x and y give the
 * place in pixels or as a fraction of the view, and z gives the distance along the view; that z is
 * what lets a point be turned back into the world.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public CameraTests() => game.BuildScene("Cameras", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The tag defaults to the main camera's, so a camera takes part in the choice of Camera.Main
    /// unless the caller passes another tag.
    /// </summary>
    private static Camera Make(bool orthographic, Vector3 position, Quaternion? rotation = null, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        Camera c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OrthographicConversionsFollowSizeAndAspect()
    {
        Camera cam = Make(true, new Vector3(2f, 1f, -10f));
        cam.OrthographicSize = 5f; // 1920 x 1080: 10 units high, 17.78 wide

        Near(new Vector3(2f, 1f, 0f), cam.ScreenToWorldPoint(new Vector3(960f, 540f, 10f)));
        Near(new Vector3(2f, 6f, 0f), cam.ScreenToWorldPoint(new Vector3(960f, 1080f, 10f)));
        // Size is half the height, so the lower left corner is 5 x 16/9 = 8.89 left of the
        // camera's x and 5 below its y: 1 - 5 = -4.
        Near(new Vector3(2f - 5f * 16f / 9f, -4f, 0f), cam.ScreenToWorldPoint(new Vector3(0f, 0f, 10f)));
        Near(new Vector3(960f, 1080f, 10f), cam.WorldToScreenPoint(new Vector3(2f, 6f, 0f)));
        Near(new Vector3(0.5f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(2f, 6f, 0f)));
        Assert.Equal(16f / 9f, cam.Aspect, 4);

        Rect view = cam.OrthographicWorldRect;
        Assert.Equal(10f, view.Height, 4);
        Assert.Equal(10f * 16f / 9f, view.Width, 3);
    }

    [Fact]
    public void TheViewFollowsTheCameraAndItsParentsOnceRead()
    {
        var rig = new SceneObject("Rig");
        Camera cam = Make(false, new Vector3(0f, 0f, -10f));
        cam.Transform.SetParent(rig.Transform, true);
        Vector3 point = new(1f, 2f, 0f);
        Assert.Equal(10f, cam.DistanceAlongView(point), 4);

        // A read between moves must not keep the view of before.
        cam.Transform.Position = new Vector3(0f, 0f, -4f);
        Assert.Equal(4f, cam.DistanceAlongView(point), 4);
        rig.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.Equal(3f, cam.DistanceAlongView(point), 4);
        // The camera sits 4 behind the rig, which stands at z = 1. Half a turn puts it 4 in front,
        // at z = 5 and looking back, so the point at z = 0 is 5 away and its x changes sign.
        rig.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        Assert.Equal(5f, cam.DistanceAlongView(point), 3);
        Near(new Vector3(-1f, 2f, 5f), Vector3.Transform(point, cam.WorldToCameraMatrix));
    }

    public static TheoryData<bool, Vector3, Vector3> RoundTrips() => new()
    {
        { true, new Vector3(0f, 0f, -10f), new Vector3(-1.5f, 2.25f, 3f) },
        { true, new Vector3(3f, -2f, -5f), new Vector3(7f, 0.5f, 0f) },
        { false, new Vector3(0f, 0f, -10f), new Vector3(-1.5f, 2.25f, 3f) },
        { false, new Vector3(1f, 4f, -8f), new Vector3(2f, -1f, 20f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldScreenAndViewportPointsRoundTrip(bool orthographic, Vector3 cameraAt, Vector3 world)
    {
        Camera cam = Make(orthographic, cameraAt, Rotation.Euler(10f, -20f, 5f));
        cam.FieldOfView = 50f;

        Vector3 screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));
        Vector3 viewport = cam.WorldToViewportPoint(world);
        Near(world, cam.ViewportToWorldPoint(viewport));
        // Pixel coordinates run into the hundreds, where float rounding is coarser, so this
        // comparison gets a wider tolerance.
        Near(screen, cam.ViewportToScreenPoint(viewport), 1e-2f);
        Near(viewport, cam.ScreenToViewportPoint(screen));
        Assert.Equal(cam.DistanceAlongView(world), screen.Z, 3);

        // The ray through the point's screen position passes through the point.
        Ray ray = cam.ScreenPointToRay(screen);
        // The dot product is the distance along the ray only while the direction has unit length.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 2e-3f);
        Assert.Equal(cam.NearClipPlane, cam.DistanceAlongView(ray.Origin), 3);
    }

    [Fact]
    public void PerspectiveViewSizeAtDistanceFollowsTheFieldOfView()
    {
        Camera cam = Make(false, Vector3.Zero);
        cam.FieldOfView = 90f;
        cam.Aspect = 2f;
        // With a 90 degree field of view the half height equals the distance, as tan 45 = 1. At
        // distance 1 the top right corner is 1 up and, with aspect 2, 2 to the right.
        Near(new Vector3(2f, 1f, 1f), cam.ViewportToWorldPoint(new Vector3(1f, 1f, 1f)));
        Near(new Vector3(-4f, -2f, 2f), cam.ViewportToWorldPoint(new Vector3(0f, 0f, 2f)));
        Ray ray = cam.ScreenPointToRay(new Vector3(1920f, 1080f, 0f));
        Near(Vector3.Normalize(new Vector3(2f, 1f, 1f)), ray.Direction);
    }

    [Fact]
    public void ViewportRectAndTargetTextureSetThePixelArea()
    {
        Camera cam = Make(true, new Vector3(0f, 0f, -10f));
        cam.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(960f, 0f, 960f, 1080f), cam.PixelRect);
        // The view now covers pixels 960 to 1920, so its centre, which looks at the camera's own
        // x, is at 1440.
        Near(new Vector3(0f, 0f, 0f), cam.ScreenToWorldPoint(new Vector3(1440f, 540f, 10f)));

        cam.TargetTexture = new Texture2D(200, 100);
        cam.ViewportRect = new Rect(0f, 0f, 1f, 1f);
        Assert.Equal(2f, cam.Aspect, 4);
        // The size is not set here, so this also pins its default: half height 5 and, at aspect 2,
        // half width 10 put (10, 5) in the corner.
        Near(new Vector3(200f, 100f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 5f, 0f)));
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraAndDrawOrderFollowsDepth()
    {
        Camera ui = Make(true, Vector3.Zero, tag: "Untagged");
        ui.Depth = 1f;
        ui.CullingMask = Layers.GetMask("UI");
        Camera first = Make(true, Vector3.Zero);
        Camera second = Make(false, Vector3.Zero);
        second.Depth = -1f;

        // The choice goes by creation and tag, not by depth: ui is older but untagged, and second
        // has the lower depth but came later.
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        Assert.Equal(new[] { second, first, ui }, Camera.InDrawOrder());
        Assert.True(ui.SeesLayer(5));
        Assert.False(ui.SeesLayer(0));
    }
}
