using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace PetHouse.Game.House.Room;

/// <summary>Destroys its object at once after a wait.</summary>
public class DestroyObject : Behaviour
{
    public void DestroyAfter(float time) => StartRoutine(After(time));

    private IEnumerator After(float time)
    {
        yield return new WaitForSeconds(time);
        DestroyImmediate(SceneObject);
    }
}
