using Engine.Core;
using PetHouse.Framework;

namespace PetHouse.Game.Infrastructure;

/// <summary>On the "HUAWEI" channel keeps the panel shown and the logos and notices hidden, every frame.</summary>
public class ChannelControl : Behaviour
{
    public SceneObject? panel;
    public SceneObject? logo_En;
    public SceneObject? logo_Zh;
    public SceneObject? healthNotice;
    public SceneObject? text;

    protected override void Update()
    {
        if (QVUtils.GetChannelName() != "HUAWEI")
        {
            return;
        }

        panel?.SetActive(true);
        logo_En?.SetActive(false);
        logo_Zh?.SetActive(false);
        healthNotice?.SetActive(false);
        text?.SetActive(false);
    }
}
