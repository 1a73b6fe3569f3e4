using System.Text.Json;
using Xunit;

namespace Host.Tests;

/// <summary>
/// What part of the canvas the page's picture draws again, on frames made by hand: picture.js alone
/// in a blank page, no host. Each frame is drawn twice, once on a canvas that keeps the last frame
/// and once on one told to forget it, and the two must show the same pixels.
/// </summary>
public sealed class PictureRepaintTests
{
    // Canvas boxes [x0, y0, x1, y1] (origin top-left) of the hand-made room below.
    private static readonly int[] QuadAtRest = [20, 88, 40, 108];
    private static readonly int[] QuadMoved = [100, 48, 120, 68];
    private static readonly int[] StillWall = [150, 28, 230, 108];
    private static readonly int[] WholeCanvas = [0, 0, 256, 128];

    /// <summary>What the last frame of a case draws again.</summary>
    public sealed record Redrawn(bool Nothing = false, int[][]? Covers = null, int[]? Avoids = null, int Layered = -1);

    public static TheoryData<string, string, Redrawn> Cases => new()
    {
        { "nothing changed", "[room(), room(), room()]", new Redrawn(Nothing: true) },
        {
            // The still wall stays in its layer and is not drawn again.
            "one quad moved", "[room(), room(), room(), room([100, 60, 120, 80])]",
            new Redrawn(Covers: [QuadAtRest, QuadMoved], Avoids: StillWall, Layered: 2)
        },
        // Seen twice the same, the still wall goes into its layer: drawn again though no op changed.
        { "a still run switched to its layer", "[room(), room()]", new Redrawn(Covers: [StillWall], Avoids: QuadAtRest, Layered: 2) },
        {
            "a translucent quad over the whole screen that stays",
            "[room(undefined, [dim]), room(undefined, [dim]), room(undefined, [dim]), room([100, 60, 120, 80], [dim])]",
            new Redrawn(Covers: [QuadAtRest, QuadMoved], Avoids: StillWall, Layered: 2)
        },
        { "a translucent quad that comes over the whole screen", "[room(), room(), room(), room(undefined, [dim])]", new Redrawn(Covers: [WholeCanvas], Layered: 2) },
        {
            // A clip through a rounded corner would move pixels along its curve.
            "rounded corners across the edges of what is drawn again",
            "[room(undefined, buttons), room(undefined, buttons), room(undefined, buttons), room([100, 60, 120, 80], buttons)]",
            new Redrawn(Covers: [QuadAtRest, QuadMoved], Avoids: StillWall, Layered: 2)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task OnlyWhatChangedIsDrawnAgainAndTheCanvasShowsTheWholeFrame(string why, string frames, Redrawn expected)
    {
        await using Browser browser = await Browser.OpenAsync("about:blank");
        await browser.Page.AddScriptTagAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "wwwroot", "picture.js") });
        JsonElement[] drawn = [.. (await browser.Page.EvaluateAsync<JsonElement>($"() => {{ {Harness} return play({frames}); }}")).EnumerateArray()];

        for (int i = 0; i < drawn.Length; i++)
        {
            Assert.True(drawn[i].GetProperty("differing").GetInt32() == 0, $"{why}: frame {i + 1} shows {drawn[i].GetProperty("differing").GetInt32()} pixels unlike the whole frame's");
        }

        Assert.Equal(1.0, drawn[0].GetProperty("repainted").GetDouble());
        JsonElement last = drawn[^1];
        JsonElement rect = last.GetProperty("rect");
        if (expected.Nothing)
        {
            Assert.True(rect.ValueKind == JsonValueKind.Null, $"{why}: drew {rect} again");
            Assert.Equal(0.0, last.GetProperty("repainted").GetDouble());
            return;
        }

        Assert.True(rect.ValueKind == JsonValueKind.Object, $"{why}: drew nothing again");
        int x0 = rect.GetProperty("x").GetInt32(), y0 = rect.GetProperty("y").GetInt32();
        int[] box = [x0, y0, x0 + rect.GetProperty("w").GetInt32(), y0 + rect.GetProperty("h").GetInt32()];
        foreach (int[] covered in expected.Covers ?? [])
        {
            Assert.True(box[0] <= covered[0] && box[1] <= covered[1] && box[2] >= covered[2] && box[3] >= covered[3], $"{why}: drew [{string.Join(", ", box)}] again, not all of [{string.Join(", ", covered)}]");
        }

        if (expected.Avoids is { } avoided)
        {
            Assert.False(box[0] < avoided[2] && box[2] > avoided[0] && box[1] < avoided[3] && box[3] > avoided[1], $"{why}: drew [{string.Join(", ", box)}] again, into [{string.Join(", ", avoided)}] that did not change");
        }

        if (expected.Layered >= 0)
        {
            Assert.Equal(expected.Layered, last.GetProperty("layered").GetInt32());
        }
    }

    /// <summary>
    /// The canvas grows fourfold each way under a still wall kept in its layer: until its layer at the
    /// new size is built, a band of rows a frame, the old one stands in for it scaled, so the frame
    /// is whole (only the wall's edges differ, by the scaling) while the quad before it moves on;
    /// once built, the frames give the pixels of a frame drawn afresh.
    /// </summary>
    [Fact]
    public async Task AfterAChangeOfSizeTheOldLayerStandsInTillTheNewOneIsBuiltABandAFrame()
    {
        await using Browser browser = await Browser.OpenAsync("about:blank");
        await browser.Page.AddScriptTagAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "wwwroot", "picture.js") });
        JsonElement[] drawn = [.. (await browser.Page.EvaluateAsync<JsonElement>($$"""
            () => {
              {{Harness}}
              const c = new OffscreenCanvas(1024, 512), p = window.PagePicture(c);
              const frames = [room(), room(), room(), room()];
              frames.forEach((ops, n) => p.draw(p.decode(encode(n + 1, ops))));
              c.width = 4096; c.height = 2048;
              p.forget();
              const out = [];
              for (let n = 0; n < 5; n++) {
                const message = encode(10 + n, room([20 + n * 10, 20, 40 + n * 10, 40]));
                p.draw(p.decode(message.slice(0)));
                const layered = p.counts.layered;
                const fresh = new OffscreenCanvas(4096, 2048), f = window.PagePicture(fresh);
                f.draw(f.decode(message.slice(0)));
                const a = c.getContext('2d').getImageData(0, 0, 4096, 2048).data, b = fresh.getContext('2d').getImageData(0, 0, 4096, 2048).data;
                let differing = 0;
                for (let i = 0; i < a.length; i += 4) if (Math.max(Math.abs(a[i] - b[i]), Math.abs(a[i + 1] - b[i + 1]), Math.abs(a[i + 2] - b[i + 2])) > 2) differing++;
                out.push({ layered, differing });
              }
              return out;
            }
            """)).EnumerateArray()];

        int[] layered = [.. drawn.Select(d => d.GetProperty("layered").GetInt32())];
        int[] differing = [.. drawn.Select(d => d.GetProperty("differing").GetInt32())];
        string seen = $"layered [{string.Join(", ", layered)}], pixels unlike a fresh frame [{string.Join(", ", differing)}]";
        // The wall is 1280 x 1280 pixels at the new size: two bands, so its layer is in use from the third frame.
        Assert.True(layered.SequenceEqual([0, 0, 2, 2, 2]), seen);
        // Standing in, the scaled wall differs from a fresh frame only along its edges and the seam between its
        // quads (6,400 pixels long), each blurred over the four pixels one old pixel became.
        Assert.True(differing.Take(2).All(n => n > 0 && n < 6400 * 5), seen);
        Assert.True(differing.Skip(2).All(n => n == 0), seen);
    }

    // A 256 x 128 screen: a grey clear, a red quad that moves, and a wall of two still quads at rest
    // (screen pixels, origin bottom-left), written as the host's encoder writes frames; a quad with
    // a radius has its corners rounded by it.
    private const string Harness = """
        const { MESSAGE, OP, FLAG } = window.PageWire;
        const W = 256, H = 128;
        const quad = (box, tint, still = false, round = 0) => ({ box, tint, still, round });
        const dim = quad([0, 0, W, H], [0, 0, 0, 0.5]);
        // Black buttons with rounded corners either side of where the red quad lands, across the borders of its tiles.
        const buttons = [0, 1, 2].flatMap(i => {
          const y = 34.4 + i * 20.7, r = 8.9 + i * 1.3;
          return [quad([113.1 + i * 0.37, y, 132.6 + i * 0.29, y + 17.6], [0, 0, 0, 1], false, r), quad([91.9 - i * 0.41, y, 110.5, y + 17.6], [0, 0, 0, 1], false, r)];
        });
        const room = (moving = [20, 20, 40, 40], over = []) => [
          { clear: [0, 0, W, H], rgba: 0x808080 },
          quad(moving, [1, 0, 0, 1]),
          quad([150, 20, 190, 100], [0, 0, 1, 1], true),
          quad([190, 20, 230, 100], [0, 1, 0, 1], true),
          ...over,
        ];
        const encode = (number, ops) => {
          const words = [['u', MESSAGE.FRAME], ['u', number], ['f', W], ['f', H], ['u', ops.length]];
          const floats = values => values.map(v => ['f', v]);
          for (const op of ops) {
            if (op.clear) { words.push(['u', OP.CLEAR], ...floats(op.clear), ['u', op.rgba]); continue; }
            const [x0, y0, x1, y1] = op.box;
            words.push(['u', OP.QUAD], ['u', 0], ['u', (op.still ? FLAG.STILL : 0) | (op.round ? FLAG.ROUNDED : 0)], ...floats([x0, y0, x1, y0, x0, y1]),
              ...floats([0, 0, 1, 1]), ...floats([1, 1, 0, 0]), ...floats(op.tint), ...floats([0, 0, W, H]));
            if (op.round) words.push(...floats([op.round, op.round, op.round, op.round, x1 - x0, y1 - y0, 1]));
          }
          words.push(['u', 0]);
          const data = new ArrayBuffer(words.length * 4), view = new DataView(data);
          words.forEach(([kind, v], i) => (kind === 'u' ? view.setUint32(i * 4, v, true) : view.setFloat32(i * 4, v, true)));
          return data;
        };
        const play = frames => {
          const make = () => { const c = new OffscreenCanvas(W, H); return { c, p: window.PagePicture(c) }; };
          const part = make(), whole = make();
          const pixels = side => side.c.getContext('2d').getImageData(0, 0, W, H).data;
          return frames.map((ops, n) => {
            const message = encode(n + 1, ops);
            const rect = part.p.draw(part.p.decode(message.slice(0)));
            whole.p.forget();
            whole.p.draw(whole.p.decode(message.slice(0)));
            const a = pixels(part), b = pixels(whole);
            let differing = 0;
            for (let i = 0; i < a.length; i += 4) if (Math.max(Math.abs(a[i] - b[i]), Math.abs(a[i + 1] - b[i + 1]), Math.abs(a[i + 2] - b[i + 2])) > 2) differing++;
            return { rect, repainted: part.p.counts.repainted, layered: part.p.counts.layered, differing };
          });
        };
        """;
}
