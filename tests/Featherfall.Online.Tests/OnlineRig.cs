using System.Diagnostics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game;
using Featherfall.Game.Flow;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Online.Tests;

/// <summary>
/// The game headless in this thread on the online platform of a server, on the main menu, with its
/// own data folder: frames are stepped by the test, each one timed.
/// </summary>
public sealed class OnlineRig : IDisposable
{
    public const float Frame = 1f / 60f;

    // askName: a player is there to answer the name box (it opens when the server refuses the name).
    public OnlineRig(Uri server, string name = "Tester", ScoreClientLimits? limits = null, string? dataFolder = null, bool askName = false)
    {
        Data = dataFolder ?? Directory.CreateTempSubdirectory("featherfall-online-").FullName;
        Settings.SetString(OnlineGameServices.NameSetting, name);
        Engine = new GameEngine(new EngineOptions { Seed = 1, Settings = Settings, Log = new DebugLog { KeepLines = true } });
        Platform = new OnlineGameServices(server, Data, Data, Settings, askName, limits);
        GameServices.Platform = Platform;
        FeatherfallGame.Start(Engine);
    }

    public string Data { get; }
    public MemorySettingsStore Settings { get; } = new();
    public GameEngine Engine { get; }
    public OnlineGameServices Platform { get; }

    /// <summary>The longest frame stepped so far.</summary>
    public TimeSpan LongestFrame { get; private set; }

    public IReadOnlyList<string> Lines => Engine.Log.Lines;

    public string Log => string.Join('\n', Lines);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Engine.Frame(Frame);
            var took = Stopwatch.GetElapsedTime(start);
            if (took > LongestFrame) LongestFrame = took;
        }
    }

    /// <summary>Steps frames (with a short pause between them, as real frames have) until <paramref name="done"/> or the timeout.</summary>
    public bool StepUntil(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Step();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// Posts <paramref name="score"/> as the game does at a run's end, its recording a small file made here (by this
    /// build's rules, or by <paramref name="rules"/>).
    /// </summary>
    public void Post(uint score, int? rules = null)
    {
        var file = RecordingOf(score, rules);
        Platform.RunInPlay = () => (Path.GetFileName(file), 1);
        MainMenu.PostToLeaderboard(score);
    }

    /// <summary>A readable recording of one short run of <paramref name="score"/>, as the recorder writes them.</summary>
    public string RecordingOf(uint score, int? rules = null)
    {
        var folder = Path.Combine(Data, "replays");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"visit-{Guid.NewGuid():N}.ffrec");
        var header = new RecordingHeader(rules ?? Game.Replay.RulesVersion.Current, BuildIdentity.Current, 5, 1920, 1080, RecordingWriter.DefaultMaxFrames, Frame, Engine.SaveClock());
        using (var writer = RecordingWriter.ToFile(header, path))
        {
            var input = new Input();
            for (var i = 0; i < 10; i++) writer.AppendFrame(input, Frame);
            writer.AddRun(new RecordedRun(1, 2, 9, score));
        }
        return path;
    }

    /// <summary>The outbox rows: state, server status and note, in order.</summary>
    public List<(string State, string? Status, string? Note, string Key)> Outbox()
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(Data, LeaderboardStore.FileName)};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT state, status, note, idempotency_key FROM outbox ORDER BY id";
        using var r = q.ExecuteReader();
        var rows = new List<(string, string?, string?, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetString(3)));
        return rows;
    }

    public void Dispose()
    {
        Platform.Dispose();
        Engine.Shutdown();
        try { Directory.Delete(Data, recursive: true); }
        catch (IOException) { }
    }
}
