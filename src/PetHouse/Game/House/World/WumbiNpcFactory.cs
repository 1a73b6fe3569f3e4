using Engine.Core;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.House;

/// <summary>The house's mascot from its placeholder, in the form the dress-up scene saved.</summary>
public sealed class WumbiNpcFactory : IHouseNpcFactory
{
    public SceneObject? CreateNpc(SceneObject placeholder) => DQCommon.createWumbiNpc(placeholder);

    // The dress-up doll starts its own idle animations; until its model exists there is nothing to start.
    public void SetUpIdleAnimations(SceneObject npc)
    {
    }
}
