using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The dress-up side menu. It never dresses the doll itself: it reports taps, pull-outs and drops
/// of its item cells through the callbacks its owner sets.
/// </summary>
public sealed partial class ScrollBaseLayer : Behaviour
{
    public eDirection m_direction = eDirection.eDirectionRight;
    public bool m_isShowDialog;
    public SceneObject? m_itemsBar;
    public SceneObject? m_dragLayer;
    public Vector2 mLastTouchPos;

    /// <summary>The item-bar cell tapped last.</summary>
    public ScrollItemUtil? m_clickedItemIcon;

    public Action<ScrollItemUtil>? OnItemCustomClick;
    public Action<ScrollItemUtil>? OnItemCustomBegin;
    public Action<ScrollItemUtil>? OnItemCustomFirstDragOut;
    public Action<ScrollItemUtil>? OnItemCustomMoving;
    public Action<ScrollItemUtil>? OnItemCustomEnd;
}
