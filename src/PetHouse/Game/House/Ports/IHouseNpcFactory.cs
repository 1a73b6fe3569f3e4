using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>Makes the house character from its placeholder (the dress-up scene's model).</summary>
public interface IHouseNpcFactory
{
    SceneObject? CreateNpc(SceneObject placeholder);

    void SetUpIdleAnimations(SceneObject npc);
}
