using Engine.Core;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The house character as a dress-up doll: made from its form's template (which restores the
/// saved outfit when it is created), idling with the model table's animations every 13 s at most.
/// </summary>
public sealed class DollNpcFactory : IHouseNpcFactory
{
    public const float IdleInterval = 13f;

    public SceneObject? CreateNpc(SceneObject placeholder) => DQCommon.createWumbiNpc(placeholder);

    public void SetUpIdleAnimations(SceneObject npc)
    {
        if (npc.GetComponent<Model>() is { } model)
        {
            model.setAutoAnimationEnable(true, 0f, IdleInterval);
            model.setAutoAnimationFromConfig();
        }
    }
}
