using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Tests;

/// <summary>The program's making of a day's ghosts from this computer's board: the own best, and none of a visit being watched.</summary>
public sealed class DailyGhostsTests
{
    private static readonly DateOnly s_day = new(2026, 12, 28);

    [Fact]
    public void The_own_best_of_the_day_flies_unless_its_visit_is_the_one_watched()
    {
        using var run = new ProgramRun();
        // The pilot's try of the day (it ends within three minutes) is the own best.
        run.Run(["--headless", "--autoplay", "--daily", "2026-12-28", "--seconds", "200", "--data-dir", run.DataDir]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var replays = run.PathIn(RecordingFiles.FolderName);
        var visit = Assert.Single(Directory.GetFiles(replays, "*" + RecordingFiles.Extension));
        var other = run.PathIn("other" + RecordingFiles.Extension);
        File.WriteAllBytes(other, [.. File.ReadAllBytes(visit), 0]);

        var lines = new List<string>();
        var ghosts = new DailyGhosts(new LeaderboardStore(run.DataDir, _ => { }), replays, () => "Me", null, lines.Add);
        try
        {
            Assert.Equal(["Me"], Made(ghosts, null));
            Assert.Equal(["Me"], Made(ghosts, other));
            Assert.Empty(Made(ghosts, visit));
            Assert.DoesNotContain(lines, l => l.Contains("could not", StringComparison.Ordinal));
        }
        finally
        {
            ghosts.End();
        }
    }

    private static List<string> Made(DailyGhosts ghosts, string? watched)
    {
        // What the worker hands over is delivered in the next frame.
        GameServices.Completions.Stamp(0);
        ghosts.Begin(s_day, watched);
        Assert.True(ghosts.Making.Wait(TimeSpan.FromMinutes(1)), "the ghosts were not made in a minute");
        GameServices.Completions.Deliver(1);
        return GhostFlock.Tracks.Select(t => t.Name).ToList();
    }
}
