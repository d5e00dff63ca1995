using System.Numerics;

namespace Featherfall.Engine.Ui;

/// <summary>
/// Drives the overlay's buttons from the frame's pointer and menu input, at the start of the update phase: hover on the
/// topmost interactable button under the pointer, press inside it, click on release over the same button; focus moves
/// through the buttons in screen order (top to bottom, then left to right, wrapping) with Navigate, and Submit clicks it.
/// With nothing focused, the first menu key focuses the button marked <see cref="UiButton.FocusFirst"/> (else the first one).
/// </summary>
internal sealed class OverlayInput
{
    private readonly GameEngine m_engine;
    private UiButton? m_pressed;
    private UiButton? m_focused;

    internal OverlayInput(GameEngine engine) => m_engine = engine;

    public LiveSet<UiButton> Buttons { get; } = new(static b => ref b.SystemSlot);

    public void Update()
    {
        var input = m_engine.Input;
        var hovered = input.Pointer is { } pointer ? TopmostAt(pointer) : null;

        if (input.PointerPressed) m_pressed = hovered;
        var clicked = input.PointerReleased && m_pressed is not null && m_pressed == hovered ? hovered : null;
        if (input.PointerReleased) m_pressed = null;

        if (m_focused is not null && (input.Cancel || RectOf(m_focused) is null)) m_focused = null;
        var focusedBefore = m_focused;
        UiButton? submitted = null;
        if (m_focused is null && (input.Navigate != 0 || input.Submit))
        {
            // The first menu key only shows where the focus is, starting on the screen's own first choice.
            m_focused = FirstChoice() ?? Neighbour(null, input.Navigate >= 0);
        }
        else
        {
            if (input.Navigate != 0) m_focused = Neighbour(m_focused, input.Navigate > 0);
            if (input.Submit) submitted = m_focused;
        }

        for (var i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            b.Hovered = b == hovered;
            b.Pressed = b == m_pressed && b == hovered;
            b.Focused = b == m_focused;
        }

        if (m_focused is not null && m_focused != focusedBefore) m_engine.RaiseFocusMoved();

        // Handlers may rebuild the overlay, so they run once its state is settled.
        Click(clicked);
        if (submitted != clicked) Click(submitted);
    }

    /// <summary>Puts the keyboard focus on <paramref name="button"/> (a control that replaced the focused one).</summary>
    public void Focus(UiButton button) => m_focused = button;

    private UiButton? FirstChoice()
    {
        for (var i = 0; i < Buttons.Count; i++)
            if (Buttons[i].FocusFirst && RectOf(Buttons[i]) is not null) return Buttons[i];
        return null;
    }

    /// <summary>The button's rectangle if it can take input now (interactable, and inside the dialog if one is open), else null.</summary>
    private UiRect? RectOf(UiButton b)
    {
        if (!b.IsLive || !b.Interactable) return null;
        if (m_engine.ModalOverlay is { IsAlive: true, ActiveInHierarchy: true } modal && !Inside(b.Transform, modal.Transform)) return null;
        var rect = b.GetComponent<UiRect>();
        return rect is not null && rect.IsLive ? rect : null;
    }

    private static bool Inside(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private UiButton? TopmostAt(Vector2 pointer)
    {
        UiButton? top = null;
        UiRect? topRect = null;
        for (var i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            var rect = RectOf(b);
            if (rect is null || !rect.ScreenRect.Contains(pointer)) continue;
            if (topRect is not null && UiRect.CompareDrawOrder(rect, topRect) < 0) continue;
            top = b;
            topRect = rect;
        }
        return top;
    }

    /// <summary>The next (or previous) usable button after <paramref name="from"/> in screen order, wrapping; from none, the first (or last).</summary>
    private UiButton? Neighbour(UiButton? from, bool forward)
    {
        var sign = forward ? 1 : -1;
        UiButton? beyond = null;
        UiButton? end = null;
        for (var i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b == from || RectOf(b) is null) continue;
            // "end" is the first in the direction of travel, where the walk wraps to.
            if (end is null || sign * ScreenOrder(b, end) < 0) end = b;
            if (from is not null && sign * ScreenOrder(b, from) > 0 && (beyond is null || sign * ScreenOrder(b, beyond) < 0)) beyond = b;
        }
        return beyond ?? end ?? from;
    }

    /// <summary>Rows from the top of the screen down, then left to right, then the hierarchy.</summary>
    private static int ScreenOrder(UiButton a, UiButton b)
    {
        var ra = a.GetComponent<UiRect>()!.ScreenRect;
        var rb = b.GetComponent<UiRect>()!.ScreenRect;
        var rowA = MathF.Round(ra.Y + ra.Height / 2f);
        var rowB = MathF.Round(rb.Y + rb.Height / 2f);
        if (rowA != rowB) return rowB.CompareTo(rowA);
        var columnA = ra.X + ra.Width / 2f;
        var columnB = rb.X + rb.Width / 2f;
        if (columnA != columnB) return columnA.CompareTo(columnB);
        return HierarchyOrder.Compare(a.Transform, b.Transform);
    }

    private void Click(UiButton? button)
    {
        if (button is null || !button.Interactable) return;
        try
        {
            m_engine.RaiseButtonClicked();
            button.Click();
        }
        catch (Exception e)
        {
            m_engine.Log.LogError($"Click on '{button.SceneObject.Name}' failed: {e}");
        }
    }
}
