using Engine.Core;

namespace PetHouse.Game.Infrastructure;

/// <summary>Shows the plain logo and hides the Huawei-game one, whatever the channel.</summary>
public class LogoChannelControl : Behaviour
{
    public SceneObject? logo;
    public SceneObject? logo_HUAWEI_GAME;

    protected override void Awake()
    {
        logo?.SetActive(true);
        logo_HUAWEI_GAME?.SetActive(false);
    }
}
