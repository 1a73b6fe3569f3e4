/*
 * Checks the text table, the choice of language and the promoted-game lookup in I18N, and the
 * language that LocalizeUtil puts into the settings. Tests start an engine harness with a chosen
 * device, install an Android layer that answers channel queries, and register packed resources
 * before I18N or LocalizeUtil is first used. The results then depend on the channel's answer, the
 * device's system language and the registered text, and rejected input is checked through the
 * harness log.
 */
using Engine.Device;
using Engine.Logging;
using Engine.Resources;
using Engine.Testing;
using PetHouse.Framework;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class TextTableTests : IDisposable
{
    /// <summary>
    /// Lines have the form KEY=english|||chinese and mix \r\n with \n endings on purpose of the
    /// parse check. The doubled backslash puts the two characters \ and n into the text, which the
    /// table must turn into a real line break. The rest are edge cases: a blank line, a # line, a
    /// missing equals sign, a missing separator, a repeated key and a surplus third part.
    /// </summary>
    private const string Words =
        "# framework texts\r\n" +
        "LOADING=Loading...|||加载中\r\n" +
        "TWO_LINES=Tap\\nto play|||点击\\n开始\n" +
        "\n" +
        "#HIDDEN=Nope|||不\n" +
        "no equals sign ||| here\n" +
        "BROKEN=no separator\n" +
        "LOADING=Second|||第二\n" +
        "EXTRA=One|||一|||ignored\n" +
        "SKIP=Skip|||跳过";

    /// <summary>
    /// Stays null until a test starts a harness, either through Start or directly, hence the
    /// null-conditional Dispose.
    /// </summary>
    private EngineHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The harness must exist first because the layer installs into its runtime. The words are
    /// registered last but still before any I18N.Get, so the first lookup finds them. A null
    /// channelLanguage makes the channel answer null.
    /// </summary>
    private AndroidLayer Start(SystemLanguage system = SystemLanguage.English, string? channelLanguage = null, string words = Words)
    {
        game = EngineHarness.Start(new HarnessOptions { Device = () => new DeviceProfile { SystemLanguage = system } });
        AndroidLayer layer = AndroidLayer.Install(game.Runtime, new AndroidLayerSettings());
        layer.SetChannelAnswer(QVChannelUtils.ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE, channelLanguage);
        PackedResources.Register(I18N.WordsResource, () => new TextAsset(words));
        return layer;
    }

    [Fact]
    public void EntriesGiveEachLanguageWithLineBreaksAndBadLinesAreSkippedWithALogLine()
    {
        AndroidLayer layer = Start(channelLanguage: "english");

        Assert.Equal("Loading...", I18N.Get("LOADING"));
        Assert.Equal("Tap" + Environment.NewLine + "to play", I18N.Get("TWO_LINES"));
        Assert.Equal("One", I18N.Get("EXTRA"));
        Assert.Equal("Skip", I18N.Get("SKIP"));
        Assert.False(I18N.isChinese);

        // A malformed line or a repeated key costs only that line; the first definition stands.
        Assert.True(game!.LogContains("'BROKEN'", LogLevel.Warning));
        Assert.True(game.LogContains("'LOADING' already defined", LogLevel.Warning));

        // Clears the warnings logged while parsing, so the errors matched below come from these
        // lookups.
        game.ClearLog();
        // None of these became an entry. The second key keeps its trailing space because that is
        // the text standing before the separator in its line.
        foreach (string missing in new[] { "#HIDDEN", "no equals sign ", "BROKEN" })
        {
            Assert.Equal(string.Empty, I18N.Get(missing));
            Assert.True(game.LogContains("No text for :" + missing, LogLevel.Error));
        }

        // The language is asked again at every call.
        layer.SetChannelAnswer(QVChannelUtils.ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE, "chinese");
        Assert.Equal("加载中", I18N.Get("LOADING"));
        Assert.Equal("点击" + Environment.NewLine + "开始", I18N.Get("TWO_LINES"));
        // The surplus part after the second separator is dropped, so EXTRA still yields its second
        // text, not "ignored".
        Assert.Equal("一", I18N.Get("EXTRA"));
        Assert.True(I18N.isChinese);
    }

    /// <summary>
    /// A non-empty channel answer wins over the system language. An empty or null answer falls back
    /// to the system, where both the traditional and simplified variants select Chinese; Japanese,
    /// for which the table has no column, gets the English text.
    /// </summary>
    [Theory]
    [InlineData("english", SystemLanguage.Chinese, "Skip")]
    [InlineData("chinese", SystemLanguage.English, "跳过")]
    [InlineData("", SystemLanguage.ChineseTraditional, "跳过")]
    [InlineData(null, SystemLanguage.ChineseSimplified, "跳过")]
    [InlineData("", SystemLanguage.Japanese, "Skip")]
    public void LanguageFollowsTheChannelElseTheSystemLanguage(string? channel, SystemLanguage system, string expected)
    {
        Start(system, channel);

        Assert.Equal(expected, I18N.Get("SKIP"));
    }

    [Fact]
    public void AMissingResourceLeavesAnEmptyTableWithAnError()
    {
        // Bypasses Start so that no words resource is registered; the lookup must then return an
        // empty string and log an error instead of throwing.
        game = EngineHarness.Start();
        AndroidLayer.Install(game.Runtime, new AndroidLayerSettings());

        Assert.Equal(string.Empty, I18N.Get("SKIP"));
        Assert.True(game.LogContains("\"words\" is missing", LogLevel.Error));
    }

    [Fact]
    public void PromotedGamesMatchTheChannelNameByLowerCasedKey()
    {
        AndroidLayer layer = Start();
        layer.SetAnswer(QVUtils._ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, "HUAWEI");
        PackedResources.Register("SettingAsset", () => new SettingAsset
        {
            PromoteGames = new List<keyValuePair>
            {
                new() { key = "Huawei_Farm", value = "first" },
                new() { key = "huawei_farm", value = "replaces" },
                new() { key = "OPPO_Zoo", value = "other" },
            },
        });

        // Huawei_Farm and huawei_farm fold to one key, so three entries leave two, and the later
        // value replaces the earlier. Sorting keeps the check independent of dictionary order.
        Assert.Equal(new[] { "huawei_farm", "oppo_zoo" }, I18N.mPromoteGamesDic.Keys.Order());
        // The channel HUAWEI matches huawei_farm but not oppo_zoo, which leaves one candidate and
        // makes the random pick predictable.
        Assert.Equal("replaces", I18N.GetRandomPromoteGame()!.value);
    }

    [Fact]
    public void NoPromotedGameForAnUnknownChannel()
    {
        AndroidLayer layer = Start();
        layer.SetAnswer(QVUtils._ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, "");
        PackedResources.Register("SettingAsset", () => new SettingAsset { PromoteGames = new() { new() { key = "oppo_zoo", value = "x" } } });

        // An empty channel name must not count as a match for the registered oppo_zoo entry.
        Assert.Null(I18N.GetRandomPromoteGame());
    }

    /// <summary>
    /// Android takes the channel's answer and IPhone takes the system language, so each of those
    /// rows gives the two sources different values. In the editor the result is english even though
    /// both sources say Chinese.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, "chinese", SystemLanguage.English, "chinese")]
    [InlineData(RuntimePlatform.IPhone, false, "english", SystemLanguage.ChineseTraditional, "chinese")]
    [InlineData(RuntimePlatform.IPhone, false, "chinese", SystemLanguage.French, "french")]
    [InlineData(RuntimePlatform.Android, true, "chinese", SystemLanguage.Chinese, "english")]
    public void LocalizeUtilWritesThePlatformsLanguageIntoTheSettings(RuntimePlatform platform, bool editor, string channel, SystemLanguage system, string expected)
    {
        game = EngineHarness.Start(new HarnessOptions { Device = () => new DeviceProfile { Platform = platform, IsEditor = editor, SystemLanguage = system } });
        AndroidLayer.Install(game.Runtime, new AndroidLayerSettings()).SetChannelAnswer(QVChannelUtils.ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE, channel);
        PackedResources.Register("SettingAsset", () => new SettingAsset());

        Assert.Equal(expected, LocalizeUtil.GetLanguage());
        Assert.Equal(expected == "chinese", LocalizeUtil.IsChinese());
        // The language enum's name, lower-cased, must equal the string from GetLanguage, so
        // ChineseTraditional on the device ends up as plain chinese in the settings.
        Assert.Equal(expected, SettingReader.ScriptableObject!.Language.ToString().ToLowerInvariant());
    }
}
