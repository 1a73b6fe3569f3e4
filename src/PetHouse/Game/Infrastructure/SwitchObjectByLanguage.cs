/*
 * Walks the whole subtree once on Awake and switches each marked object on or off by whether the
 * configured language is Chinese; unmarked objects keep their state. The walk and the lookup by
 * base name both take the language from isChinese at the moment of the call, so objects already
 * switched stay as they are until setAllChildren runs again.
 */
using Engine.Core;
using Engine.Device;
using PetHouse.Framework;

namespace PetHouse.Game.Infrastructure;

/// <summary>Shows the Chinese or the English variant of the marked objects below it when it is created.</summary>
public class SwitchObjectByLanguage : Behaviour
{
    protected override void Awake() => setAllChildren(Transform);

    /// <summary>
    /// With no settings object the pattern tests null and gives false, so English is the fallback.
    /// </summary>
    public static bool isChinese() =>
        SettingReader.ScriptableObject?.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    public void setAllChildren(Transform t)
    {
        bool chinese = isChinese();
        foreach (Transform child in t.Children.ToArray())
        {
            string name = child.SceneObject.Name;
            // Each mark found overrides the one before: the "_en"/"_zh" marks win over "@en"/"@zh".
            if (name.Contains("@en", StringComparison.Ordinal))
            {
                child.SceneObject.SetActive(!chinese);
            }

            if (name.Contains("@zh", StringComparison.Ordinal))
            {
                child.SceneObject.SetActive(chinese);
            }

            if (name.Contains("_en", StringComparison.Ordinal))
            {
                child.SceneObject.SetActive(!chinese);
            }

            if (name.Contains("_zh", StringComparison.Ordinal))
            {
                child.SceneObject.SetActive(chinese);
            }

            // Goes down even into a child just switched off, so its own marked children are
            // already right when it is shown.
            setAllChildren(child);
        }
    }

    public SceneObject? GetTargetLanguageObject(string name)
    {
        bool chinese = isChinese();
        // For "door" in Chinese, "door@zh" is tried first and "door_zh" only if that gives null.
        return QVUtils.FindGameObjectByNameInAllChildren(SceneObject, name + (chinese ? "@zh" : "@en"))
            ?? QVUtils.FindGameObjectByNameInAllChildren(SceneObject, name + (chinese ? "_zh" : "_en"));
    }
}
