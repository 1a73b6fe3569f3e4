/*
 * Covers the screen with one picture until it is faded away. Show creates an object that survives
 * scene loads, and its Awake builds the camera, the quad, the material and the picture. Hide lets
 * go of the static reference and starts a fade, whose completion destroys the texture and the
 * object. A static field marks the current splash, so Show and Hide have to alternate; a call out
 * of turn is logged and ignored.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Web;

namespace PetHouse.Framework;

/// <summary>
/// One static full-screen picture from the streaming-assets folder, drawn by its own camera over
/// every other one until it is faded out.
/// </summary>
public sealed class StaticSplash : Behaviour
{
    public const string ObjectName = "__StaticSplash__";
    public const string QuadName = "__splashQuad";
    public const string ShaderName = "KRShader/Color";

    /// <summary>
    /// Bounds the blocking web read, which runs inside Awake and so holds up whoever called Show.
    /// </summary>
    private static readonly TimeSpan WebReadLimit = TimeSpan.FromSeconds(3);

    private static StaticSplash? sLastStaticSplash;
    private static string? sLastSplashPath;

    private SceneObject? mSplashQuad;
    private Texture2D? picture;
    private Material? material;

    static StaticSplash() => StaticState.Register(static () =>
    {
        sLastStaticSplash = null;
        sLastSplashPath = null;
    });

    /// <summary>The splash on screen, if any (one that is fading out is no longer it).</summary>
    public static StaticSplash? Current => sLastStaticSplash;

    public SceneObject? SplashQuad => mSplashQuad;

    public Texture2D? Picture => picture;

    public static void Show(string splashPath)
    {
        // A second call keeps the first splash and drops the new path.
        if (sLastStaticSplash != null)
        {
            Log.Error("仅能存在一个静态Splash!");
            return;
        }

        // Set before the component is added, because LoadPicture reads it while Awake runs.
        sLastSplashPath = splashPath;
        sLastStaticSplash = new SceneObject(ObjectName).AddComponent<StaticSplash>();
    }

    public static void Hide()
    {
        StaticSplash? splash = sLastStaticSplash;
        if (splash == null)
        {
            Log.Error("需要先调用StaticSplash.Show");
            return;
        }

        // Forgotten at once, so a new splash may be shown while this one still fades.
        sLastStaticSplash = null;
        splash.FadeOut();
    }

    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        // The quad is a child and moves along with the camera; this far out, objects near the
        // origin stay clear of the splash camera's view.
        Transform.Position = new Vector3(1000f, 1000f, 1000f);

        Camera camera = SceneObject.AddComponent<Camera>();
        // Clearing depth alone keeps the colours other cameras have drawn, so they show through as
        // the quad fades.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 99f;

        // A square with sides of one unit centred on its origin, so the local scale set below is
        // also the quad's size.
        var mesh = new Mesh("splash")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateBounds();

        mSplashQuad = new SceneObject(QuadName, SceneObject);
        mSplashQuad.AddComponent<MeshFilter>().SharedMesh = mesh;
        material = new Material(ShaderName);
        mSplashQuad.AddComponent<MeshRenderer>().SharedMaterial = material;
        mSplashQuad.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        mSplashQuad.Transform.LocalRotation = Quaternion.Identity;

        // The view's upper right corner, one unit ahead where the quad sits, is half the view away
        // from the centre. A local corner of (1, 0.5) therefore means a view 2 wide and 1 high.
        Vector3 corner = Transform.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(1f, 1f, 1f)));
        var view = new Vector2(corner.X * 2f, corner.Y * 2f);

        picture = LoadPicture();
        // With no picture the quad still fills the view, drawn with the material alone.
        if (picture is null)
        {
            mSplashQuad.Transform.LocalScale = new Vector3(view.X, view.Y, 1f);
            return;
        }

        material.MainTexture = picture;
        // The larger ratio makes the picture cover the view without gaps and overflow on the other
        // axis. For a 2 by 1 view and a 1000 by 1000 picture, the ratios are 0.001 and 0.002;
        // 0.002 wins and the quad becomes 2 by 2.
        float scale = MathF.Max(view.Y / picture.Height, view.X / picture.Width);
        mSplashQuad.Transform.LocalScale = new Vector3(picture.Width * scale, picture.Height * scale, 1f);
    }

    private void FadeOut()
    {
        if (material is null)
        {
            Finish();
            return;
        }

        // The picture stays whole for 0.15 seconds and then fades for 0.3, so the object lives
        // about 0.45 seconds after Hide.
        Tween.ToAlpha(() => material.Color, c => material.Color = c, 0f, 0.3f)
            .SetDelay(0.15f)
            .SetEase(Ease.Linear)
            .SetTarget(material)
            .OnComplete(Finish);
    }

    private void Finish()
    {
        // The texture was created at run time and is no component of the object, so it needs a
        // destroy of its own.
        if (picture != null)
        {
            Destroy(picture);
        }

        picture = null;
        Destroy(SceneObject);
    }

    /// <summary>
    /// Gives null when the picture is missing, unreadable or not decodable, and Awake then goes on
    /// without it. A square screen counts as portrait, since landscape needs a width greater than
    /// the height.
    /// </summary>
    private static Texture2D? LoadPicture()
    {
        string name = Screen.Width > Screen.Height ? "Default-Landscape" : "Default-Portrait";
        string path = Path.Combine(Application.StreamingAssetsPath, sLastSplashPath ?? string.Empty, name + ".png");
        byte[]? bytes = null;
        try
        {
            // A streaming-assets folder given as a URL cannot be opened through File, so it goes
            // through a web request; a timeout or an error leaves the bytes null.
            if (path.Contains("://", StringComparison.Ordinal))
            {
                using var request = WebRequest.Get(path);
                if (request.SendBlocking(WebReadLimit) && request.Error is null)
                {
                    bytes = request.Bytes;
                }
            }
            else if (File.Exists(path))
            {
                bytes = File.ReadAllBytes(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Splash picture could not be read: " + e.Message);
        }

        if (bytes is null)
        {
            return null;
        }

        // The starting size has no effect on the result, as LoadImage takes the size from the
        // decoded picture.
        var texture = new Texture2D(2, 2, name);
        if (texture.LoadImage(bytes))
        {
            return texture;
        }

        // No caller receives this texture after a failed decode, so it is released here.
        Destroy(texture);
        return null;
    }
}
