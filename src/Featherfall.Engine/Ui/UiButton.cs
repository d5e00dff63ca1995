namespace Featherfall.Engine;

/// <summary>
/// A clickable overlay control over its object's <see cref="UiRect"/>: a pointer click inside it, or Submit while it has
/// keyboard focus, calls <see cref="OnClick"/>. The overlay system keeps the hover, pressed and focus state for drawing.
/// </summary>
public sealed class UiButton : Component
{
    public Action? OnClick { get; set; }

    public bool Interactable { get; set; } = true;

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
        if (!live) Hovered = Pressed = Focused = false;
    }
}
