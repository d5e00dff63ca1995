/*
 * Plays visits with a pilot and compares what is rebuilt from their recordings with what happened
 * live. Play records one visit up to the end of its first run and returns the file, the bird's
 * positions and the number of frames with a ghost in view. Both tests turn such a file into a
 * track with GhostTracks.Make; one compares the positions, the other hands the track to
 * GhostFlock.Tracks, plays a second visit and has RunChecker replay it. The practice day and the
 * flock are static state, so they must be set before Play and are reset in Dispose.
 */
using System.Numerics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Replay;

namespace Featherfall.Game.Tests.Replay;

/// <summary>Ghosts are the birds of recorded runs, made by replaying them, and flown beside the player's without touching the run.</summary>
public sealed class GhostTests : IDisposable
{
    private static readonly DateOnly s_day = new(2026, 12, 31);
    private readonly TempFolder m_folder = new();

    public GhostTests() => DailyChallenge.Practice = s_day;

    public void Dispose()
    {
        DailyChallenge.Practice = null;
        GhostFlock.Tracks = [];
        m_folder.Dispose();
    }

    /// <summary>A visit on the day's street played by the pilot; the bird's place at the end of each frame of the first run's play.</summary>
    private (byte[] File, List<Vector2> Birds, int GhostFramesSeen) Play(int seed, int maxFrames = 3 * 60 * 60)
    {
        using var game = new GameHarness(seed, install: false);
        // Each seed has its own folder, so the search for a single recording below finds only this
        // visit's file.
        var folder = Path.Combine(m_folder.Path, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var recorder = new VisitRecorder(game.Engine, folder, new VisitSeeds(seed));
        using var runs = new RunTracker(game.Engine, () => 0);
        FeatherfallGame.Start(game.Engine);
        var drive = RecordedVisit.Pilot(8f);
        var birds = new List<Vector2>();
        var ghostFrames = 0;
        for (var frame = 0; frame < maxFrames && runs.Ended.Count == 0; frame++)
        {
            game.Engine.Frame(drive(game.Engine));
            // Skips frames before the run starts. On the frame that ends the run, Ended is already
            // filled, so that last position is still added before the loop stops.
            if (runs.RunStartFrame is null && runs.Ended.Count == 0) continue;
            var p = GameManager.Instance.playerBird.Transform.Position;
            birds.Add(new Vector2(p.X, p.Y));
            if (GhostInView(game, p)) ghostFrames++;
        }
        // The recorder is disposed before its file is read, so that the recording is finished by
        // then.
        recorder.Dispose();
        var file = Directory.GetFiles(folder, "*" + VisitRecorder.Extension).Single();
        return (File.ReadAllBytes(file), birds, ghostFrames);
    }

    // A ghost showing, with its name, near the player's bird in this frame.
    private static bool GhostInView(GameHarness game, Vector3 bird)
    {
        var shown = 0;
        foreach (var o in game.Engine.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || !o.Name.StartsWith("Ghost", StringComparison.Ordinal) || o.GetComponent<SpriteRenderer>() is not { Invisible: false }) continue;
            // Puffs share the "Ghost" prefix but are not birds; counting them would report a ghost
            // where none is showing.
            if (o.Name.StartsWith("GhostPuff", StringComparison.Ordinal)) continue;
            Assert.InRange(MathF.Abs(o.Transform.Position.X - bird.X), 0f, 40f);
            shown++;
        }
        return shown > 0;
    }

    [Fact]
    public void A_ghosts_track_is_the_recorded_birds_place_frame_for_frame()
    {
        var (file, birds, _) = Play(seed: 4);
        Assert.True(birds.Count > 60, $"a run of {birds.Count} frames");

        var track = GhostTracks.Make(file, 1, "Ada", TimeSpan.FromMinutes(1), out var why);

        Assert.True(track is not null, why);
        Assert.Equal(("Ada", birds.Count), (track!.Name, track.Frames));
        var replayed = Enumerable.Range(0, track.Frames).Select(i => track.At(i, out _)).ToList();
        // The positions are compared exactly, without tolerance: a replay that drifts by the
        // smallest step fails.
        Assert.Equal(birds, replayed);
        Assert.Equal(birds[^1], track.Caught);
    }

    [Fact]
    public void A_run_made_with_four_ghosts_in_view_replays_to_the_same_end_without_them()
    {
        var (first, _, _) = Play(seed: 4);
        var ghost = GhostTracks.Make(first, 1, "Ghost", TimeSpan.FromMinutes(1), out var why);
        Assert.True(ghost is not null, why);
        GhostFlock.Tracks = [ghost!, ghost!, ghost!, ghost!];

        var (withGhosts, _, seen) = Play(seed: 5);

        // Without this check the test could pass with no ghost ever showing, and would then prove
        // nothing about their effect on the run.
        Assert.True(seen > 60, $"ghosts were in view in only {seen} frames");
        // Checked on this thread with no ghosts handed over, as the server checks it.
        GhostFlock.Tracks = [];
        var run = Assert.Single(Engine.Recording.RecordingFile.TryRead(withGhosts, out var recording, out var error) ? recording!.Runs : throw new InvalidOperationException(error));
        var check = RunChecker.Check(withGhosts, run.Index, TimeSpan.FromMinutes(1));
        Assert.Equal((RunCheckOutcome.Match, run.Score), (check.Outcome, check.ReplayedScore));
    }
}
