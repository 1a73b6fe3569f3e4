using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.Toys;

/// <summary>
/// The grow-while-hovered flags of a free toy or a bed. The stations only switch it and its collider;
/// the look of the feedback is the scene's.
/// </summary>
public class HoverFeedback : Behaviour
{
    public QuoxaTouch? hoverTouch;
    public bool hovering;
    public bool hoveringTouch;
    public bool canHover = true;
    public bool canScale = true;
    public Collider2D? myCollider;

    protected override void Update()
    {
        if (hoverTouch is not null && hoverTouch.phase == Engine.Input.TouchPhase.Ended)
        {
            hoverTouch = null;
            hovering = false;
            hoveringTouch = false;
        }
    }

    public void SetColliderEnabled(bool on)
    {
        if (myCollider is not null && myCollider != null)
        {
            myCollider.Enabled = on;
        }
    }
}
