/*
 * Tests the two ways WatchVideoButton brings its picture, icon and labels in line with whether a
 * video is ready. The constructor builds one button from real UI parts and registers the font and
 * sprites, while the icons are registered by each test that needs them. Ready sets the device's
 * answer and reads it back through IsVideoReady, and the tests pass that result to ApplyCoins,
 * which rewrites the look on every call, or to ApplyDailyBonus, which may skip the work.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI;
using PetHouse.CommonUI.Dialogs;
using Xunit;

namespace PetHouse.Tests.CommonUI;

public sealed class WatchVideoButtonTests : IDisposable
{
    private static readonly string[] Icons = ["ClaimCoin/ads", "ClaimCoin/ads_s", "ClaimCoin/ads_cn", "ClaimCoin/ads_s_cn"];

    private readonly DialogFixture ui = new();
    private readonly WatchVideoButton look;
    private readonly Font bold = new("bold");
    /// <summary>
    /// Read by the ChineseQuery lambda at each query, so changing it in mid-test switches the
    /// language for the next Apply call.
    /// </summary>
    private bool chinese;

    public WatchVideoButtonTests()
    {
        FrameworkText.ChineseQuery = () => chinese;
        PackedResources.Register(FrameworkText.BoldFontPath, () => bold);
        foreach (string sprite in new[] { WatchVideoButton.ReadySprite, WatchVideoButton.NotReadySprite })
        {
            PackedResources.Register(sprite, () => Sprite.Create(new Texture2D(4, 4), new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f)));
        }

        SceneObject canvas = ui.Canvas.SceneObject;
        RectTransform button = UiBuild.Centred("getBtn", canvas, Vector2.Zero, new Vector2(200f, 80f));
        // The first label carries the connecting text and the other two share the ready text, so
        // the labels not in use are expected to be empty.
        look = new WatchVideoButton(
            UiBuild.Picture(button, Color.White),
            new SceneObject("videoIcon", button.SceneObject, new RectTransform()).AddComponent<RawImage>(),
            UiBuild.Label(UiBuild.Filling("btnText", button.SceneObject), "?", 20, Color.Black),
            UiBuild.Label(UiBuild.Filling("btnText1", button.SceneObject), "?", 20, Color.Black),
            UiBuild.Label(UiBuild.Filling("btnText2", button.SceneObject), "?", 20, Color.Black));
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Kept out of the constructor because the missing-icon test depends on these paths not being
    /// registered.
    /// </summary>
    private void RegisterIcons()
    {
        foreach (string icon in Icons)
        {
            PackedResources.Register(icon, () => new Texture2D(4, 4));
        }
    }

    private bool Ready(bool ready)
    {
        ui.Layer.Settings.RewardedVideoReady = ready;
        return WatchVideoButton.IsVideoReady();
    }

    [Fact]
    public void TheCoinsFormFollowsTheVideoOnEveryPollAtFullAlpha()
    {
        RegisterIcons();
        look.StartPulse();
        // A faded label shows that ApplyCoins sets the whole colour: the 0.2 alpha must be gone
        // after the call, whereas ApplyDailyBonus would keep it.
        look.btnText!.Color = Color.Black.WithAlpha(0.2f);

        look.ApplyCoins(Ready(false));
        Assert.Equal(FrameworkText.Get("CONNECTING"), look.btnText.Value);
        Assert.Equal(WatchVideoButton.ConnectingColor, look.btnText.Color);
        Assert.Equal(["", ""], new[] { look.btnText1!.Value, look.btnText2!.Value });
        Assert.Equal("f03", look.image!.Sprite!.Name);
        Assert.Equal("ads_s", look.videoIcon!.Texture!.Name);
        Assert.All(new[] { look.btnText, look.btnText1, look.btnText2 }, t => Assert.Same(bold, t.Font));

        // The pulse waits, at the button's own scale, and is not released however long.
        ui.Game.Step(20, 0.05f);
        Assert.Equal(Vector3.One, look.image.Transform.LocalScale);
        Assert.True(look.pulse!.IsActive);

        look.btnText1.Color = Color.Black.WithAlpha(0.3f);
        look.btnText2.Color = Color.Black.WithAlpha(0.3f);
        look.ApplyCoins(Ready(true));
        Assert.Equal("", look.btnText.Value);
        Assert.Equal(FrameworkText.Get("GET_FREE1"), look.btnText1.Value);
        Assert.Equal(FrameworkText.Get("GET_FREE2"), look.btnText2.Value);
        Assert.Equal(WatchVideoButton.ReadyColor, look.btnText1.Color);
        Assert.Equal(WatchVideoButton.ReadyColor, look.btnText2.Color);
        Assert.Equal("f04", look.image.Sprite!.Name);
        Assert.Equal("ads", look.videoIcon.Texture!.Name);

        // Scale 1.2 in 0.3 s and back: at 0.15 s half-way out, at 0.45 s half-way home.
        ui.Game.Step(3, 0.05f);
        // Half of the extra 0.2 gives 1 + 0.1 = 1.1. Six more frames of 0.05 s reach 0.45 s, where
        // the way back passes the same value.
        Assert.Equal(1.1f, look.image.Transform.LocalScale.X, 3);
        ui.Game.Step(6, 0.05f);
        Assert.Equal(1.1f, look.image.Transform.LocalScale.X, 3);

        // Labels put right again on the next poll even when the icon already agrees.
        look.btnText1.Value = "changed";
        look.ApplyCoins(Ready(true));
        Assert.Equal(FrameworkText.Get("GET_FREE1"), look.btnText1.Value);
    }

    [Fact]
    public void TheDailyBonusFormWaitsForTheIconToDisagreeAndKeepsTheLabelsAlpha()
    {
        RegisterIcons();
        look.btnText!.Color = Color.White.WithAlpha(0.4f);
        // The icon has no texture yet, so it disagrees with either state and even an unforced call
        // does the work and returns true.
        Assert.True(look.ApplyDailyBonus(Ready(false), force: false));
        Assert.Equal(WatchVideoButton.ConnectingColor.WithAlpha(0.4f), look.btnText.Color);
        Assert.Equal("ads_s", look.videoIcon!.Texture!.Name);

        // With the icon already right, an unforced call returns false and must leave this marker
        // text alone; the forced call below writes the label again.
        look.btnText.Value = "faded";
        Assert.False(look.ApplyDailyBonus(Ready(false), force: false));
        Assert.Equal("faded", look.btnText.Value);
        Assert.True(look.ApplyDailyBonus(Ready(false), force: true));
        Assert.Equal(FrameworkText.Get("CONNECTING"), look.btnText.Value);

        look.btnText1!.Color = Color.White.WithAlpha(0.5f);
        // An alpha of 0 has to survive as well, otherwise a label that is faded out would reappear
        // when the video becomes ready.
        look.btnText2!.Color = Color.White.WithAlpha(0f);
        Assert.True(look.ApplyDailyBonus(Ready(true), force: false));
        Assert.Equal(WatchVideoButton.ReadyColor.WithAlpha(0.5f), look.btnText1.Color);
        Assert.Equal(WatchVideoButton.ReadyColor.WithAlpha(0f), look.btnText2.Color);
        Assert.Equal("f04", look.image!.Sprite!.Name);
    }

    /// <summary>
    /// The icon name is built from two independent parts: _s when the video is not ready, then _cn
    /// for Chinese. Not ready in Chinese therefore gives ads_s_cn.
    /// </summary>
    [Theory]
    [InlineData(true, false, "ads")]
    [InlineData(false, false, "ads_s")]
    [InlineData(true, true, "ads_cn")]
    [InlineData(false, true, "ads_s_cn")]
    public void TheIconNamesTheStateAndTheLanguage(bool ready, bool isChinese, string expected)
    {
        RegisterIcons();

        // Start from the opposite language, so the switch alone must reload the icon.
        chinese = !isChinese;
        look.ApplyCoins(ready);
        chinese = isChinese;
        Assert.True(look.IconDisagrees(ready));
        Assert.True(look.ApplyDailyBonus(ready, force: false));
        Assert.Equal(expected, look.videoIcon!.Texture!.Name);
        Assert.False(look.IconDisagrees(ready));
        // Flipping only the readiness must also count as a disagreement, so neither part of the
        // name is ignored.
        Assert.True(look.IconDisagrees(!ready));
    }

    [Fact]
    public void AMissingIconIsReportedOnceAndTheLookStillFollows()
    {
        // Five polls with a frame after each must give a single warning. Since the texture stays
        // null, the icon keeps disagreeing, so the warning has to be remembered separately from
        // the icon's state.
        for (int i = 0; i < 5; i++)
        {
            look.ApplyCoins(Ready(true));
            ui.Step();
        }

        Assert.Single(ui.Game.LogEntries, e => e.Level == LogLevel.Warning && e.Text == "Video icon ClaimCoin/ads is not packed");
        Assert.Null(look.videoIcon!.Texture);
        Assert.Equal(FrameworkText.Get("GET_FREE1"), look.btnText1!.Value);
    }

    [Fact]
    public void AButtonWithoutIconOrLabelsIsLeftAlone()
    {
        // With every part null there is no icon to disagree, so an unforced ApplyDailyBonus
        // returns false; force still returns true, though there is nothing to change.
        var bare = new WatchVideoButton(null, null, null, null, null);
        Assert.Null(bare.StartPulse());
        bare.ApplyCoins(true);
        Assert.False(bare.ApplyDailyBonus(false, force: false));
        Assert.True(bare.ApplyDailyBonus(false, force: true));
    }
}
