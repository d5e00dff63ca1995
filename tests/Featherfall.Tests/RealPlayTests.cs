using Featherfall.WindowPlay;
using Xunit.Abstractions;

namespace Featherfall.Tests;

/// <summary>
/// The real window played for a few minutes through the X server's keyboard and mouse (holds, taps, clicks, pauses,
/// focus changes, the card's buttons, Watch), then every run it recorded replayed headless to the same end.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealPlayTests
{
    private readonly ITestOutputHelper m_output;

    public RealPlayTests(ITestOutputHelper output) => m_output = output;

    [WindowFact]
    public void Two_minutes_of_real_play_replay_run_for_run_to_the_same_end()
    {
        using var session = new PlaySession(ProgramRun.ProgramDll);

        var player = session.Play(seed: 23, TimeSpan.FromMinutes(2));
        var check = session.Check();

        m_output.WriteLine(string.Join(", ", player.Done.Select(static d => $"{d.Key} {d.Value}")));
        foreach (var run in check.Runs) m_output.WriteLine(run.ToString());
        Assert.True(check.Runs.Count >= 2, "the player finished fewer than two runs: " + string.Join('\n', player.Seen.TakeLast(30)));
        Assert.True(check.AllEqual, string.Join('\n', check.Runs.Where(static r => !r.Equal).Select(static r => r.ToString()).Concat(check.Departures)));
    }
}
