using Featherfall.Engine;

namespace Featherfall.Game.Flow;

/// <summary>
/// On the very first start, a small card over the menu asks "Play with sound?"; the answer sets the sound switch, so
/// it is asked only once. Closing the card (Esc) counts as No. Only a window with a player at it asks: timed, demo,
/// replayed and headless runs never see the card (the program says which through <see cref="Wanted"/>).
/// </summary>
public sealed class SoundQuestion : Behaviour
{
    public const string Question = "Play with sound?";

    public ModalPage page = null!;
    public UnmuteButton unmute = null!;

    private bool m_asking;

    /// <summary>Set by the program when a player is there to answer; per thread, as every static of the game.</summary>
    [field: ThreadStatic]
    public static bool Wanted { get; set; }

    protected override bool RunsWhilePaused => true;

    protected override void Start()
    {
        if (!Wanted || AudioManager.IsSoundChosen(Engine.Settings)) return;
        m_asking = true;
        page.Open();
    }

    protected override void Update()
    {
        // Closed by Esc rather than answered.
        if (m_asking && !page.IsOpen) No();
    }

    public void Yes()
    {
        m_asking = false;
        page.Close();
        unmute.OnUnmuteClick();
    }

    public void No()
    {
        m_asking = false;
        page.Close();
        AudioManager.SetSoundOn(Engine.Settings, false);
    }
}
