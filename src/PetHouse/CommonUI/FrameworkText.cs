using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace PetHouse.CommonUI;

/// <summary>
/// The framework texts the common screens and dialogs show, in English or Chinese: from the
/// framework's text table, with a small built-in table for keys the "words" resource lacks, so
/// the parental gate can always ask its question. Tests replace <see cref="ChineseQuery"/>.
/// </summary>
public static class FrameworkText
{
    public const string BoldFontPath = "Font/SourceHanSansSC-Bold";
    public const string RegularFontPath = "Font/simhei";

    private static readonly Dictionary<string, (string English, string Chinese)> BuiltIn = new(StringComparer.Ordinal)
    {
        ["PARENT_VERIFY"] = ("Parents only", "家长验证"),
        ["NUM_CONTINUE"] = ("Tap the numbers in order to continue", "请依次点击数字继续"),
        ["NUM_0"] = ("zero", "零"),
        ["NUM_1"] = ("one", "一"),
        ["NUM_2"] = ("two", "二"),
        ["NUM_3"] = ("three", "三"),
        ["NUM_4"] = ("four", "四"),
        ["NUM_5"] = ("five", "五"),
        ["NUM_6"] = ("six", "六"),
        ["NUM_7"] = ("seven", "七"),
        ["NUM_8"] = ("eight", "八"),
        ["NUM_9"] = ("nine", "九"),
        ["LOADING"] = ("Loading...", "加载中..."),
        ["GET_FREE1"] = ("Watch a video", "观看视频"),
        ["GET_FREE2"] = ("to get it free", "免费获得"),
        ["CONNECTING"] = ("Connecting...", "连接中..."),
    };

    static FrameworkText() => StaticState.Register(static () => ChineseQuery = null);

    /// <summary>Replaces the built-in language choice (the device's system language).</summary>
    public static Func<bool>? ChineseQuery { get; set; }

    public static bool isChinese => ChineseQuery is { } query ? query() : PetHouse.Framework.I18N.isChinese;

    /// <summary>The key's text; an unknown key logs and gives the empty text.</summary>
    public static string Get(string key)
    {
        string? text = PetHouse.Framework.I18N.TryGet(key, out string words) ? words : BuiltInText(key);
        if (text is null)
        {
            Log.Error("No text for :" + key);
            return string.Empty;
        }

        return text;
    }

    public static Font? Font(bool isBold) => PetHouse.Framework.I18N.Font(isBold);

    private static string? BuiltInText(string key) =>
        BuiltIn.TryGetValue(key, out var pair) ? (isChinese ? pair.Chinese : pair.English) : null;

    private static bool IsChineseLanguage(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
}
