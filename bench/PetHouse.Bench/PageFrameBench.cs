using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// What the engine thread spends per frame on the page: the house with 19 pets encoded as the page's
/// draw list, at 1280x720 and 1920x1080, with the art as it is and with drawn-art textures (every
/// sprite its own 512x512 texture, and one of them repainted every frame, as a painting is).
/// Its bytes are the encoding thread's own beside the process's, whose figure also counts what the
/// process's other threads allocate while the encodes run (in a short run, now and then a byte an
/// encode on average, though the encode itself makes nothing).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PageFrameBench
{
    private EngineHarness game = null!;
    private PictureEncoder encoder = null!;
    private Texture2D? repainted;
    private SideMeasure frame = null!;

    [Params("1280x720", "1920x1080")]
    public string Screen { get; set; } = "1280x720";

    [Params("main", "textured")]
    public string Art { get; set; } = "main";

    [GlobalSetup]
    public void Setup()
    {
        string[] size = Screen.Split('x');
        game = HouseRun.Start(HouseRun.Pets, int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
        if (Art == "textured")
        {
            DrawnArt();
        }

        game.Step(1, HouseRun.Frame);
        encoder = new PictureEncoder();
        encoder.Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, 0).Release();
        frame = new SideMeasure(nameof(PageFrameBench), nameof(PageFrame) + "(Screen=" + Screen + ", Art=" + Art + ")");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        frame.Save();
        game.Dispose();
    }

    [Benchmark]
    public void PageFrame()
    {
        frame.Start();
        repainted?.MarkChanged();
        encoder.Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, Engine.Timing.Time.FrameCount).Release();
        frame.Stop();
    }

    /// <summary>Every texture on screen becomes 512x512 of varied pixels, the size drawn art comes in.</summary>
    private void DrawnArt()
    {
        var done = new HashSet<Texture2D>();
        foreach (VisibleItem visible in FramePicture.Current.VisibleItems())
        {
            if (visible.Item.Texture is not Texture2D texture || ReferenceEquals(texture, Texture2D.WhiteTexture) || !done.Add(texture))
            {
                continue;
            }

            texture.Reinitialize(512, 512);
            var random = new Random(done.Count);
            Color32[] pixels = texture.Pixels;
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = new Color32((byte)random.Next(256), (byte)(i >> 10), (byte)i, 255);
            }

            texture.MarkChanged();
            repainted ??= texture;
        }
    }
}
