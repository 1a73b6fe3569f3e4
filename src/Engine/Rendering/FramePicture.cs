using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The frame's draw picture: after the late calls, one sorted <see cref="DrawList"/> per active
/// camera (in camera draw order) with the renderers whose layer it sees and what the picture
/// sources (the UI) add for it, then the overlay. Cameras with a target texture are
/// rasterized into it at once; the screen is rasterized on demand (<see cref="FrameRasterizer"/>).
/// Lists and items are pooled, so a steady frame allocates nothing here.
/// </summary>
public sealed class FramePicture : EngineSystem
{
    // Kept for the process: a source holds no state and reads the current runtime's components.
    private static readonly object SourcesGate = new();
    private static IPictureSource[] sources = Array.Empty<IPictureSource>();

    private readonly Dictionary<Camera, DrawList> byCamera = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawList> cameraLists = new();
    private readonly List<DrawList> all = new();
    private readonly Stack<DrawList> spare = new();
    private readonly List<Camera> cameras = new();
    private readonly ShownRenderers shown = new();

    public FramePicture()
    {
        Overlay = new DrawList(null);
        Rasterizer = new Rasterizer(new TextImageCache());
    }

    /// <summary>The picture of the current runtime.</summary>
    public static FramePicture Current => EngineRuntime.Current.GetSystem<FramePicture>();

    public override int Order => 1000;

    /// <summary>The camera pictures of the last collection, in camera draw order.</summary>
    public IReadOnlyList<DrawList> CameraLists => cameraLists;

    /// <summary>Screen-overlay canvases and the immediate-mode pass, drawn over every camera.</summary>
    public DrawList Overlay { get; }

    /// <summary>Every list in drawing order: the cameras, then the overlay.</summary>
    public IReadOnlyList<DrawList> Lists => all;

    /// <summary>The frame count of the last collection (0 before the first).</summary>
    public int CollectedFrame { get; private set; }

    internal Rasterizer Rasterizer { get; }

    internal static void EnsureRunning() => EngineRuntime.CurrentOrNull?.GetSystem<FramePicture>();

    /// <summary>Adds <paramref name="source"/> to every picture from now on; adding it again does nothing.</summary>
    internal static void AddSource(IPictureSource source)
    {
        lock (SourcesGate)
        {
            if (Array.IndexOf(sources, source) < 0)
            {
                Volatile.Write(ref sources, [.. sources, source]);
            }
        }
    }

    public override void OnAfterLateUpdate()
    {
        Collect();
        RenderTargets();
    }

    /// <summary>Rebuilds the picture now (tests may call it after changing the scene between frames).</summary>
    public void Collect()
    {
        CollectedFrame = Timing.Time.FrameCount;
        PrepareSources();
        Camera.InDrawOrder(cameras);
        foreach (DrawList old in cameraLists)
        {
            old.Clear();
        }

        cameraLists.Clear();
        foreach (Camera camera in cameras)
        {
            DrawList list = ListFor(camera);
            CollectCamera(camera, list);
            cameraLists.Add(list);
        }

        ReleaseUnused();
        Overlay.Clear();
        foreach (IPictureSource source in Volatile.Read(ref sources))
        {
            source.CollectOverlay(Overlay);
        }

        Overlay.Sort();

        all.Clear();
        all.AddRange(cameraLists);
        all.Add(Overlay);
    }

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> sees, sorted.</summary>
    internal void CollectCamera(Camera camera, DrawList list)
    {
        list.Clear();
        list.Camera = camera;
        IReadOnlyList<Renderer> renderers = shown.For(camera.CullingMask);
        int skipped = EngineRuntime.Current.Tracked<Renderer>().Count - renderers.Count;

        // The kept list holds just the renderers shown on the mask's layers while no renderer has
        // been shown or hidden and no object has changed layer since it was read; only after such a
        // change (one renderer's drawing may make it) does each need a look of its own, which
        // fetches its object from memory.
        long shownAt = Renderer.ShownChanges;
        long layersAt = SceneChanges.Layers;
        for (int i = 0; i < renderers.Count; i++)
        {
            // The flag the frame lists trust: the kept list looks again whenever one of them flips.
            Renderer r = renderers[i];
            if ((Renderer.ShownChanges != shownAt || SceneChanges.Layers != layersAt)
                && (!r.ActiveAndEnabledCached || !camera.SeesLayer(r.SceneObject.Layer)))
            {
                skipped++;
                continue;
            }

            try
            {
                r.Collect(list, camera);
            }
            catch (Exception e)
            {
                Log.Exception(e, r);
            }
        }

        foreach (IPictureSource source in Volatile.Read(ref sources))
        {
            source.CollectForCamera(camera, list);
        }

        list.Sort();

        // Room for an item of every renderer and part left out, and some more: one switched on or
        // coming into view later (a piece of trash put down again, a pet walking in) or a skeleton
        // showing more parts then costs the frame nothing.
        int wanted = list.Items.Count + skipped + list.Culled;
        if (list.Room < wanted)
        {
            list.Reserve(wanted + (wanted / 4) + 16);
        }
    }

    /// <summary>Renders an off-screen camera into its target now, as a manual render call would.</summary>
    public void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture is null)
        {
            return;
        }

        PrepareSources();
        DrawList list = spare.Count > 0 ? spare.Pop() : new DrawList(camera);
        CollectCamera(camera, list);
        RasterizeInto(camera, list, camera.TargetTexture);
        list.Clear();
        spare.Push(list);
    }

    private static void PrepareSources()
    {
        foreach (IPictureSource source in Volatile.Read(ref sources))
        {
            source.Prepare();
        }
    }

    private void RenderTargets()
    {
        foreach (DrawList list in cameraLists)
        {
            if (list.Camera?.TargetTexture is Texture target && !target.IsDestroyed)
            {
                RasterizeInto(list.Camera, list, target);
            }
        }
    }

    internal void RasterizeInto(Camera camera, DrawList list, Texture target)
    {
        Rect viewport = camera.PixelRect;
        ClearFor(camera, target.PixelBuffer, target.Width, target.Height, viewport);
        Rasterizer.Draw(list, target.PixelBuffer, target.Width, target.Height, PixelProjection.For(camera), viewport);
        switch (target)
        {
            case RenderTexture rt:
                rt.MarkDrawn();
                break;
            case Texture2D t2:
                t2.MarkChanged();
                break;
        }
    }

    internal static void ClearFor(Camera camera, Color32[] pixels, int width, int height, Rect viewport)
    {
        if (camera.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox))
        {
            return;
        }

        Color32 bg = camera.BackgroundColor.ToColor32();
        int x0 = Math.Clamp((int)MathF.Round(viewport.XMin), 0, width);
        int x1 = Math.Clamp((int)MathF.Round(viewport.XMax), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(viewport.YMin), 0, height);
        int y1 = Math.Clamp((int)MathF.Round(viewport.YMax), 0, height);
        for (int y = y0; y < y1; y++)
        {
            pixels.AsSpan(y * width + x0, x1 - x0).Fill(bg);
        }
    }

    private DrawList ListFor(Camera camera)
    {
        if (!byCamera.TryGetValue(camera, out DrawList? list))
        {
            list = spare.Count > 0 ? spare.Pop() : new DrawList(camera);
            list.Camera = camera;
            byCamera[camera] = list;
        }

        return list;
    }

    private void ReleaseUnused()
    {
        if (byCamera.Count == cameraLists.Count)
        {
            return;
        }

        foreach (Camera c in byCamera.Keys.ToArray())
        {
            DrawList list = byCamera[c];
            if (!cameraLists.Contains(list))
            {
                byCamera.Remove(c);
                list.Clear();
                spare.Push(list);
            }
        }
    }

    // Reading the picture ----------------------------------------------------------------------

    /// <summary>Every item on its target, in drawing order (cameras, then overlay).</summary>
    public List<VisibleItem> VisibleItems()
    {
        var result = new List<VisibleItem>();
        foreach (DrawList list in all)
        {
            Rect target = list.Camera?.PixelRect ?? new Rect(0f, 0f, Device.Screen.Width, Device.Screen.Height);
            PixelProjection projection = list.Camera is null ? PixelProjection.Overlay : PixelProjection.For(list.Camera);
            foreach (DrawItem item in list.Items)
            {
                Rect r = ScreenRectOf(item, projection);
                if (item.Clip is Rect clip)
                {
                    r = Rasterizer.Intersect(r, clip);
                }

                if (r.Width > 0f && r.Height > 0f && r.Overlaps(target))
                {
                    result.Add(new VisibleItem(item, list.Camera, r, item.Source));
                }
            }
        }

        return result;
    }

    /// <summary>The labels on screen, in drawing order.</summary>
    public List<VisibleItem> VisibleTexts() => VisibleItems().FindAll(static v => v.Item.Kind == DrawItemKind.Text && !string.IsNullOrWhiteSpace(v.Item.Text) && v.Item.Color.A > 0f);

    /// <summary>The plain texts of the labels on screen.</summary>
    public List<string> VisibleTextStrings() => VisibleTexts().ConvertAll(static v => v.PlainText);

    public bool IsTextVisible(string fragment) => VisibleTexts().Exists(v => v.PlainText.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The sprites on screen (sprite renderers and UI images), in drawing order.</summary>
    public List<(Sprite Sprite, VisibleItem Where)> VisibleSprites()
    {
        var result = new List<(Sprite, VisibleItem)>();
        foreach (VisibleItem v in VisibleItems())
        {
            Sprite? s = v.Source switch
            {
                SpriteRenderer sr => sr.Sprite,
                _ => SourceSpriteOf(v.Source),
            };
            if (s is not null && v.Item.Color.A > 0f)
            {
                result.Add((s, v));
            }
        }

        return result;
    }

    private static Sprite? SourceSpriteOf(EngineObject? owner)
    {
        foreach (IPictureSource source in Volatile.Read(ref sources))
        {
            if (source.SpriteOf(owner) is Sprite s)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// The sources of <paramref name="camera"/>'s last picture drawn at a screen pixel, topmost
    /// first, each once, into <paramref name="into"/> (cleared first). Empty when the camera drew
    /// no picture in the last collection.
    /// </summary>
    public void SourcesAt(Camera camera, Vector2 screen, List<EngineObject> into)
    {
        into.Clear();
        if (!byCamera.TryGetValue(camera, out DrawList? list) || !cameraLists.Contains(list))
        {
            return;
        }

        PixelProjection projection = PixelProjection.For(camera);
        IReadOnlyList<DrawItem> items = list.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            DrawItem item = items[i];
            if (item.Source is not { } source || item.Color.A <= 0f || into.Contains(source))
            {
                continue;
            }

            Rect r = ScreenRectOf(item, projection);
            if (item.Clip is Rect clip)
            {
                r = Rasterizer.Intersect(r, clip);
            }

            if (r.Contains(screen))
            {
                into.Add(source);
            }
        }
    }

    /// <summary>
    /// Where each source of <paramref name="camera"/>'s last picture is drawn topmost (a higher index
    /// draws later, on top), into <paramref name="into"/> (cleared first).
    /// </summary>
    public void TopmostIndices(Camera camera, Dictionary<EngineObject, int> into)
    {
        into.Clear();
        if (!byCamera.TryGetValue(camera, out DrawList? list) || !cameraLists.Contains(list))
        {
            return;
        }

        IReadOnlyList<DrawItem> items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Source is { } source && items[i].Color.A > 0f)
            {
                into[source] = i;
            }
        }
    }

    /// <summary>Where <paramref name="source"/>'s first item is drawn among all items (-1 if absent): a higher index draws later, on top.</summary>
    public int DrawIndexOf(EngineObject source)
    {
        int index = 0;
        foreach (DrawList list in all)
        {
            foreach (DrawItem item in list.Items)
            {
                if (ReferenceEquals(item.Source, source))
                {
                    return index;
                }

                index++;
            }
        }

        return -1;
    }

    internal static Rect ScreenRectOf(DrawItem item, in PixelProjection projection)
    {
        if (item.Kind == DrawItemKind.Mesh)
        {
            if (item.Vertices is null || item.VertexCount == 0)
            {
                return default;
            }

            Vector2 first = projection.Project(Vector3.Transform(item.Vertices[0], item.World));
            float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
            int n = Math.Min(item.VertexCount, item.Vertices.Length);
            for (int i = 1; i < n; i++)
            {
                Vector2 p = projection.Project(Vector3.Transform(item.Vertices[i], item.World));
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }

            return Rect.FromMinMax(minX, minY, maxX, maxY);
        }

        Rect r = item.LocalRect;
        Vector2 a = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), item.World));
        Vector2 b = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), item.World));
        Vector2 c = projection.Project(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), item.World));
        Vector2 d = projection.Project(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), item.World));
        return Rect.FromMinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
