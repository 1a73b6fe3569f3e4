/*
 * Checks picture.js in a real browser against texture messages built here in C#. Two tests load
 * the script alone into a blank page: Plain lays out a raw message, TexturePacking.Pack shrinks
 * it, Damaged spoils a copy, and the Harness script draws the result and sends back JSON to assert
 * on. The third test opens the game's own page and wraps its WebSocket, so that a cut copy arrives
 * ahead of a whole texture. The Harness must run after picture.js, since it reads window.PageWire
 * and window.PagePicture.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Engine.Rendering;
using Xunit;

namespace Host.Tests;

/// <summary>
/// How the page takes in a texture packed in runs: picture.js alone in a blank page, no host. A
/// packed texture draws the very pixels its plain message draws, and one that does not read is
/// refused with a message that names it, keeping what the page had of that texture.
/// </summary>
public sealed class PageTextureTests
{
    /// <summary>
    /// These go into the message header and, by interpolation, into the Harness script, so both
    /// sides agree on the 48 x 20 = 960 pixels and on the texture's id.
    /// </summary>
    private const int W = 48, H = 20, Id = 7;

    /// <summary>
    /// Each message goes to a picture of its own, so the packed one cannot pass by drawing what the
    /// plain one left behind.
    /// </summary>
    [Fact]
    public async Task APackedTextureDrawsThePixelsOfItsPlainMessageAndKeepsItsName()
    {
        byte[] plain = Plain(Label(), version: 1, name: "title");
        byte[] packed = TexturePacking.Pack(plain) ?? throw new InvalidOperationException("the label did not pack");
        // Packing has to save more than half: the 960 pixels alone take 3,840 bytes in the plain
        // message, and the name adds five.
        Assert.True(packed.Length * 2 < plain.Length, $"the label packed to {packed.Length} of {plain.Length} bytes");

        await using Browser browser = await Open();
        // Base64 holds no quotes or backslashes, so the messages can stand inside single-quoted
        // script texts. The Harness goes in as a value, so its own braces need no doubling here.
        JsonElement drawn = await browser.Page.EvaluateAsync<JsonElement>(
            $"() => {{ {Harness} return compare(bytes('{Convert.ToBase64String(plain)}'), bytes('{Convert.ToBase64String(packed)}')); }}");

        Assert.Equal(0, drawn.GetProperty("differing").GetInt32());
        // Two blank canvases would also be equal. The script counts painted pixels on the plain
        // side, those that are not the grey 128 of the clear, and with no differing pixels the
        // count holds for the packed side too.
        Assert.True(drawn.GetProperty("painted").GetInt32() > 0, "the texture drew nothing on either canvas");
        Assert.Equal("title", drawn.GetProperty("name").GetString());
    }

    /// <summary>
    /// The first text only names the case in failure messages; the second is the code that Damaged
    /// acts on, so a new kind of damage needs a branch there.
    /// </summary>
    public static TheoryData<string, string> BadMessages => new()
    {
        { "cut inside its header", "cut:12" },
        { "cut inside its runs", "cut:half" },
        { "cut after its header", "cut:20" },
        { "a run of no pixels", "run:0" },
        { "a run past its last pixel", "run:big" },
        { "more pixels than any screen", "size" },
    };

    /// <summary>
    /// The script's refuse takes in the good message, draws it, catches what the bad one throws,
    /// then draws again and compares each colour byte with the first drawing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task APackedTextureThatDoesNotReadIsRefusedAndTheVersionBeforeItStays(string why, string damage)
    {
        byte[] before = TexturePacking.Pack(Plain(Label(), version: 1)) ?? throw new InvalidOperationException("the label did not pack");
        // The same id with a newer version and quite different pixels: had the page taken in any
        // of it, the second drawing would show blue where the label was.
        byte[] bad = Damaged(TexturePacking.Pack(Plain(Filled(), version: 2))!, damage);

        await using Browser browser = await Open();
        JsonElement result = await browser.Page.EvaluateAsync<JsonElement>(
            $"() => {{ {Harness} return refuse(bytes('{Convert.ToBase64String(before)}'), bytes('{Convert.ToBase64String(bad)}')); }}");

        string error = result.GetProperty("error").GetString() ?? string.Empty;
        // The script leaves the error empty when nothing was thrown, so an empty text means the
        // bad message was accepted.
        Assert.True(error.Length > 0, $"{why}: the page took the message in");
        Assert.True(error.Contains("texture", StringComparison.Ordinal), $"{why}: the page's error does not say what it refused: {error}");
        Assert.True(result.GetProperty("unchanged").GetBoolean(), $"{why}: the texture the page had before no longer draws as it did");
    }

    /// <summary>
    /// The game's page given a cut copy of each packed texture before the texture itself: it says
    /// which it left out, takes the whole ones that follow, and goes on drawing the game's frames.
    /// </summary>
    [Fact]
    public async Task ThePageLeavesOutACutTextureWithAWarningAndDrawsOn()
    {
        // The init script has to replace window.WebSocket before the page opens its socket. Its
        // listener is added in the constructor, ahead of the page's, and dispatches the cut copy
        // at once, so the page handles that copy before the whole message. The cutting flag keeps
        // the listener from cutting its own copy, and an id already in cutIds is not cut again.
        await using HouseOnThePage menu = await HouseOnThePage.OpenMenuAsync(pets: false, initScript: CutCopyFirst);
        int shown = await menu.Page.EvaluateAsync<int>("() => window.pageStats.frames");
        // The count is read once and then has to pass it by more than ten: from 40 frames, the
        // wait ends at 51. A page stopped by the cut message would run into the timeout instead.
        await menu.Page.WaitForFunctionAsync($"() => window.pageStats.frames > {shown} + 10", null, new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 30000 });
        JsonElement seen = await menu.Page.EvaluateAsync<JsonElement>("() => ({ cut: window.cutIds, warned: window.warned, textures: window.pageStats.textures })");

        int[] cut = [.. seen.GetProperty("cut").EnumerateArray().Select(e => e.GetInt32())];
        string[] warned = [.. seen.GetProperty("warned").EnumerateArray().Select(e => e.GetString() ?? string.Empty)];
        // Assert.All passes on an empty list, so without this line the test would succeed even if
        // no packed texture had come.
        Assert.NotEmpty(cut);
        Assert.All(cut, id => Assert.Contains(warned, w => w.Contains($"texture message ({id}) was left out", StringComparison.Ordinal)));
        // Each id is cut once and its whole message follows, so the page should have taken in at
        // least as many textures as were cut.
        Assert.True(seen.GetProperty("textures").GetInt32() >= cut.Length, $"the page took {seen.GetProperty("textures").GetInt32()} textures in after {cut.Length} cut ones");
    }

    // Every packed texture the host sends comes first cut short; the page's warnings are kept.
    private const string CutCopyFirst = """
        (() => {
          window.cutIds = [];
          window.warned = [];
          const warn = console.warn.bind(console);
          console.warn = (...args) => { window.warned.push(args.join(' ')); warn(...args); };
          const Socket = window.WebSocket;
          window.WebSocket = class extends Socket {
            constructor(...args) {
              super(...args);
              let cutting = false;
              this.addEventListener('message', m => {
                if (cutting || typeof m.data === 'string' || new DataView(m.data).getUint32(0, true) !== 4) return;
                const id = new DataView(m.data).getUint32(4, true);
                if (window.cutIds.includes(id)) return;
                window.cutIds.push(id);
                cutting = true;
                try { this.dispatchEvent(new MessageEvent('message', { data: m.data.slice(0, m.data.byteLength >> 1) })); } finally { cutting = false; }
              });
            }
          };
        })();
        """;

    /// <summary>
    /// The caller owns the browser and disposes it with await using. The script is the copy in the
    /// test's output folder, loaded before any test code is evaluated.
    /// </summary>
    private static async Task<Browser> Open()
    {
        Browser browser = await Browser.OpenAsync("about:blank");
        await browser.Page.AddScriptTagAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "wwwroot", "picture.js") });
        return browser;
    }

    /// <summary>
    /// Works on a copy and leaves the given message as it was. The named cases come first because
    /// what falls to the default must be a number after "cut:", as in "cut:12", which keeps three
    /// header words of four bytes.
    /// </summary>
    private static byte[] Damaged(byte[] packed, string damage)
    {
        byte[] copy = (byte[])packed.Clone();
        switch (damage)
        {
            case "cut:half":
                return copy[..(copy.Length / 2)];
            case "size":
                // Bytes 12 and 16 are the fourth and fifth header words, width and height in
                // Plain. Their product here is 10,000,000,000, more than 32 bits can hold.
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(12), 100000);
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(16), 100000);
                return copy;
            case "run:0":
                // The first word after the header opens the first run. The repeat flag alone
                // leaves a count of zero in the bits above it.
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(PictureEncoder.TextureHeader), PictureEncoder.PackedRepeat);
                return copy;
            case "run:big":
                // The count sits one bit up, beside the repeat flag: 961 pixels, one more than the
                // texture has, shifted to 1922.
                BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(PictureEncoder.TextureHeader), ((uint)(W * H + 1) << 1) | PictureEncoder.PackedRepeat);
                return copy;
            default:
                return copy[..int.Parse(damage["cut:".Length..], System.Globalization.CultureInfo.InvariantCulture)];
        }
    }

    /// <summary>A label: see-through margins around painted strokes with soft edges.</summary>
    private static Color32[] Label()
    {
        var pixels = new Color32[W * H];
        for (int y = 4; y < 16; y++)
        {
            for (int x = 10; x < 38; x++)
            {
                // One pixel in four along a row is see-through and changes colour, with three
                // solid ones between, so the packer meets both short repeats and single pixels. At
                // x = 10, y = 6 the sum is 16, giving (50, 90, 54, 70). Pixels outside the box
                // keep the default, all zeros.
                pixels[(y * W) + x] = (x + y) % 4 == 0 ? new Color32((byte)(x * 5), 90, (byte)(y * 9), (byte)(60 + x)) : new Color32(250, 200, 40, 255);
            }
        }

        return pixels;
    }

    private static Color32[] Filled() => Enumerable.Repeat(new Color32(20, 120, 220, 255), W * H).ToArray();

    /// <summary>
    /// Lays out the message as five little-endian words (kind, id, version, width, height), then
    /// four bytes a pixel, then the name in UTF-8 up to the end. Without a name the message simply
    /// stops after the pixels.
    /// </summary>
    private static byte[] Plain(Color32[] pixels, int version, string? name = null)
    {
        byte[] nameBytes = name is null ? [] : System.Text.Encoding.UTF8.GetBytes(name);
        var message = new byte[PictureEncoder.TextureHeader + (pixels.Length * 4) + nameBytes.Length];
        uint[] header = [PictureEncoder.TextureMessage, Id, (uint)version, W, H];
        for (int i = 0; i < header.Length; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(message.AsSpan(i * 4), header[i]);
        }

        // Copies the pixels as they lie in memory, so Color32 has to stay four bytes in the order
        // the page reads.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(message.AsSpan(PictureEncoder.TextureHeader));
        nameBytes.CopyTo(message.AsSpan(PictureEncoder.TextureHeader + (pixels.Length * 4)));
        return message;
    }

    // A frame of one quad drawing the texture pixel for pixel over a grey screen its size, as the
    // host's encoder writes frames; compare draws it after each message on a picture of its own.
    private static readonly string Harness = $$"""
        const { MESSAGE, OP, FLAG } = window.PageWire;
        const W = {{W}}, H = {{H}}, ID = {{Id}};
        const bytes = text => Uint8Array.from(atob(text), c => c.charCodeAt(0)).buffer;
        const frame = () => {
          const words = [['u', MESSAGE.FRAME], ['u', 1], ['f', W], ['f', H], ['u', 2],
            ['u', OP.CLEAR], ['f', 0], ['f', 0], ['f', W], ['f', H], ['u', 0x808080],
            ['u', OP.QUAD], ['u', ID], ['u', FLAG.POINT_FILTER], ...[0, 0, W, 0, 0, H].map(v => ['f', v]),
            ...[0, 0, 1, 1, 1, 1, 0, 0, 1, 1, 1, 1, 0, 0, W, H].map(v => ['f', v]), ['u', 0]];
          const data = new ArrayBuffer(words.length * 4), view = new DataView(data);
          words.forEach(([kind, v], i) => (kind === 'u' ? view.setUint32(i * 4, v, true) : view.setFloat32(i * 4, v, true)));
          return data;
        };
        const picture = () => { const c = new OffscreenCanvas(W, H); return { c, p: window.PagePicture(c) }; };
        const shown = side => { side.p.forget(); side.p.draw(side.p.decode(frame())); return side.c.getContext('2d').getImageData(0, 0, W, H).data; };
        const compare = (plain, packed) => {
          const a = picture(), b = picture();
          a.p.receiveTexture(plain);
          b.p.receiveTexture(packed);
          const x = shown(a), y = shown(b);
          let differing = 0, painted = 0;
          for (let i = 0; i < x.length; i += 4) {
            if (x[i] !== y[i] || x[i + 1] !== y[i + 1] || x[i + 2] !== y[i + 2]) differing++;
            if (x[i] !== 128 || x[i + 1] !== 128 || x[i + 2] !== 128) painted++;
          }
          return { differing, painted, name: b.p.nameOf(ID) };
        };
        const refuse = (before, bad) => {
          const side = picture();
          side.p.receiveTexture(before);
          const was = shown(side);
          let error = '';
          try { side.p.receiveTexture(bad); } catch (e) { error = String(e.message); }
          const now = shown(side);
          return { error, unchanged: was.every((v, i) => v === now[i]) };
        };
        """;
}
