/*
 * Draws a centre-anchored row of page dots and keeps one of them highlighted. Build creates and
 * places the dots, and ShowPage moves the highlight from the dot at m_prevPage to the new one. A
 * tap changes no dot itself: it asks the attached IPage to turn, and the highlight moves only when
 * ShowPage is called here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>One dot per page; the current page's dot is highlighted, and a tapped dot turns the pager to its page.</summary>
public sealed class PageIndicator : Behaviour
{
    public const float DotScale = 15f;
    public const string DotName = "PageItem";

    public Sprite? defaultState;
    public Sprite? selectedState;
    public bool interactive = true;
    public float space;
    public float m_PageItemWidth;
    public float m_PageItemHeight;
    public Material? material;
    public int m_prevPage;
    public List<Image> children = new();
    public bool isInit = true;

    private IPage? m_IPage;

    public IPage? iPage
    {
        set => m_IPage = value;
    }

    public void Build(int count)
    {
        // Nothing is built until both sprites are set, and a repeated call with the same count is
        // skipped.
        if (children.Count == count || !isInit || defaultState is null || selectedState is null)
        {
            return;
        }

        // The sprite's bounds are in world units: 1 unit at the default pixels per unit.
        m_PageItemWidth = defaultState.Bounds.Size.X * DotScale;
        m_PageItemHeight = defaultState.Bounds.Size.Y * DotScale;
        for (int i = 0; i < count; i++)
        {
            Image dot;
            if (i < children.Count)
            {
                dot = children[i];
            }
            else
            {
                var rect = new RectTransform();
                var o = new SceneObject(DotName, SceneObject, rect);
                dot = o.AddComponent<Image>();
                // Read only when a dot is created, so later changes do not reach existing dots;
                // reused dots also do not get a second handler.
                if (interactive)
                {
                    EventTriggerListener.Get(o).OnClick += OnPageItemClick;
                }

                children.Add(dot);
            }

            // Uses the remembered page, so the highlight survives a rebuild; it starts at 0, the
            // first dot.
            dot.Sprite = i == m_prevPage ? selectedState : defaultState;
            if (material is not null)
            {
                dot.Material = material;
            }

            var dotRect = (RectTransform)dot.Transform;
            dotRect.SizeDelta = new Vector2(m_PageItemWidth, m_PageItemHeight);
            dotRect.LocalScale = Vector3.One;
            float x = ((m_PageItemWidth + 5f * space) * i) - ((m_PageItemWidth + space) * (count - 1) / 2f);
            dotRect.AnchoredPosition = new Vector2(x, 0f);
        }
    }

    public void ShowPage(int page)
    {
        if (page == m_prevPage)
        {
            return;
        }

        if (m_prevPage >= 0 && m_prevPage < children.Count)
        {
            children[m_prevPage].Sprite = defaultState;
        }

        if (page >= 0 && page < children.Count)
        {
            children[page].Sprite = selectedState;
        }

        // Stored even when no such dot exists. With 3 dots, page 5 clears the highlight and is
        // remembered, which is why the old index is range-checked above.
        m_prevPage = page;
    }

    public void OnPageItemClick(SceneObject item, PointerEventData data)
    {
        _ = data;
        if (m_IPage is not null && Input.TouchCount <= 1)
        {
            // The sibling index equals the page only while the dots are this object's first
            // children, in creation order.
            m_IPage.ShowPage(item.Transform.GetSiblingIndex());
        }
    }
}
