using Engine.Core;

namespace PetHouse.Game.Infrastructure;

/// <summary>Shows its own object on its first frame.</summary>
public class VorlixHealthNotice : Behaviour
{
    public bool mNeedShow;

    protected override void Start() => SceneObject.SetActive(true);
}
