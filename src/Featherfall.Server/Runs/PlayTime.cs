using Featherfall.Game.Shared;

namespace Featherfall.Server.Runs;

/// <summary>
/// Whether a run's recording holds no more play than there has been time for. The server knows when a visit could
/// have begun only for a day's street, which exists from its day's start (UTC): frames come at most 60 a second, so
/// a run ending in frame N of such a visit was played at least N/60 seconds after it.
/// </summary>
public static class PlayTime
{
    private const double FramesPerSecond = 60;

    /// <summary>Null when it fits, else the reason it cannot be real play.</summary>
    public static string? Beyond(NewRun run)
    {
        if (!DailySeed.TryDay(run.Summary.Seed, out var day)) return null;
        var since = run.PostedAt - new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        var played = TimeSpan.FromSeconds(run.ReplayFrames / FramesPerSecond);
        return played <= since ? null
            : $"The run holds {played.TotalMinutes:0.0} minutes of play, more than there has been since the street of {day:yyyy-MM-dd} opened.";
    }
}
