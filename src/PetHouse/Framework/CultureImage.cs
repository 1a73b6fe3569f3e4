/*
 * Sets the inherited Sprite by the settings' language: Start picks once, and OnLanguageSwitched
 * must be called again after the language changes. With no settings asset the language counts as
 * English, so defaultLangSprite is shown.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.Framework;

/// <summary>An image with one sprite for English and one for every other language.</summary>
public class CultureImage : Image
{
    public Sprite? defaultLangSprite;
    public Sprite? otherLangSprite;

    public virtual bool IsDefaultLanguage() => (SettingReader.ScriptableObject?.Language ?? SystemLanguage.English) == SystemLanguage.English;

    public virtual string GetLanguageName() => (SettingReader.ScriptableObject?.Language ?? SystemLanguage.English).ToString().ToLowerInvariant();

    public void OnLanguageSwitched() => Sprite = IsDefaultLanguage() ? defaultLangSprite : otherLangSprite;

    protected override void Start() => OnLanguageSwitched();
}
