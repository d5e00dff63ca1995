using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;

namespace Featherfall.Game.Flow;

/// <summary>
/// Brings the game-over card in after a beat, so the player first sees what caught the bird: the veil fades in, then
/// the card rises from below the screen and settles with a small overshoot. Its buttons take clicks only once it is
/// in place. Runs on real time, since the capture leaves the time scale at 0.
/// </summary>
public sealed class GameOverCard : Behaviour
{
    public UiRect card = null!;
    public UiImage? veil;
    public Color veilColor;
    public UiButton[] buttons = [];

    /// <summary>Real seconds the collision stays in view before the card moves.</summary>
    public float beatSeconds;

    /// <summary>Real seconds of the card's rise.</summary>
    public float slideSeconds;

    /// <summary>Logical pixels below its place the card starts.</summary>
    public float startDrop;

    private Vector2 m_rest;
    private float m_elapsed;
    private bool m_inPlace;

    /// <summary>The card has settled and its buttons work.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool InPlace => m_inPlace;

    protected override void OnCreate() => m_rest = card.AnchoredPosition;

    protected override void OnEnable()
    {
        m_elapsed = 0f;
        m_inPlace = false;
        SetButtons(false);
        Show(0f);
    }

    protected override void Update()
    {
        if (m_inPlace) return;
        m_elapsed += Time.UnscaledDeltaTime;
        var u = slideSeconds > 0f ? Math.Clamp((m_elapsed - beatSeconds) / slideSeconds, 0f, 1f) : (m_elapsed >= beatSeconds ? 1f : 0f);
        Show(u);
        if (u < 1f) return;
        m_inPlace = true;
        SetButtons(true);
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
