using System.Diagnostics;
using Featherfall.Game.Storage;
using Featherfall.Tests;
using Microsoft.Data.Sqlite;

namespace Featherfall.Online.Tests;

/// <summary>
/// One player's copy of the built game, run as its own process on its own data folder, with the name the player
/// chose kept in its settings. Seeds 5 and 115 give demo runs that end within half a minute.
/// </summary>
public sealed class GamePlayer : IDisposable
{
    public const string QuickSeed = "5";
    public const string OtherQuickSeed = "115";

    private readonly ProgramRun m_run = new();

    public GamePlayer(string name)
    {
        Name = name;
        File.WriteAllText(m_run.PathIn("settings.json"), $$"""{"{{OnlineGameServices.NameSetting}}": "{{name}}"}""");
    }

    public string Name { get; }

    public string DataDir => m_run.DataDir;

    public string Log => m_run.Log;

    /// <summary>Runs the game to its end (--seconds) with <paramref name="args"/> and the data folder and server added.</summary>
    public ProgramRun Play(Uri server, IEnumerable<string> args, bool inDisplay = false, IReadOnlyDictionary<string, string?>? environment = null) =>
        m_run.Run([.. args, "--data-dir", DataDir, "--server", server.ToString()], environment, inDisplay);

    /// <summary>Starts the game headless with the pilot and leaves it running, for a test that kills it.</summary>
    public Process Start(Uri server, string seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramRun.ProgramDll, "--headless", "--autoplay", "--seed", seed, "--seconds", "3600", "--data-dir", DataDir, "--server", server.ToString() })
            start.ArgumentList.Add(a);
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The outbox of the player's leaderboard file: each run's state and key.</summary>
    public List<(string State, string? Status, string Key)> Outbox()
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(DataDir, LeaderboardStore.FileName)};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT state, status, idempotency_key FROM outbox ORDER BY id";
        using var r = q.ExecuteReader();
        var rows = new List<(string, string?, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2)));
        return rows;
    }

    public void Dispose() => m_run.Dispose();
}
