/*
 * Puts text, font and position on a label by the settings' language. Start, and OnLanguageSwitched
 * after a change, pick one TextInfo and pass it to Apply. Apply takes the text from the entry or
 * else from the static key lookup, and the font from the entry or else from the static provider
 * for that side. These callbacks are shared between labels and are read only while a label is
 * being applied, so set them before that.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.Framework;

/// <summary>A text label with one entry for English and entries for other languages, chosen by the settings' language.</summary>
public class CultureText : Text
{
    public TextInfo defaultLangStr = new();
    public List<TextInfo> otherLangStrs = new();
    public Vector2 originalPos;

    static CultureText() => StaticState.Register(static () =>
    {
        OnDefaultLangFontLoad = null;
        OnOtherLangFontLoad = null;
        OnGetKeyValue = null;
    });

    public static Func<Font?>? OnDefaultLangFontLoad { get; set; }

    public static Func<Font?>? OnOtherLangFontLoad { get; set; }

    public static Func<string, string>? OnGetKeyValue { get; set; }

    public virtual bool IsDefaultLanguage() => (SettingReader.ScriptableObject?.Language ?? SystemLanguage.English) == SystemLanguage.English;

    public virtual string GetLanguageName() => (SettingReader.ScriptableObject?.Language ?? SystemLanguage.English).ToString().ToLowerInvariant();

    public void OnLanguageSwitched()
    {
        string lang = GetLanguageName();
        // langKey must equal the lower-case enum name, so SystemLanguage.Chinese is found under
        // "chinese". Null entries are passed over, the first match wins, and no match falls back
        // to defaultLangStr.
        TextInfo? entry = otherLangStrs.FirstOrDefault(e => e is not null && e.langKey == lang);
        if (IsDefaultLanguage() || entry is null)
        {
            Apply(defaultLangStr, OnDefaultLangFontLoad);
        }
        else
        {
            Apply(entry, OnOtherLangFontLoad);
        }
    }

    protected override void Start()
    {
        if (RectTransform is RectTransform rt)
        {
            rt.AnchoredPosition = originalPos;
        }

        OnLanguageSwitched();
    }

    private void Apply(TextInfo? entry, Func<Font?>? fontProvider)
    {
        if (entry is null)
        {
            return;
        }

        if (RectTransform is RectTransform rt)
        {
            // The offset is added to originalPos and not to the current position, so repeated
            // switches don't add up: originalPos x 10 with offset x 5 gives 15 each time.
            rt.AnchoredPosition = originalPos + entry.offset;
        }

        if (!string.IsNullOrEmpty(entry.text))
        {
            Value = entry.text;
        }
        else if (OnGetKeyValue is { } lookup)
        {
            // A lookup that throws leaves the old text in place, and the font is still set below.
            try
            {
                Value = lookup(entry.key) ?? string.Empty;
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // Without a lookup the label keeps the text it was given in scene data.
        Font? providerFont = null;
        if (entry.font is null && fontProvider is not null)
        {
            try
            {
                providerFont = fontProvider();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Font = entry.font ?? providerFont;
    }
}
