using System.Numerics;
using Engine.Device;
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
        Assert.Equal(1 + sent.Count(s => s.Value), (int)BitConverter.ToUInt32(picture.Message, 16));
    }
}
