using Engine.Core;
using Engine.Timing;
using Quoxabee;

namespace PetHouse.Game.House;

/// <summary>Saves its object's x and z every second under <see cref="key"/>.</summary>
public class Saveable : Behaviour
{
    public string? key;
    public float timer;

    // The two save keys, made again only when the key changes.
    private string? keysFor;
    private string xKey = "";
    private string zKey = "";

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= 1f)
        {
            timer = 0f;
            if (key is not null)
            {
                if (!ReferenceEquals(key, keysFor))
                {
                    keysFor = key;
                    xKey = SaveKeys.PositionX(key);
                    zKey = SaveKeys.PositionZ(key);
                }

                World.SavePosition(xKey, zKey, Transform.Position);
            }
        }
    }
}
