/*
 * Each enable starts a routine that steps the text and ticks once a second, then raises the event
 * on which GameManager opens the playing page.
 */
using System.Collections;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Flow;

/// <summary>Counts "3", "2", "1" on its text each time the countdown page is shown, then lets play begin.</summary>
public sealed class CountdownController : Behaviour
{
    public delegate void CountdownFinished();

    /// <summary>
    /// Per thread: a raise reaches only handlers added on the same thread.
    /// </summary>
    [field: ThreadStatic]
    public static event CountdownFinished? OnCountdownFinished;

    private static readonly WaitForSeconds s_oneSecond = new(1f);

    private UiText? m_text;

    protected override void OnEnable()
    {
        m_text = GetComponent<UiText>();
        if (m_text is not null) m_text.Text = "3";
        StartRoutine(nameof(Countdown));
    }

    public IEnumerator Countdown()
    {
        const int count = 3;
        for (var i = 0; i < count; i++)
        {
            // i = 0, 1, 2 gives 3, 2, 1.
            if (m_text is not null) m_text.Text = NumberText.Of((uint)(count - i));
            AudioManager.instance?.ReplayIfSoundOn(AudioManager.CountdownTickSound);
            yield return s_oneSecond;
        }
        AudioManager.instance?.ReplayIfSoundOn(AudioManager.CountdownGoSound);
        // Raised after the last wait, so "1" gets its full second too.
        OnCountdownFinished?.Invoke();
    }
}
