/*
 * Tests how SettingReader finds its settings asset and how StaticSplash shows, sizes and fades the
 * splash picture. Assets are registered in PackedResources before they are read, and the splash
 * picture is written to the streaming assets folder before Show. StaticSplash keeps one Current
 * splash: Show creates it, and Hide releases it at once while its object fades over the following
 * frames.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Testing;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class SettingsAndSplashTests : IDisposable
{
    private EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheSubGameAssetWinsAndAMissingOneIsLookedForAgain()
    {
        game.BuildScene("Empty", _ => { });
        Assert.Null(SettingReader.ScriptableObject);
        Assert.True(game.LogContains("Resources 资源目录中无法找到 配置文件 -> SettingAsset", LogLevel.Error));

        PackedResources.Register("SettingAsset", () => new SettingAsset { GameName = "main" });
        // The failed lookup above is not remembered, so an asset registered later is found without
        // a restart.
        Assert.Equal("main", SettingReader.ScriptableObject!.GameName);

        game.Restart();
        PackedResources.Register("SettingAsset", () => new SettingAsset { GameName = "main" });
        PackedResources.Register("SubGameSettingAsset", () => new SettingAsset { GameName = "sub" });
        // Both names are registered now, and the sub-game asset is preferred to the main one.
        Assert.Equal("sub", SettingReader.ScriptableObject!.GameName);
    }

    [Fact]
    public void DefaultsAndBaseUrl()
    {
        var settings = new SettingAsset();
        // Address, root folder and build time are each followed by a slash, so three empty parts
        // leave just "///".
        Assert.Equal("///", settings.GetBaseUrl());
        Assert.Equal((SystemLanguage.English, true, true, DeployTargetEnum.Oppo), (settings.Language, settings.IsNeedHotFix, settings.IsStaging, settings.DeployTarget));

        settings.BaseUrl = "http://127.0.0.1:9000";
        settings.RootFolder = "pet";
        settings.BuildTime = "2026";
        Assert.Equal("http://127.0.0.1:9000/pet/2026/", settings.GetBaseUrl());
    }

    [Fact]
    public void TheSplashPictureCoversTheScreenKeepingItsAspect()
    {
        game.BuildScene("Empty", _ => { });
        string folder = Path.Combine(Application.StreamingAssetsPath, "splash");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Default-Landscape.png"), new Texture2D(1024, 768).EncodeToPNG());

        StaticSplash.Show("splash");
        StaticSplash splash = StaticSplash.Current!;
        Camera camera = splash.GetComponent<Camera>()!;
        // The camera sits on the splash itself, so the top right corner of its view in local space
        // is half the view's size; doubling it gives the full width and height.
        Vector3 corner = splash.Transform.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(1f, 1f, 1f)));
        Vector2 view = new(corner.X * 2f, corner.Y * 2f);

        // 1920 x 1080 against 1024 x 768: the width ratio is the larger one, so the width fills and the height overflows.
        Vector3 scale = splash.SplashQuad!.Transform.LocalScale;
        Assert.Equal(view.X, scale.X, 3);
        // The ratios are 1920/1024 = 1.875 and 1080/768, about 1.41. Scaled by the larger, the
        // picture is 1440 high on a screen of 1080.
        Assert.True(scale.Y > view.Y);
        Assert.Equal(1024f / 768f, scale.X / scale.Y, 3);
        Assert.Equal(99f, camera.Depth);
        Assert.Equal(new Vector3(1000f, 1000f, 1000f), splash.Transform.Position);
    }

    [Fact]
    public void WithoutAPictureThePlainQuadFillsTheView()
    {
        game.BuildScene("Empty", _ => { });
        StaticSplash.Show("nothing-here");
        StaticSplash splash = StaticSplash.Current!;

        // A missing folder is no error: the quad stays without a picture and takes the screen's
        // ratio instead of a picture's.
        Assert.Null(splash.Picture);
        Vector3 scale = splash.SplashQuad!.Transform.LocalScale;
        Assert.Equal(1920f / 1080f, scale.X / scale.Y, 3);
    }

    [Fact]
    public void HideFadesOutWhileANewSplashMayShowAtOnce()
    {
        game.BuildScene("Empty", _ => { });
        StaticSplash.Hide();
        Assert.True(game.LogContains("需要先调用StaticSplash.Show", LogLevel.Error));

        StaticSplash.Show("a");
        StaticSplash first = StaticSplash.Current!;
        // A second Show while one splash is current is refused with an error, and the first one
        // stays.
        StaticSplash.Show("b");
        Assert.True(game.LogContains("仅能存在一个静态Splash!", LogLevel.Error));
        Assert.Same(first, StaticSplash.Current);

        StaticSplash.Hide();
        // Hide has already given up the current splash, so this Show succeeds while the first is
        // still fading.
        StaticSplash.Show("c");
        StaticSplash second = StaticSplash.Current!;
        Assert.NotSame(first, second);

        // The fade is checked on both sides: the first splash still exists after 0.3 seconds and
        // is gone by 0.6, while the new one is untouched.
        game.StepSeconds(0.3f);
        Assert.True(first != null);
        game.StepSeconds(0.3f);
        Assert.True(first == null);
        Assert.True(second != null);
        Assert.Single(SceneObject.FindObjectsOfType<StaticSplash>());
    }
}
