using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Menus;

/// <summary>
/// On a scroll view of selectable entries: while the selection moves by keys or a pad, the view
/// glides to the selected entry; while the mouse is over it, the wheel and drags rule and the
/// target follows them, and on leaving it glides back to the selection.
/// </summary>
public sealed class ScrollRectAutoScroll : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The share of the remaining distance covered per second.</summary>
    public float scrollSpeed = 10f;

    private bool mouseOver;
    private readonly List<Selectable> m_Selectables = new();
    private ScrollRect? m_ScrollRect;
    private Vector2 m_NextScrollPosition = new(0f, 1f);

    /// <summary>Where the view is heading, normalized (y 1 at the top).</summary>
    public Vector2 NextScrollPosition => m_NextScrollPosition;

    protected override void OnCreate() => m_ScrollRect = GetComponent<ScrollRect>();

    protected override void OnEnabled() => FindSelectables();

    protected override void OnStart()
    {
        FindSelectables();
        ScrollToSelected(true);
    }

    protected override void OnUpdate()
    {
        if (m_ScrollRect == null) return;
        InputScroll();
        var current = m_ScrollRect.NormalizedPosition;
        if (mouseOver) m_NextScrollPosition = current;
        else m_ScrollRect.NormalizedPosition = current + (m_NextScrollPosition - current) * MathF.Min(scrollSpeed * Engine!.Time.DeltaTime, 1f);
    }

    public void OnPointerEnter(PointerEventData pointer) => mouseOver = true;

    public void OnPointerExit(PointerEventData pointer)
    {
        mouseOver = false;
        ScrollToSelected(false);
    }

    /// <summary>The entries as they stand now; entries added later count from the next enable.</summary>
    private void FindSelectables()
    {
        if (m_ScrollRect?.Content == null) return;
        m_Selectables.Clear();
        m_ScrollRect.Content.SceneObject.GetComponentsInChildren(m_Selectables);
    }

    private void InputScroll()
    {
        if (m_Selectables.Count == 0) return;
        var input = Engine!.Input;
        if (input.GetButtonDown("Horizontal") || input.GetButton("Horizontal") || input.GetButtonDown("Vertical") || input.GetButton("Vertical")
            || input.GetAxisRaw("Horizontal") != 0f || input.GetAxisRaw("Vertical") != 0f)
            ScrollToSelected(false);
    }

    /// <summary>The first entry maps to the top, the last to the bottom, evenly between.</summary>
    private void ScrollToSelected(bool quickScroll)
    {
        if (m_ScrollRect == null) return;
        var selected = SceneObject.Scene?.FindObjectOfType<EventSystem>()?.Selected?.GetComponent<Selectable>();
        if (selected == null) return;
        var index = m_Selectables.IndexOf(selected);
        if (index < 0) return;
        var target = new Vector2(0f, m_Selectables.Count > 1 ? 1f - index / (float)(m_Selectables.Count - 1) : 1f);
        if (!quickScroll)
        {
            m_NextScrollPosition = target;
            return;
        }
        m_ScrollRect.NormalizedPosition = target;
        m_NextScrollPosition = m_ScrollRect.NormalizedPosition;
    }
}
