namespace Featherfall.Engine.Ui;

/// <summary>
/// A clickable overlay control over its object's <see cref="UiRect"/>: a pointer press and release inside it, or Submit
/// while it has keyboard focus, calls <see cref="OnClick"/>. The overlay input keeps the hover, pressed and focus state
/// for drawing; a button that is not interactable takes none of them.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>Place in its engine system's live set.</summary>
    internal int SystemSlot = -1;

    public Action? OnClick { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Takes the keyboard focus when a menu key is pressed while no button has it (the screen's main choice).</summary>
    public bool FocusFirst { get; set; }

    public bool Hovered { get; internal set; }

    public bool Pressed { get; internal set; }

    public bool Focused { get; internal set; }

    /// <summary>Clicks the button as the player would.</summary>
    public void Click()
    {
        if (Interactable && IsLive) OnClick?.Invoke();
    }

    internal override void OnLiveChanged(bool live)
    {
        Engine.Overlay.Buttons.Set(this, live);
        if (!live) Hovered = Pressed = Focused = false;
    }
}
