using System.Numerics;
using Engine.Cameras;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class PictureEncoderTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 400, Height = 400 } });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The camera shows 2 x 2 units on 400 x 400 pixels; each sprite is a unit square with its own
    /// texture. Only what paints a pixel of the screen is sent, and only its textures.
    /// </summary>
    [Fact]
    public void OnlyItemsThatReachTheScreenAreSentWithTheirTextures()
    {
        var sent = new Dictionary<string, bool>
        {
            ["centre"] = true,
            ["half over the right edge"] = true,
            ["touching the right edge"] = false,
            ["wholly right"] = false,
            ["wholly below"] = false,
            ["long, above, turned to reach down into view"] = true,
            ["long, above, upright"] = false,
        };
        var renderers = new Dictionary<string, SpriteRenderer>();
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            SpriteRenderer Add(string name, float x, float y)
            {
                renderers[name] = RenderFixture.AddSprite(name, new Vector3(x, y, 0f), RenderFixture.Square(new Color32(200, 100, 50, 255), name: name));
                return renderers[name];
            }

            Add("centre", 0f, 0f);
            Add("half over the right edge", 1f, 0f);
            Add("touching the right edge", 1.5f, 0f);
            Add("wholly right", 3f, 0f);
            Add("wholly below", 0f, -2f);
            foreach (string name in new[] { "long, above, turned to reach down into view", "long, above, upright" })
            {
                Add(name, 0f, 1.6f).SceneObject.Transform.LocalScale = new Vector3(4f, 0.2f, 1f);
            }

            renderers["long, above, turned to reach down into view"].SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        });
        game.Step();

        EncodedPicture picture = new PictureEncoder().Encode(FramePicture.Current, 400, 400, 1);
        var textures = picture.Textures.Select(t => t.Id).ToHashSet();
        foreach ((string name, bool expected) in sent)
        {
            Assert.True(expected == textures.Contains(renderers[name].Sprite!.Texture.InstanceId), $"{name}: {(expected ? "not sent" : "sent")}");
        }

        // The camera's clear, then one quad for each sprite sent.
        Assert.Equal(1 + sent.Count(s => s.Value), (int)BitConverter.ToUInt32(picture.Message.Span[16..]));
    }

    /// <summary>
    /// While the camera pans, a sprite that keeps its look and its place in the world is marked
    /// still once it has kept them long enough; one that moves, turns, stretches, changes its
    /// pixels, its picture, its part of the picture, its size or its colour lately, or rides along
    /// with the camera is not.
    /// </summary>
    [Fact]
    public void QuadsThatKeepTheirLookInTheWorldAreMarkedStill()
    {
        int last = PictureEncoder.StillAfter + 10;
        var cases = new Dictionary<string, (bool Still, Action<SpriteRenderer, int> Each)>
        {
            ["resting"] = (true, (_, _) => { }),
            ["walking"] = (false, (r, _) => r.SceneObject.Transform.Position += new Vector3(0.01f, 0f, 0f)),
            ["following the camera"] = (false, (r, _) => r.SceneObject.Transform.Position += new Vector3(0.002f, 0f, 0f)),
            ["repainted lately"] = (false, (r, f) => { if (f == last - 5) { r.Sprite!.Texture.Fill(new Color32(1, 2, 3, 255)); } }),
            ["tinted lately"] = (false, (r, f) => { if (f == last - 5) { r.Color = new Color(1f, 0.5f, 0.5f, 1f); } }),
            ["repainted long ago"] = (true, (r, f) => { if (f == 2) { r.Sprite!.Texture.Fill(new Color32(1, 2, 3, 255)); } }),
            ["turned in place lately"] = (false, (r, f) => { if (f == last - 5) { r.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f); } }),
            ["stretched lately"] = (false, (r, f) => { if (f == last - 5) { r.SceneObject.Transform.LocalScale = new Vector3(1f, 1.01f, 1f); } }),
            ["shown another picture lately"] = (false, (r, f) => { if (f == last - 5) { r.Sprite = RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 20); } }),
            ["shown the other half of its picture lately"] = (false, (r, f) => { if (f == 0 || f == last - 5) { r.Sprite = Sprite.Create(r.Sprite!.Texture, new Rect(f == 0 ? 0 : 10, 0, 10, 20), new Vector2(0.5f, 0.5f), 100f); } }),
            ["drawn at another size lately"] = (false, (r, f) => { if (f == last - 5) { r.Sprite = Sprite.Create(r.Sprite!.Texture, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 110f); } }),
        };
        var renderers = new Dictionary<string, SpriteRenderer>();
        Camera? camera = null;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            int i = 0;
            foreach (string name in cases.Keys)
            {
                var at = new Vector3(-0.8f + (0.3f * (i % 6)), i < 6 ? 0f : -0.5f, 0f);
                renderers[name] = RenderFixture.AddSprite(name, at, RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 20, name: name));
                i++;
            }
        });

        var encoder = new PictureEncoder();
        EncodedPicture picture = null!;
        for (int f = 0; f <= last; f++)
        {
            camera!.Transform.Position += new Vector3(0.002f, 0f, 0f);
            foreach ((string name, (bool _, Action<SpriteRenderer, int> each)) in cases)
            {
                each(renderers[name], f);
            }

            game.Step();
            picture = encoder.Encode(FramePicture.Current, 400, 400, f);
        }

        Dictionary<uint, uint> flags = QuadFlags(picture.Message.ToArray());
        foreach ((string name, (bool still, _)) in cases)
        {
            uint of = flags[(uint)renderers[name].Sprite!.Texture.InstanceId];
            Assert.True(still == ((of & PictureEncoder.Still) != 0), $"{name}: {(still ? "not marked" : "marked")} still");
        }
    }

    /// <summary>
    /// A frame of one tinted, turned sprite, word by word as the page reads it: the header, the
    /// camera's clear, then the quad's texture, flags, corners in screen pixels, uv, tiling, tint
    /// and clip.
    /// </summary>
    [Fact]
    public void AFixtureFrameIsWrittenWordForWord()
    {
        SpriteRenderer sprite = null!;
        Camera camera = null!;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(1f, 0.5f, 0f, 1f);
            sprite = RenderFixture.AddSprite("s", new Vector3(0.25f, -0.5f, 0f), RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 50));
            sprite.Color = new Color(0.5f, 0.25f, 1f, 0.75f);
            sprite.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        });
        game.Step();

        byte[] message = new PictureEncoder().Encode(FramePicture.Current, 400, 400, 7).Message.ToArray();
        uint id = (uint)sprite.Sprite!.Texture.InstanceId;

        // Half a unit wide at 200 pixels a unit (y up from the screen's foot), turned a quarter:
        // the first corner is at the box's lower right, the next above it, the third left of it.
        object[] words =
        [
            PictureEncoder.FrameMessage, 7u, 400f, 400f, 2u,
            PictureEncoder.OpClear, 0f, 0f, 400f, 400f, 0xFF0080FFu,
            PictureEncoder.OpQuad, id, 0u, 300f, 50f, 300f, 150f, 200f, 50f,
            0f, 0f, 1f, 1f, 1f, 1f, 0f, 0f, 0.5f, 0.25f, 1f, 0.75f, 0f, 0f, 400f, 400f,
        ];
        Assert.Equal(words.Length * 4, message.Length);
        for (int i = 0; i < words.Length; i++)
        {
            bool same = words[i] is float f
                ? MathF.Abs(BitConverter.ToSingle(message, i * 4) - f) < 1e-3f
                : words[i].Equals(BitConverter.ToUInt32(message, i * 4));
            Assert.True(same, $"word {i}: {BitConverter.ToSingle(message, i * 4)} / {BitConverter.ToUInt32(message, i * 4)}, not {words[i]}");
        }
    }

    /// <summary>
    /// Sprites that take turns between more textures and materials than a run of one: every quad
    /// names its own texture with that texture's filter and wrap, and its own material's blend and
    /// colour, in the first frame and after some of them changed between two frames (pixels,
    /// filter, colour, blend); a texture repainted between them is sent again.
    /// </summary>
    [Fact]
    public void QuadsTakingTurnsBetweenTexturesAndMaterialsEachWriteTheirOwn()
    {
        int[] textureOf = [0, 1, 0, 1, 2, 3, 4, 5, 0, 2, 4, 1, 3, 5, 5, 5, 0, 6];
        int[] materialOf = [0, 0, 1, 2, 1, 2, 3, 4, 5, 0, 5, 4, 3, 2, 1, 0, 6, 6];
        var textures = new Sprite[7];
        var materials = new Material[7];
        var sprites = new SpriteRenderer[textureOf.Length];
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            for (int t = 0; t < textures.Length; t++)
            {
                textures[t] = RenderFixture.Square(new Color32((byte)(30 * t), 100, 50, 255), pixels: 20, name: "t" + t);
                textures[t].Texture.FilterMode = t % 2 == 0 ? FilterMode.Point : FilterMode.Bilinear;
                textures[t].Texture.WrapMode = t % 3 == 0 ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
                materials[t] = new Material(t == 4 ? BuiltInShaders.Additive : "Sprites/Default") { Color = new Color(1f, 0.1f * t, 0.5f, 1f) };
            }

            for (int i = 0; i < sprites.Length; i++)
            {
                sprites[i] = RenderFixture.AddSprite("s" + i, new Vector3(-0.85f + (0.1f * i), 0f, 0f), textures[textureOf[i]], order: i);
                sprites[i].SharedMaterial = materials[materialOf[i]];
            }
        });

        var encoder = new PictureEncoder();
        void Check(EncodedPicture picture, string when)
        {
            byte[] message = picture.Message.ToArray();
            int at = 20 + 24;
            Assert.Equal(1 + sprites.Length, (int)BitConverter.ToUInt32(message, 16));
            for (int i = 0; i < sprites.Length; i++)
            {
                Texture texture = textures[textureOf[i]].Texture;
                Material material = materials[materialOf[i]];
                uint flags = BitConverter.ToUInt32(message, at + 8);
                uint wanted = (texture.FilterMode == FilterMode.Point ? PictureEncoder.PointFilter : 0)
                    | (texture.WrapMode == TextureWrapMode.Repeat ? PictureEncoder.Repeat : 0)
                    | ((uint)(material.ShaderName == BuiltInShaders.Additive ? PictureEncoder.ShaderKind.Additive : PictureEncoder.ShaderKind.Over) << PictureEncoder.ShaderShift);
                Assert.True((uint)texture.InstanceId == BitConverter.ToUInt32(message, at + 4), $"{when}, sprite {i}: texture");
                Assert.True(wanted == (flags & ~PictureEncoder.Still), $"{when}, sprite {i}: flags {flags:x}, not {wanted:x}");
                Assert.True(material.Color.G == BitConverter.ToSingle(message, at + 72), $"{when}, sprite {i}: tint");
                at += 100;
            }
        }

        game.Step();
        Check(encoder.Encode(FramePicture.Current, 400, 400, 1), "first frame");

        textures[1].Texture.Fill(new Color32(9, 9, 9, 255));
        textures[3].Texture.FilterMode = FilterMode.Point;
        materials[2].Color = new Color(1f, 0.95f, 0.5f, 1f);
        materials[5].ShaderName = BuiltInShaders.Additive;
        game.Step();
        EncodedPicture changed = encoder.Encode(FramePicture.Current, 400, 400, 2);
        Check(changed, "after the changes");
        TextureSnapshot repainted = Assert.Single(changed.Textures, t => t.Id == textures[1].Texture.InstanceId);
        Assert.Equal(((Texture2D)textures[1].Texture).Version, repainted.Version);
        Assert.Equal(9, repainted.Message[PictureEncoder.TextureHeader]);
    }

    /// <summary>
    /// A quad's look is followed by what draws it, not by its place in the list: resting sprites
    /// drawn in a new order every frame, with others coming and going in front of them, are still
    /// marked still; one that blinks, or came back into view lately after being forgotten (its
    /// slot given to another), is not. The shuffled frames make no garbage once the encoder has
    /// seen the crowd.
    /// </summary>
    [Fact]
    public void StillQuadsAreFollowedThroughAChangingDrawOrder()
    {
        int last = 200;
        var cases = new Dictionary<string, (bool Still, Func<int, bool> Shown)>
        {
            ["resting"] = (true, _ => true),
            ["blinking"] = (false, f => f % 2 == 0),
            ["shown now and then in front"] = (false, f => f % 7 > 3),
            ["back long ago after being forgotten"] = (true, f => f < 20 || f > 120),
            ["back lately after being forgotten"] = (false, f => f < 20 || f > last - 10),
        };
        var renderers = new Dictionary<string, SpriteRenderer>();
        var crowd = new List<SpriteRenderer>();
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            float x = -0.8f;
            foreach (string name in cases.Keys)
            {
                renderers[name] = RenderFixture.AddSprite(name, new Vector3(x, 0.5f, 0f), RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 20, name: name));
                x += 0.3f;
            }

            for (int i = 0; i < 60; i++)
            {
                crowd.Add(RenderFixture.AddSprite("pet " + i, new Vector3(((i % 10) * 0.15f) - 0.8f, ((i / 10) * 0.1f) - 0.8f, 0f), RenderFixture.Square(new Color32(20, 100, 50, 255), pixels: 4, name: "pet " + i)));
            }
        });

        var encoder = new PictureEncoder();
        var random = new Random(7);
        var all = renderers.Values.Concat(crowd).ToList();
        EncodedPicture picture = null!;
        long allocated = 0;
        for (int f = 0; f <= last; f++)
        {
            // Everything draws at a new depth each frame, the named ones in the crowd's midst.
            foreach (SpriteRenderer r in all)
            {
                r.SortingOrder = random.Next(100);
            }

            foreach ((string name, (bool _, Func<int, bool> shown)) in cases)
            {
                renderers[name].Enabled = shown(f);
            }

            // The crowd thins out and comes back, so slots are freed and given to others.
            for (int i = 0; i < crowd.Count; i++)
            {
                crowd[i].Enabled = f < 60 || f > 130 || i % 3 != 0;
            }

            game.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            picture?.Release();
            picture = encoder.Encode(FramePicture.Current, 400, 400, f);
            if (f > last - 60)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Dictionary<uint, uint> flags = QuadFlags(picture.Message.ToArray());
        foreach ((string name, (bool still, _)) in cases)
        {
            uint of = flags[(uint)renderers[name].Sprite!.Texture.InstanceId];
            Assert.True(still == ((of & PictureEncoder.Still) != 0), $"{name}: {(still ? "not marked" : "marked")} still");
        }

        Assert.True(crowd.TrueForAll(r => (flags[(uint)r.Sprite!.Texture.InstanceId] & PictureEncoder.Still) != 0), "the resting crowd is not marked still");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A crowd drawn long enough to be remembered, then gone from view all at once (more ops than
    /// ever went before): the encodes that forget them make no garbage.
    /// </summary>
    [Fact]
    public void ACrowdLeavingTheViewIsForgottenWithoutGarbage()
    {
        var crowd = new List<SpriteRenderer>();
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            Sprite shared = RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 4);
            for (int i = 0; i < 400; i++)
            {
                crowd.Add(RenderFixture.AddSprite("pet " + i, new Vector3(((i % 20) * 0.1f) - 1f, ((i / 20) * 0.1f) - 1f, 0f), shared));
            }
        });

        var encoder = new PictureEncoder();
        void Encode(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                game.Step();
                encoder.Encode(FramePicture.Current, 400, 400, f).Release();
            }
        }

        Encode(120);
        foreach (SpriteRenderer pet in crowd)
        {
            pet.Enabled = false;
        }

        game.Step();
        long allocated = 0;
        for (int f = 0; f < 120; f++)
        {
            game.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            encoder.Encode(FramePicture.Current, 400, 400, f).Release();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A crowd the camera has only glimpsed comes into view all at once (the view widens from a few
    /// pets to all 800): a frame with more ops than any before, each new to the encoder, written into
    /// pictures the pages still hold a few frames, makes no garbage from its first frame on.
    /// </summary>
    [Fact]
    public void ACrowdComingIntoViewAtOnceIsEncodedWithoutGarbage()
    {
        Camera camera = null!;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            camera.OrthographicSize = 0.2f;
            Sprite shared = RenderFixture.Square(new Color32(200, 100, 50, 255), pixels: 4);
            for (int i = 0; i < 800; i++)
            {
                RenderFixture.AddSprite("pet " + i, new Vector3(((i % 40) * 0.1f) - 2f, ((i / 40) * 0.1f) - 1f, 0f), shared);
            }
        });

        var encoder = new PictureEncoder();
        var held = new Queue<EncodedPicture>();
        long Encode(int frames)
        {
            long allocated = 0;
            for (int f = 0; f < frames; f++)
            {
                game.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                held.Enqueue(encoder.Encode(FramePicture.Current, 400, 400, f));
                if (held.Count > 3)
                {
                    held.Dequeue().Release();
                }

                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return allocated;
        }

        Encode(60);
        uint glimpsed = BitConverter.ToUInt32(held.Last().Message.Span[16..]);
        camera.OrthographicSize = 2.5f;
        Assert.Equal(0, Encode(60));
        Assert.Equal(1 + 800u, BitConverter.ToUInt32(held.Last().Message.Span[16..]));
        Assert.True(glimpsed < 100, $"the camera saw {glimpsed} ops at first");
    }

    /// <summary>Each quad's flags by its texture id, read from a frame message.</summary>
    private static Dictionary<uint, uint> QuadFlags(byte[] message)
    {
        var flags = new Dictionary<uint, uint>();
        int at = 16;
        uint count = BitConverter.ToUInt32(message, at);
        at += 4;
        for (int i = 0; i < count; i++)
        {
            uint kind = BitConverter.ToUInt32(message, at);
            if (kind == PictureEncoder.OpClear)
            {
                at += 24;
                continue;
            }

            Assert.Equal(PictureEncoder.OpQuad, kind);
            uint f = BitConverter.ToUInt32(message, at + 8);
            flags[BitConverter.ToUInt32(message, at + 4)] = f;
            at += 100 + ((f & PictureEncoder.Rounded) != 0 ? 28 : 0) + ((f & PictureEncoder.Extra) != 0 ? 44 : 0);
        }

        return flags;
    }
}
