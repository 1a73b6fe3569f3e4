using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>Lists of effect parts to drop on weaker devices; every device gets the full effect.</summary>
public class EffectLevel : Behaviour
{
    public List<SceneObject> MiddleLevelHideObj = [];
    public List<SceneObject> LowLevelHideObj = [];

    public void DealLevel()
    {
    }
}
