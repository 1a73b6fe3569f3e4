/*
 * Serves framework texts and fonts by the channel's language. Get, TryGet and Font first call
 * EnsureTable, which loads and parses the packed words on first use, and then RecheckLanguage,
 * which refreshes mCurrentLang. Each table entry holds both languages, so a language change needs
 * no reload. The promoted games are a separate cache filled from the settings, from which
 * GetRandomPromoteGame draws by channel name. Table, language and games are static and are cleared
 * together by the registered reset.
 */
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Resources;

namespace PetHouse.Framework;

/// <summary>
/// The framework's own texts in English and Chinese, from the packed text "words". The language
/// is asked again at every call, so a changed channel answer takes effect at once.
/// </summary>
public static class I18N
{
    public const string WordsResource = "words";
    public const string BoldFontPath = "Font/SourceHanSansSC-Bold";
    public const string RegularFontPath = "Font/simhei";

    private const string Separator = "|||";

    private static Dictionary<string, WordPair>? mWordDic;
    private static SystemLanguage mCurrentLang = SystemLanguage.English;
    private static Dictionary<string, keyValuePair>? _promoteGamesDic;

    static I18N() => StaticState.Register(static () =>
    {
        mWordDic = null;
        mCurrentLang = SystemLanguage.English;
        _promoteGamesDic = null;
    });

    public static bool isChinese
    {
        get
        {
            EnsureTable();
            return mCurrentLang == SystemLanguage.Chinese;
        }
    }

    public static Dictionary<string, keyValuePair> mPromoteGamesDic
    {
        get
        {
            _promoteGamesDic ??= new Dictionary<string, keyValuePair>();
            // An empty dictionary is filled again at the next ask, so games are found even if the
            // settings arrive after the first call. Once it holds an entry, later changes to the
            // settings' list aren't seen.
            if (_promoteGamesDic.Count == 0 && SettingReader.ScriptableObject?.PromoteGames is { } games)
            {
                foreach (keyValuePair game in games)
                {
                    if (game?.key is not null)
                    {
                        // Keys are stored in lower case for the channel search; of two keys that
                        // differ only in case, the later game wins.
                        _promoteGamesDic[game.key.ToLowerInvariant()] = game;
                    }
                }
            }

            return _promoteGamesDic;
        }
    }

    public static string Get(string key)
    {
        Dictionary<string, WordPair> table = EnsureTable();
        RecheckLanguage();
        if (key is null || !table.TryGetValue(key, out WordPair? pair))
        {
            // A null or unknown key is logged and gives an empty string, so callers never get null
            // for a missing key.
            Log.Error("No text for :" + key);
            return string.Empty;
        }

        return mCurrentLang == SystemLanguage.Chinese ? pair.zh : pair.en;
    }

    /// <summary>The key's text in the current language, without logging a missing key.</summary>
    public static bool TryGet(string key, out string text)
    {
        Dictionary<string, WordPair> table = EnsureTable();
        RecheckLanguage();
        if (key is not null && table.TryGetValue(key, out WordPair? pair))
        {
            text = mCurrentLang == SystemLanguage.Chinese ? pair.zh : pair.en;
            return true;
        }

        text = string.Empty;
        return false;
    }

    public static Font? Font(bool isBold)
    {
        EnsureTable();
        RecheckLanguage();
        return PackedResources.Load<Font>(isBold ? BoldFontPath : RegularFontPath);
    }

    /// <summary>One of the promoted games whose key names the channel, drawn uniformly; null when none does.</summary>
    public static keyValuePair? GetRandomPromoteGame()
    {
        string channel = (QVUtils.GetChannelName() ?? string.Empty).ToLowerInvariant();
        // Contains compares ordinally, which works without regard to case only because the channel
        // and the stored keys are both lower-cased.
        List<keyValuePair> matching = mPromoteGamesDic
            .Where(p => p.Key.Contains(channel, StringComparison.Ordinal))
            .Select(p => p.Value)
            .ToList();
        return matching.Count == 0 ? null : matching[Rng.Range(0, matching.Count)];
    }

    /// <summary>Parses the "words" format; a malformed line or a repeated key is skipped with a log line.</summary>
    public static Dictionary<string, WordPair> Parse(string text)
    {
        // Keys are case-sensitive and not trimmed, so a space before "=" belongs to the key.
        var table = new Dictionary<string, WordPair>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Removes the carriage return that splitting on "\n" leaves in files with Windows line
            // ends; otherwise it would end up in the last text.
            string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (line.StartsWith('#'))
            {
                continue;
            }

            // The first "=" ends the key, so the texts may hold more of them. Blank lines and
            // others without "=" are skipped silently.
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                continue;
            }

            string key = line[..eq];
            // Turns the two characters backslash and n into a real line break, since an entry has
            // to fit on one line.
            string rest = line[(eq + 1)..].Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
            int sep = rest.IndexOf(Separator, StringComparison.Ordinal);
            if (sep < 0)
            {
                Log.Warning($"words line {i + 1}: no \"{Separator}\" after key '{key}'; line skipped");
                continue;
            }

            if (table.ContainsKey(key))
            {
                Log.Warning($"words line {i + 1}: key '{key}' already defined; line skipped");
                continue;
            }

            string zh = rest[(sep + Separator.Length)..];
            // Text after a second separator is dropped: "hi=Hello|||Nihao|||x" gives key "hi", en
            // "Hello" and zh "Nihao".
            int further = zh.IndexOf(Separator, StringComparison.Ordinal);
            if (further >= 0)
            {
                zh = zh[..further];
            }

            table.Add(key, new WordPair { key = key, en = rest[..sep], zh = zh });
        }

        return table;
    }

    private static Dictionary<string, WordPair> EnsureTable()
    {
        if (mWordDic is not null)
        {
            return mWordDic;
        }

        // The empty table is stored before loading, so a missing resource is logged once and not
        // looked for again until the reset; until then each key counts as missing.
        mWordDic = new Dictionary<string, WordPair>(StringComparer.Ordinal);
        _promoteGamesDic ??= new Dictionary<string, keyValuePair>();
        mCurrentLang = QVChannelUtils.GetLanguageByChannel();
        TextAsset? words = PackedResources.Load<TextAsset>(WordsResource);
        if (words is null)
        {
            Log.Error("Text table resource \"" + WordsResource + "\" is missing");
            return mWordDic;
        }

        mWordDic = Parse(words.Text);
        // Parse has already copied what it needs into its own strings, so the asset can be
        // released.
        PackedResources.Unload(words);
        return mWordDic;
    }

    private static void RecheckLanguage()
    {
        SystemLanguage now = QVChannelUtils.GetLanguageByChannel();
        if (now != mCurrentLang)
        {
            mCurrentLang = now;
        }
    }
}
