/*
 * Shows one child of the content at a time and settles on a whole page. While m_drag is on, the
 * base scroll view moves the content. When the drag ends, OnEndDrag compares the movement with the
 * start values kept by OnBeginDrag and may turn a page through GotoPage. GotoPage only sets the
 * target m_end and switches _enableUpdate on; LateUpdate then carries the content there frame by
 * frame. LateUpdate also runs Init when the number of children changes and autoInit is on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// A scroll view whose content's children are pages: a drag ends on a whole page, a quick flick
/// turns one page, and a page change eases into place.
/// </summary>
public class PageView : ScrollRect, IPage, IPointerUpHandler, IPointerExitHandler
{
    public const float FlickDistance = 50f;
    public const float FlickSeconds = 0.2f;
    public const float FlickDirection = 0.5f;

    public float m_dragTime;
    public bool m_drag;
    public Vector2 m_end;
    public int m_currentPage;
    public bool _enableUpdate;
    public Vector2 m_contentPos;
    public PointerEventData? m_dragEventData;
    public PageIndicator? pageIndicator;
    public float pageDamp = 0.2f;
    public bool dragEnableOutSide = true;
    public bool autoInit = true;
    public UiEvent onScrollOver = new();
    public UiEvent onPageChange = new();
    public bool m_isIn;

    private int initialisedChildren = -1;

    /// <summary>
    /// The index of the last page, not a count: three children give 2, while none and one both give
    /// 0.
    /// </summary>
    public int totalPage => Content is null ? 0 : Math.Max(0, Content.ChildCount - 1);

    public int currentPage => m_currentPage;

    public void ShowPage(int index) => GotoPage(index, true);

    public void GotoPage(int pageIndex, bool anim)
    {
        // Cleared before the checks, so even a refused call ends the drag and lets LateUpdate ease
        // again.
        m_drag = false;
        if (pageIndex == m_currentPage || Content is null || pageIndex < 0 || pageIndex >= Content.ChildCount)
        {
            return;
        }

        m_currentPage = pageIndex;
        // The content moves opposite to the page: a page at x = 800 comes into view with the
        // content at x = -800.
        m_end = -((RectTransform)Content.GetChild(pageIndex)).AnchoredPosition;
        _enableUpdate = true;
        onPageChange.Invoke();
        pageIndicator?.ShowPage(m_currentPage);
        // The jump happens after listeners and dots were told, and with easing off LateUpdate does
        // not raise onScrollOver for it.
        if (!anim)
        {
            _enableUpdate = false;
            Content.AnchoredPosition = m_end;
        }
    }

    public void NextPage()
    {
        if (HasNextPage())
        {
            GotoPage(m_currentPage + 1, true);
        }
    }

    public void PrevPage()
    {
        if (HasPrevPage())
        {
            GotoPage(m_currentPage - 1, true);
        }
    }

    public bool HasNextPage() => m_currentPage < totalPage;

    public bool HasPrevPage() => m_currentPage > 0;

    /// <summary>Sets the content's pivot for paging and builds the dots; the argument is not used.</summary>
    public PageView Init(int page)
    {
        _ = page;
        // Returns before initialisedChildren is set, so with autoInit LateUpdate tries again each
        // frame until a page exists.
        if (Content is null || Content.ChildCount == 0)
        {
            return this;
        }

        Content.Pivot = Horizontal ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);

        // New or moved pages: the content stands on the current one again.
        m_currentPage = Math.Clamp(m_currentPage, 0, totalPage);
        // The target moves together with the content and easing is off, so this raises neither
        // onPageChange nor onScrollOver.
        m_end = -((RectTransform)Content.GetChild(m_currentPage)).AnchoredPosition;
        Content.AnchoredPosition = m_end;
        _enableUpdate = false;
        if (pageIndicator is not null)
        {
            pageIndicator.iPage = this;
            pageIndicator.Build(totalPage + 1);
        }

        // LateUpdate compares against this; the starting -1 matches no real count, so the first
        // frame sets the view up.
        initialisedChildren = Content.ChildCount;
        return this;
    }

    /// <summary>Sets the view up again after its pages changed, when <see cref="autoInit"/> is on.</summary>
    public void Rebuild()
    {
        if (autoInit)
        {
            Init(0);
        }
    }

    private Graphic? ViewGraphic => SceneObject.GetComponent<Graphic>();

    private bool Accepts(PointerEventData data) =>
        ViewGraphic is { RaycastTarget: true } && data.Button == PointerButton.Left;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (Input.TouchCount > 1 || !Accepts(eventData))
        {
            return;
        }

        m_drag = true;
        // Has no effect while m_drag is on, but after a release that turns no page it makes
        // LateUpdate ease back to m_end.
        _enableUpdate = true;
        m_isIn = true;
        m_contentPos = Content?.AnchoredPosition ?? Vector2.Zero;
        m_dragTime = Time.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Input.TouchCount > 1 || (!dragEnableOutSide && !m_isIn))
        {
            return;
        }

        // Kept so that OnApplicationFocus can end the drag when no pointer event does.
        m_dragEventData = eventData;
        if (ViewGraphic is { RaycastTarget: true })
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // OnPointerUp and a focus loss come here too; m_drag lets only the first call of a drag
        // through, so one drag cannot turn two pages.
        if (!Accepts(eventData) || !m_drag)
        {
            return;
        }

        m_drag = false;
        base.OnEndDrag(eventData);
        Vector2 moved = eventData.Position - eventData.PressPosition;
        float along = Horizontal ? moved.X : moved.Y;
        // A flick needs both: 60 units in 0.1 s counts, 60 units in 0.3 s does not and is judged
        // by the content's shift below.
        bool flick = MathF.Abs(along) > FlickDistance && Time.RealtimeSinceStartup - m_dragTime < FlickSeconds;
        if (flick)
        {
            // Pulling right brings the previous page, pulling up the next one, hence the swapped
            // arguments. The distance already exceeds 50 here, so FlickDirection only tells the
            // sign.
            if (Horizontal)
            {
                Turn(along >= FlickDirection, along <= -FlickDirection);
            }
            else
            {
                Turn(along <= -FlickDirection, along >= FlickDirection);
            }

            return;
        }

        // A slow drag is measured by how far the content moved, not the pointer. In a view 800
        // wide a shift of 401 turns the page and 400 does not.
        Vector2 shift = (Content?.AnchoredPosition ?? m_contentPos) - m_contentPos;
        Vector2 view = ViewSize;
        if (Horizontal)
        {
            Turn(shift.X > view.X / 2f, shift.X < -view.X / 2f);
        }
        else
        {
            Turn(shift.Y < -view.Y / 2f, shift.Y > view.Y / 2f);
        }
    }

    // Previous or next; with neither (or no page that way) the content eases back, as the easing is still on.
    private void Turn(bool previous, bool next)
    {
        if (previous)
        {
            PrevPage();
        }
        else if (next)
        {
            NextPage();
        }
    }

    private Vector2 ViewSize => ViewRect is { } rect ? new Vector2(rect.Rect.Width, rect.Rect.Height) : Vector2.Zero;

    public void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    /// <summary>
    /// Stays off until the next OnBeginDrag; with dragEnableOutSide off, the rest of that drag no
    /// longer moves the content.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => m_isIn = false;

    /// <summary>
    /// Left empty so that the wheel does not reach the base class and move the content off its
    /// page.
    /// </summary>
    public override void OnScroll(PointerEventData eventData)
    {
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            return;
        }

        m_isIn = false;
        if (m_dragEventData is not null)
        {
            OnEndDrag(m_dragEventData);
        }
    }

    protected override void LateUpdate()
    {
        if (autoInit && Content is not null && Content.ChildCount != initialisedChildren)
        {
            Init(0);
        }

        // The base update runs only during a drag; otherwise it would work on the same position as
        // the easing below.
        if (m_drag)
        {
            base.LateUpdate();
            return;
        }

        if (!_enableUpdate || Content is null)
        {
            return;
        }

        Vector2 position = Content.AnchoredPosition;
        float gap = Horizontal ? MathF.Abs(position.X - m_end.X) : MathF.Abs(position.Y - m_end.Y);
        // Each frame covers pageDamp of what is left: at 0.2 a gap of 100 becomes 80, then 64.
        // That never lands exactly, so at 1 or less the content is set onto m_end and onScrollOver
        // is raised once.
        if (gap > 1f)
        {
            Content.AnchoredPosition = Vector2.Lerp(position, m_end, pageDamp);
        }
        else
        {
            Content.AnchoredPosition = m_end;
            _enableUpdate = false;
            onScrollOver.Invoke();
        }
    }
}
