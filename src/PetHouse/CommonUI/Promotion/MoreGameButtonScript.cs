using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The small more-games button that opens the more-games page, with a Chinese and an English face.</summary>
public sealed class MoreGameButtonScript : Behaviour
{
    public RawImage? zh;
    public RawImage? en;

    /// <summary>The tap target; the button on this object when not set.</summary>
    public Button? button;
    public Action? OnClick;
    public Texture2D? DefaultIcon;
    public string DefaultURL = string.Empty;
    public AudioClip? clickSound;
    public AudioClip? popupSound;

    protected override void Awake()
    {
        button ??= SceneObject.GetComponent<Button>();
        button?.OnClick.AddListener(() => OnClick?.Invoke());
    }

    public MoreGameButtonScript Show(Action? onClickClose)
    {
        _ = onClickClose;
        bool chinese = PromoteManager.Running?.isChinese ?? PetHouse.Framework.I18N.isChinese;
        zh?.SceneObject.SetActive(chinese);
        en?.SceneObject.SetActive(!chinese);
        return this;
    }

    public MoreGameButtonScript Hide()
    {
        SceneObject.SetActive(false);
        return this;
    }

    public void SetupUI(params object[] args) => _ = args;
}
