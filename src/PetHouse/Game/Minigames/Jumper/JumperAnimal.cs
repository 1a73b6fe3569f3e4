using Engine.Core;
using Engine.Physics2D;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>The pet's contact hook: touching an obstacle bursts it where it is and makes the pet fall.</summary>
public sealed class JumperAnimal : Behaviour, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        JumperObstacle? obstacle = other.GetComponentInParent<JumperObstacle>();
        if (obstacle is null || JumperControllerV2.instance is not { } game)
        {
            return;
        }

        // A touch after the run has ended leaves the result as it is.
        if (game.jumperState != JumperState.GAMEPLAY)
        {
            return;
        }

        if (obstacle.burst is { } burst)
        {
            SceneObject.Instantiate(burst, obstacle.Transform.Position, System.Numerics.Quaternion.Identity).SetActive(true);
        }

        game.Failed(true);
    }
}
