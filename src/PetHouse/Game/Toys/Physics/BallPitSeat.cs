using Engine.Core;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Physics;

/// <summary>A touch area over the pit's seat that passes its touches to the pit.</summary>
public class BallPitSeat : Behaviour, ISeatTouchReceiver
{
    public ToyBallPit? ballPit;
    public int index;
    public Engine.Physics2D.Collider2D? myCollider;

    public bool HasToy => IsAlive(ballPit);

    public void OnTouch(QuoxaTouch touch) => ballPit?.OnTouch(touch);
}
