using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// Makes the house character from its placeholder (the dress-up scene's model).
/// Filled by the dress-up scene (Game/Dressup); the house's own default is WumbiNpcFactory.
/// </summary>
public interface IHouseNpcFactory
{
    SceneObject? CreateNpc(SceneObject placeholder);

    void SetUpIdleAnimations(SceneObject npc);
}
