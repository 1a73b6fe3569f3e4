using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.House;

/// <summary>Saves its object's x and z every second under <see cref="key"/>.</summary>
public class Saveable : Behaviour
{
    public string? key;
    public float timer;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= 1f)
        {
            timer = 0f;
            if (key is not null)
            {
                World.SavePosition(key, Transform.Position);
            }
        }
    }
}
