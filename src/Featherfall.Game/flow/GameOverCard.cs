using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>
/// Brings the game-over card in after a beat, so the player first sees what caught the bird: the veil fades in, then
/// the card rises from below the screen and settles with a small overshoot. Its buttons take clicks only once it is
/// in place; from then on the quick keys press Replay too: Fire (Space, the gamepad's A), Enter while no other button
/// has the focus, and a click anywhere but on a button, pressed after the card settled (so a finger held through
/// the capture does not replay by letting go). Runs on real time, since the capture leaves the time scale at 0.
/// </summary>
public sealed class GameOverCard : Behaviour
{
    public UiRect card = null!;
    public UiImage? veil;
    public Color veilColor;
    public UiButton[] buttons = [];

    /// <summary>The button the quick keys press.</summary>
    public UiButton replay = null!;

    /// <summary>The frame's fire button, which presses Replay once the card is in place.</summary>
    public string fireButton = "";

    /// <summary>Real seconds the collision stays in view before the card moves.</summary>
    public float beatSeconds;

    /// <summary>Real seconds of the card's rise.</summary>
    public float slideSeconds;

    /// <summary>Logical pixels below its place the card starts.</summary>
    public float startDrop;

    private Vector2 m_rest;
    private float m_elapsed;
    private bool m_inPlace;
    private bool m_pressedSincePlaced;

    /// <summary>The card has settled and its buttons work.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool InPlace => m_inPlace;

    protected override void OnCreate() => m_rest = card.AnchoredPosition;

    protected override void OnEnable()
    {
        m_elapsed = 0f;
        m_inPlace = false;
        m_pressedSincePlaced = false;
        SetButtons(false);
        Show(0f);
    }

    protected override void Update()
    {
        if (m_inPlace)
        {
            if (QuickReplay()) replay.Click();
            return;
        }
        m_elapsed += Time.UnscaledDeltaTime;
        var u = slideSeconds > 0f ? Math.Clamp((m_elapsed - beatSeconds) / slideSeconds, 0f, 1f) : (m_elapsed >= beatSeconds ? 1f : 0f);
        Show(u);
        if (u < 1f) return;
        m_inPlace = true;
        SetButtons(true);
    }

    private bool QuickReplay()
    {
        var input = Input;
        if (input.PointerPressed) m_pressedSincePlaced = !OnAButton();
        var click = input.PointerReleased && m_pressedSincePlaced && !OnAButton();
        if (input.PointerReleased) m_pressedSincePlaced = false;
        return click || input.GetButtonDown(fireButton) || (input.Submit && !OtherFocused());
    }

    private bool OnAButton()
    {
        foreach (var b in buttons)
            if (b.Hovered) return true;
        return false;
    }

    private bool OtherFocused()
    {
        foreach (var b in buttons)
            if (b != replay && b.Focused) return true;
        return false;
    }

    private void Show(float u)
    {
        card.AnchoredPosition = m_rest - new Vector2(0f, startDrop * (1f - OvershootEase(u)));
        var fade = beatSeconds > 0f ? Math.Clamp(m_elapsed / beatSeconds, 0f, 1f) : 1f;
        if (veil is not null) veil.Color = veilColor.WithAlpha(veilColor.A * fade);
    }

    /// <summary>0 to 1 with a small overshoot before it settles (the "back" ease-out).</summary>
    private static float OvershootEase(float u)
    {
        const float c1 = 1.4f;
        const float c3 = c1 + 1f;
        var v = u - 1f;
        return 1f + c3 * v * v * v + c1 * v * v;
    }

    private void SetButtons(bool on)
    {
        foreach (var b in buttons) b.Interactable = on;
    }
}
