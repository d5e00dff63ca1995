/*
 * Checks the countdown that runs when its page is shown: the text goes 3, 2, 1 and then a static
 * event fires once. The constructor builds a hidden page with the text and controller on a child
 * object, and subscribes a counter to the event. Each test shows the page, steps frames and
 * compares text and counter.
 */
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Tests;

public sealed class CountdownTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private readonly SceneObject m_page = new("StartCountdownPage");
    private readonly UiText m_text;
    private int m_finished;

    public CountdownTests()
    {
        var text = new SceneObject("CountdownText");
        m_text = text.AddComponent(new UiText());
        text.AddComponent<CountdownController>();
        text.Transform.SetParent(m_page.Transform);
        // The page is hidden before it joins the engine, so the countdown waits until a test shows
        // it.
        m_page.SetActive(false);
        m_game.Engine.Add(m_page);
        CountdownController.OnCountdownFinished += Finished;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this instance after its test has
        // ended.
        CountdownController.OnCountdownFinished -= Finished;
        m_game.Dispose();
    }

    private void Finished() => m_finished++;

    [Fact]
    public void Counts_three_two_one_then_finishes_three_seconds_after_the_page_shows()
    {
        m_page.SetActive(true);
        var seen = new List<(string, int)> { (m_text.Text, m_finished) };
        // Each number lasts 60 frames: after 59 the text is unchanged, and one more moves it on.
        // The event comes at frame 180, and 300 further frames add no second one.
        int[] frames = [59, 1, 59, 1, 59, 1, 300];
        foreach (var n in frames)
        {
            m_game.Step(n);
            seen.Add((m_text.Text, m_finished));
        }
        Assert.Equal([("3", 0), ("3", 0), ("2", 0), ("2", 0), ("1", 0), ("1", 0), ("1", 1), ("1", 1)], seen);
    }

    [Fact]
    public void Showing_again_before_the_end_restarts_and_gives_one_event()
    {
        m_page.SetActive(true);
        m_game.StepSeconds(2.5f);
        m_page.SetActive(false);
        m_game.StepSeconds(2f);
        m_page.SetActive(true);
        Assert.Equal("3", m_text.Text);

        // The 2.5 seconds counted before hiding are lost, so the event again needs the full 180
        // frames: none at 179, one at 180.
        m_game.Step(179);
        Assert.Equal(0, m_finished);
        m_game.Step(1);
        Assert.Equal(1, m_finished);
        m_game.StepSeconds(10f);
        Assert.Equal(1, m_finished);
    }

    [Fact]
    public void Does_not_advance_while_time_stands_still()
    {
        // With a time scale of 0, showing the page still sets the "3", but ten stepped seconds add
        // nothing to the countdown.
        m_game.Engine.Time.TimeScale = 0f;
        m_page.SetActive(true);
        m_game.StepSeconds(10f);
        Assert.Equal(("3", 0), (m_text.Text, m_finished));
    }
}
