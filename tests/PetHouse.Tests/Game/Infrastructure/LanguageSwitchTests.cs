/*
 * Checks what depends on the game's language, and the dress tables. The language comes from a
 * SettingAsset registered as a packed resource; SwitchObjectByLanguage then shows or hides
 * children by the marks in their names, and WumbiStringsTemplate picks its message text. The dress
 * tests only look up rows in DressConfig and EffectConfig by key.
 */
using Engine.Core;
using Engine.Device;
using Engine.Resources;
using Engine.Testing;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Config;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class LanguageSwitchTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, true, "No internet connection. Please check your internet connection and try again!")]
    [InlineData(SystemLanguage.Chinese, true, "没有网络，请连接网络后重试！")]
    [InlineData(SystemLanguage.English, false, "No internet connection. Please check your internet connection and try again!")]
    public void MarkedChildrenFollowTheLanguageWhileTheMessageTextNeedsExactlyChinese(SystemLanguage language, bool chinese, string text)
    {
        // Registered before the scene is built, so the component and the text table find this
        // language when they ask for it.
        PackedResources.Register("SettingAsset", () => new SettingAsset { Language = language });
        SceneObject? zh = null, en = null, both = null, deep = null, plain = null;
        game.BuildScene("Dress", _ =>
        {
            var root = new SceneObject("menu");
            zh = new SceneObject("title@zh", root);
            en = new SceneObject("title@en", root);
            both = new SceneObject("logo_en@zh", root);
            plain = new SceneObject("panel", root);
            deep = new SceneObject("tip_zh", plain);
            // Starts in the opposite of its expected state, so the check passes only if the switch
            // reaches below the direct children.
            deep.SetActive(!chinese);
            // Added last, when the marked children already exist under the root.
            root.AddComponent<SwitchObjectByLanguage>();
        });

        Assert.Equal(chinese, zh!.ActiveSelf);
        Assert.Equal(!chinese, en!.ActiveSelf);
        Assert.Equal(!chinese, both!.ActiveSelf);
        Assert.Equal(chinese, deep!.ActiveSelf);
        Assert.True(plain!.ActiveSelf);
        // Simplified Chinese switches the objects to Chinese but still gets the English message;
        // only the plain Chinese value gets the Chinese one.
        Assert.Equal(text, WumbiStringsTemplate.Tem(WumbiStringsTemplate.NoNetworkKey)!.text);
        // The name is passed without its mark, and the call returns the variant for the current
        // language.
        Assert.Same(chinese ? zh : en, zh.Parent!.GetComponent<SwitchObjectByLanguage>()!.GetTargetLanguageObject("title"));
    }
}

public sealed class DressTablesTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void CategoriesAndEffectsAreFoundByTheirKeys()
    {
        Assert.Equal(18, DressConfig.Lis().Count);
        Assert.True(DressConfig.Tem("p001_hair")!.UsesSkin);
        Assert.False(DressConfig.Tem("p001_hat")!.UsesSkin);
        // The slot names are one string separated by '#', so the count comes from splitting it.
        Assert.Equal(29, DressConfig.Tem("p001_tail")!.slotNames.Split('#').Length);

        Assert.Equal(15, EffectConfig.Lis().Count);
        Assert.Equal("Prefabs/skeloeffect/dress_15_1", EffectConfig.Tem("p001_dress_15_1")!.path);
        Assert.Equal(1, EffectConfig.Tem("p001_dress_11_1")!.order);
        Assert.Null(EffectConfig.Tem("p001_dress_12_1"));
    }
}
