using Engine.Core;
using Engine.Input;
using Engine.Timing;
using PetHouse.Game.House;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>A pan arrow: moves the house camera for as long as it is held, the lifting frame included.</summary>
public class NavBtn : Behaviour
{
    /// <summary>World units per second, signed.</summary>
    public float speed;

    public QuoxaTouch? touch;

    public void OnTouch(QuoxaTouch? touch) => this.touch = touch;

    protected override void Update()
    {
        if (touch is null)
        {
            return;
        }

        World.instance?.camMovement?.MovePosition(speed * Time.DeltaTime);
        if (touch.touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            touch = null;
        }
    }
}
