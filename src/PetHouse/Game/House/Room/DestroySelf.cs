using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.House.Room;

/// <summary>Destroys its object when its timer runs out.</summary>
public class DestroySelf : Behaviour
{
    public float timer = 1f;

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            Destroy(SceneObject);
        }
    }
}
