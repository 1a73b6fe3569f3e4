namespace Engine.Rendering;

/// <summary>
/// A CPU texture of RGBA32 pixels, row 0 at the bottom. Decoding, encoding and resizing live
/// beside this file.
/// </summary>
public sealed partial class Texture2D : Texture
{
    private Color32[] store;
    private int width;
    private int height;
    private int version;
    private Task? filling;

    public Texture2D(int width, int height, string? name = null)
        : this(width, height, name, madeNow: true)
    {
    }

    private Texture2D(int width, int height, string? name, bool madeNow)
        : base(name)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        store = madeNow ? Texture.NewPixels(this.width * this.height) : [];
    }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Bumped by every change, so caches of the rasterizer know when to refresh.</summary>
    public int Version
    {
        get
        {
            WaitForFill();
            return version;
        }

        private set => version = value;
    }

    /// <summary>The pixel buffer itself, row by row from the bottom; call <see cref="MarkChanged"/> after writing.</summary>
    public Color32[] Pixels => Buffer;

    /// <summary>
    /// Fills the pixels on a worker (<paramref name="fill"/> writes the whole buffer, row 0 at the
    /// bottom); every later read or write of them waits for it. Art is painted so while the scene
    /// that shows it is still being built. A fill that fails logs and leaves the pixels clear.
    /// </summary>
    public void FillOnWorker(Action<Color32[]> fill)
    {
        Color32[] target = Buffer;
        Volatile.Write(ref filling, Task.Run(() => Fill(target, fill)));
    }

    /// <summary>
    /// A texture whose pixel buffer is made, as well as filled, on a worker (see
    /// <see cref="FillOnWorker"/>): while the collector works through the oldest generation in the
    /// background, a thread that makes a large or pinned array waits for it to finish, and a scene
    /// that paints its art waited so on the engine thread for tens of milliseconds.
    /// </summary>
    public static Texture2D MadeOnWorker(int width, int height, string? name, Action<Color32[]> fill)
    {
        var texture = new Texture2D(width, height, name, madeNow: false);
        int count = texture.width * texture.height;
        Volatile.Write(ref texture.filling, Task.Run(() =>
        {
            Color32[] target = Texture.NewPixels(count);
            texture.Fill(target, fill);
            texture.store = target;
        }));
        return texture;
    }

    private void Fill(Color32[] target, Action<Color32[]> fill)
    {
        try
        {
            fill(target);
        }
        catch (Exception e)
        {
            Array.Clear(target);
            Logging.Log.Warning($"The pixels of {Name} could not be filled ({e.Message}); it stays clear");
        }
    }

    // The buffer, once a fill begun on a worker has finished; a fill not yet begun runs here.
    private Color32[] Buffer
    {
        get
        {
            WaitForFill();
            return store;
        }
    }

    private void WaitForFill()
    {
        Task? pending = Volatile.Read(ref filling);
        if (pending is null)
        {
            return;
        }

        pending.Wait();
        if (Interlocked.CompareExchange(ref filling, null, pending) == pending)
        {
            version++;
        }
    }

    public Color32 GetPixel32(int x, int y) =>
        Buffer[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            Buffer[y * width + x] = color;
            Version++;
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>Reallocates to a new size; the content is cleared.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        WaitForFill();
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        store = Texture.NewPixels(width * height);
        Version++;
    }
}
