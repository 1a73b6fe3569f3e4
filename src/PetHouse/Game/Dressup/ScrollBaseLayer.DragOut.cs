using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The drag-out protocol of the item cells: a touch without movement is a tap, a mostly vertical
/// move scrolls the bar, a move toward the middle of the screen pulls a copy of the icon out.
/// </summary>
public sealed partial class ScrollBaseLayer
{
    public const string ScrollViewName = "Parent";
    public const string CloneSuffix = "[clone]";

    /// <summary>The pointer's screen pixels at the last move or release of the gesture: where a copy is dropped.</summary>
    public Vector2 m_lastPointerPos;

    /// <summary>Pixels toward the middle of the screen a finger must go to pull an item out.</summary>
    public const float PullOutPixels = 20f;

    /// <summary>Pixels up or down beyond which a move scrolls instead of pulling out.</summary>
    public const float ScrollPixels = 30f;

    /// <summary>Wires the three handlers to an item-bar cell.</summary>
    public void AttachDragOut(SceneObject cell) =>
        GameUtils.AddTouchEvent(cell, OnTouchBegin, null, OnMoving, null, OnTouchEnd);

    public void OnTouchBegin(SceneObject sender, PointerEventData data)
    {
        if (sender.GetComponent<ScrollItemUtil>() is not { } cell)
        {
            return;
        }

        OnItemCustomBegin?.Invoke(cell);
        mLastTouchPos = TouchPoint(sender, data).Screen;
        m_isShowDialog = false;
        cell.setIsMoved(false);
        cell.setIsCloned(false);
        cell.setCloneNode(null);
        cell.setIsClick(true);
    }

    public void OnMoving(SceneObject sender, PointerEventData data)
    {
        if (m_isShowDialog || sender.GetComponent<ScrollItemUtil>() is not { } cell)
        {
            return;
        }

        (Vector3 world, Vector2 screen) = TouchPoint(sender, data);
        m_lastPointerPos = data.Position;
        if (!cell.getIsCanDrag())
        {
            m_isShowDialog = true;
            return;
        }

        float dx = screen.X - mLastTouchPos.X;
        float dy = screen.Y - mLastTouchPos.Y;
        bool towardMiddle = m_direction == eDirection.eDirectionLeft ? dx > PullOutPixels : dx < -PullOutPixels;
        if (MathF.Abs(dy) <= ScrollPixels && !cell.getIsMoved() && towardMiddle)
        {
            if (cell.getItemState() == eItemState.eItemNeedGetfree)
            {
                m_isShowDialog = true;
                clickedItem(cell, sender);
                return;
            }

            PullOut(cell, sender);
            return;
        }

        cell.setIsClick(false);
        if (cell.getCloneNode() is { } copy && IsAlive(copy))
        {
            copy.Transform.Position = world;
            OnItemCustomMoving?.Invoke(cell);
        }
    }

    public void OnTouchEnd(SceneObject sender, PointerEventData data)
    {
        m_lastPointerPos = data.Position;
        if (m_isShowDialog || sender.GetComponent<ScrollItemUtil>() is not { } cell)
        {
            return;
        }

        SetScrollViewEnabled(true);
        if (cell.getIsClick())
        {
            clickedItem(cell, sender);
        }
        else if (cell.getIsMoved())
        {
            OnItemCustomEnd?.Invoke(cell);
        }

        if (cell.getCloneNode() is { } copy)
        {
            if (IsAlive(copy))
            {
                DestroyImmediate(copy);
            }

            cell.setCloneNode(null);
        }
    }

    /// <summary>The scroll view of the items bar, which follows the finger unless an item is pulled out.</summary>
    public ScrollRect? ItemsScrollView => QVUtils.FindComponent<ScrollRect>(m_itemsBar, ScrollViewName);

    private void PullOut(ScrollItemUtil cell, SceneObject sender)
    {
        cell.setIsClick(false);
        cell.setIsMoved(true);
        SetScrollViewEnabled(false);
        cell.setIsCloned(true);
        SceneObject? copy = GameUtils.cloneToNode(cell.getItemIcon(), m_dragLayer);
        if (copy is not null)
        {
            copy.Name += CloneSuffix;
            copy.Transform.Position = sender.Transform.Position;
            copy.Transform.LocalRotation = sender.Transform.LocalRotation;
            copy.Transform.LocalScale = Vector3.One;
            copy.SetActive(true);
            if (cell.getUserTag() > 0 && ScrollItemsConfig.Tem(cell.getItemKey()) is { } row)
            {
                ScrollItemUtil.SetIcon(copy, row.iconPath, row.IconDrag, row.isAtlas);
            }
        }

        cell.setCloneNode(copy);
        OnItemCustomFirstDragOut?.Invoke(cell);
    }

    private void SetScrollViewEnabled(bool enabled)
    {
        if (ItemsScrollView is { } view)
        {
            view.Enabled = enabled;
        }
    }

    /// <summary>
    /// The pointer on the plane of the cell's rectangle (world) and that point on the screen. On a
    /// canvas drawn over the screen the two are the same pixels.
    /// </summary>
    private static (Vector3 World, Vector2 Screen) TouchPoint(SceneObject sender, PointerEventData data)
    {
        Canvas? canvas = sender.GetComponentInParent<Canvas>();
        Camera? camera = canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay } ? canvas.RootCanvas.WorldCamera ?? Camera.Main : null;
        if (camera is null || sender.Transform is not RectTransform rect || !rect.ScreenPointToLocalPoint(data.Position, camera, out Vector2 local))
        {
            return (new Vector3(data.Position, sender.Transform.Position.Z), data.Position);
        }

        Vector3 world = rect.TransformPoint(new Vector3(local, 0f));
        Vector3 screen = (Camera.Main ?? camera).WorldToScreenPoint(world);
        return (world, new Vector2(screen.X, screen.Y));
    }
}
