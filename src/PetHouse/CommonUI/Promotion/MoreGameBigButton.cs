using Engine.Core;
using Engine.UI;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>A big more-games button with a Chinese and an English face; tells the framework when it comes and goes.</summary>
public sealed class MoreGameBigButton : Behaviour
{
    public RawImage? zh;
    public RawImage? en;

    protected override void Awake() => QVUtils.InvokeMoreGameEvent(true);

    protected override void Start()
    {
        bool chinese = PromoteManager.Instance?.isChinese ?? I18N.isChinese;
        zh?.SceneObject.SetActive(chinese);
        en?.SceneObject.SetActive(!chinese);
    }

    protected override void OnDestroy() => QVUtils.InvokeMoreGameEvent(false);
}
