using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Art;
using Featherfall.Game.Content;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Replay;
using Featherfall.Game.Storage;
using Featherfall.Online;

namespace Featherfall.Tests;

/// <summary>
/// Damaged copies of every file the game reads (settings, the board, the kept scores, the account, a recording, an
/// art-cache picture), each made from a sound one by random bytes, a cut, flipped bits, another encoding or sound but
/// odd values. Whatever comes, the reader never throws and does what the README's damaged-files table says: it reads
/// the file, or moves it aside untouched (or refuses it in one line), and nothing already stored is lost.
/// FEATHERFALL_FUZZ_VARIANTS sets how many copies each case makes (6 unless told), for a longer run by hand.
/// </summary>
public sealed partial class FileFuzzTests : IDisposable
{
    private const string Board = "board";
    private static readonly Uri s_server = new("http://127.0.0.1:9/");
    private static readonly SpriteKey s_sprite = new(Sprites.CloudSmall, 24, 16);

    private static int Variants =>
        int.TryParse(Environment.GetEnvironmentVariable("FEATHERFALL_FUZZ_VARIANTS"), out var n) && n > 0 ? n : 6;

    private readonly string m_root = Directory.CreateTempSubdirectory("featherfall-fuzz-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(m_root, recursive: true);
    }

    private static readonly string[] s_files = ["settings", "board", "kept scores", "account", "recording", "art cache"];
    private static readonly string[] s_damages = ["random bytes", "cut", "flipped bits", "other encoding", "odd values"];

    public static TheoryData<string, string, int> Cases()
    {
        var table = new TheoryData<string, string, int>();
        var seed = 1;
        foreach (var file in s_files)
        {
            foreach (var damage in s_damages) table.Add(file, damage, seed++);
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_read_or_moved_aside_and_nothing_stored_is_lost(string file, string damage, int seed)
    {
        var random = new Random(seed);
        var folder = Path.Combine(m_root, "sound");
        Directory.CreateDirectory(folder);
        var (path, sound) = Sound(file, folder);
        for (var i = 0; i < Variants; i++)
        {
            var bytes = Damage(sound, damage, random, binary: file is "board" or "recording" or "art cache");
            var here = Path.Combine(m_root, $"{i}");
            Directory.CreateDirectory(here);
            var copy = Path.Combine(here, Path.GetFileName(path));
            File.WriteAllBytes(copy, bytes);
            var what = $"{file}, {damage}, copy {i} ({bytes.Length} bytes)";
            var lines = new List<string>();
            switch (file)
            {
                case "settings": Settings(copy, bytes, lines, what); break;
                case "board": TheBoard(here, copy, bytes, lines, what); break;
                case "kept scores": Kept(here, copy, bytes, lines, what); break;
                case "account": Account(here, copy, bytes, lines, what); break;
                case "recording": Recording(bytes, what); break;
                default: Art(Path.GetDirectoryName(copy)!, copy, bytes, sound, what); break;
            }
        }
    }

    [Fact]
    public void The_game_starts_and_plays_on_a_data_folder_whose_every_file_is_damaged()
    {
        using var run = new ProgramRun();
        var random = new Random(7);
        var damaged = new Dictionary<string, byte[]>();
        foreach (var (file, name) in new[] { ("settings", "settings.json"), ("board", LeaderboardStore.FileName), ("kept scores", KeptScoresFile.FileName) })
        {
            var sound = Sound(file, Directory.CreateDirectory(Path.Combine(m_root, file)).FullName);
            damaged[name] = Damage(sound.Bytes, "flipped bits", random, binary: file == "board");
            File.WriteAllBytes(run.PathIn(name), damaged[name]);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }

        run.Run([.. ProgramRun.DemoThatPosts, "--data-dir", run.DataDir]);

        Assert.True(run.ExitCode == ExitCodes.Ok, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Contains("Posted new score to leaderboard", run.Log);
        foreach (var (name, bytes) in damaged)
        {
            // Each was read, or is beside its fresh copy as it was (the board's as SQLite left it).
            var aside = Directory.GetFiles(run.DataDir, name + ".corrupt-*").Where(a => !a.EndsWith("-wal") && !a.EndsWith("-shm")).ToList();
            if (aside.Count == 1 && name != LeaderboardStore.FileName) Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        }
    }

    /// <summary>Read, and what it held is still there with the new key; or moved aside untouched, with its line.</summary>
    private static void Settings(string path, byte[] bytes, List<string> lines, string what)
    {
        var log = new DebugLog();
        log.AddSink(lines.Add);
        var store = new JsonSettingsStore(path, log);
        store.GetString("Music", "");
        store.SetString("Probe", "1");
        if (MovedAside(path, bytes, lines, what)) return;
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.True(json.RootElement.TryGetProperty("Probe", out _), what);
    }

    /// <summary>
    /// The new score is stored, in the file as it was or in a fresh one beside the damaged copy. SQLite finds some
    /// damage only where it reads (a bit flipped in a page a write passes by): then the score went into the damaged file,
    /// and the next read moves that aside, the score in it.
    /// </summary>
    private static void TheBoard(string folder, string path, byte[] bytes, List<string> lines, string what)
    {
        var store = new LeaderboardStore(folder, lines.Add);
        var stored = store.Add(Board, "Probe", 7, DateTime.UtcNow) is not null;
        var rows = new List<LeaderboardEntry>();
        var read = store.Best(Board, 100, rows);
        var aside = Directory.GetFiles(folder, LeaderboardStore.FileName + ".corrupt-*").Where(a => !a.EndsWith("-wal") && !a.EndsWith("-shm")).ToList();
        if (aside.Count == 0)
        {
            Assert.True(stored && read == LeaderboardRead.Read && rows.Any(r => r.Score == 7), $"{what}: {read}: {string.Join(" | ", lines)}");
        }
        else
        {
            Assert.Contains(lines, l => l.Contains("moved it to " + Assert.Single(aside), StringComparison.Ordinal));
            Assert.True(new FileInfo(aside[0]).Length >= bytes.Length, what);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Every score the file keeps reaches the board under its key (wherever a damaged board name sends it), or the file
    /// is moved aside untouched, its sound entries stored.
    /// </summary>
    private static void Kept(string folder, string path, byte[] bytes, List<string> lines, string what)
    {
        var store = new LeaderboardStore(folder, lines.Add);
        Assert.True(store.Add(Board, "Probe", 7, DateTime.UtcNow) is not null, $"{what}: {string.Join(" | ", lines)}");
        Assert.Contains(7L, Scores(store, what));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (!MovedAside(path, bytes, lines, what))
        {
            using var json = JsonDocument.Parse(bytes);
            using var board = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, LeaderboardStore.FileName)};Pooling=False");
            board.Open();
            foreach (var entry in json.RootElement.GetProperty("scores").EnumerateArray())
            {
                using var seen = board.CreateCommand();
                seen.CommandText = "SELECT count(*) FROM score_keys WHERE key = $key";
                seen.Parameters.AddWithValue("$key", entry.GetProperty("key").GetString());
                Assert.True((long)seen.ExecuteScalar()! == 1, $"{what}: a kept score was read but not stored");
            }
        }
        Assert.Equal(FileKind.Missing, FileKinds.Of(path));
    }

    /// <summary>An account with a token that can be sent, or none and the file moved aside untouched.</summary>
    private static void Account(string folder, string path, byte[] bytes, List<string> lines, string what)
    {
        var file = new AccountFile(folder, s_server, lines.Add);
        Assert.Equal(file.Path, path);
        if (file.Load() is { } account) Assert.True(PlayerAccount.CanSend(account.Token), what);
        else Assert.True(MovedAside(path, bytes, lines, what), what);
    }

    /// <summary>Read whole, or refused in one line; a check of it ends with an outcome, never a fault.</summary>
    private static void Recording(byte[] bytes, string what)
    {
        if (!RecordingFile.TryRead(bytes, out _, out var why)) Assert.False(why is null || why.Contains('\n'), $"{what}: {why}");
        var check = RunChecker.Check(bytes, 1, TimeSpan.FromSeconds(20));
        Assert.False(check.Reason?.Contains('\n') ?? false, $"{what}: {check.Reason}");
    }

    /// <summary>Used only when it is the picture kept; anything else is drawn again.</summary>
    private static void Art(string folder, string path, byte[] bytes, byte[] sound, string what)
    {
        var cache = new ArtCache(Path.GetDirectoryName(folder)!, _ => { });
        var used = cache.TryLoad(folder, s_sprite, new byte[s_sprite.Bytes], out _);
        Assert.True(!used || bytes.AsSpan().SequenceEqual(sound), what);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    private static bool MovedAside(string path, byte[] bytes, List<string> lines, string what)
    {
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");
        if (aside.Length == 0) return false;
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains(lines, l => l.Contains("moved it to " + aside[0], StringComparison.Ordinal));
        return true;
    }

    private static List<long> Scores(LeaderboardStore store, string what)
    {
        var rows = new List<LeaderboardEntry>();
        var read = store.Best(Board, 100, rows);
        Assert.True(read == LeaderboardRead.Read, $"{what}: {read}");
        return rows.Select(r => r.Score).ToList();
    }

    /// <summary>A sound copy of the file, written where the game would read it in <paramref name="folder"/>.</summary>
    private static (string Path, byte[] Bytes) Sound(string file, string folder)
    {
        var path = file switch
        {
            "settings" => Path.Combine(folder, "settings.json"),
            "board" => Path.Combine(folder, LeaderboardStore.FileName),
            "kept scores" => Path.Combine(folder, KeptScoresFile.FileName),
            "account" => new AccountFile(folder, s_server, _ => { }).Path,
            "recording" => Path.Combine(folder, "visit.ffrec"),
            _ => "",
        };
        switch (file)
        {
            case "settings":
                File.WriteAllText(path, """{"Music": "Playing", "HintsDone": "Steer,Drop", "MusicVolume": "0.8", "WindowWidth": "1280"}""");
                break;
            case "board":
                var store = new LeaderboardStore(folder, _ => { });
                store.Add(Board, "Ann", 40, DateTime.UtcNow);
                store.Add(Board, "Bob", 30, DateTime.UtcNow);
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                break;
            case "kept scores":
                File.WriteAllText(path, $$"""
                    {"format": 1, "scores": [
                      {"key": "k1", "board": "{{Board}}", "player": "Ann", "score": 40, "postedAt": "2026-01-02T03:04:05.0000000Z"},
                      {"key": "k2", "board": "{{Board}}", "player": "Zoë", "score": 41, "postedAt": "2026-01-02T03:04:06.0000000Z"}]}
                    """);
                break;
            case "account":
                new AccountFile(folder, s_server, _ => { }).Save(new PlayerAccount(s_server.ToString(), Guid.NewGuid(), "Zoë", "a-token_0123456789"));
                break;
            case "recording":
                var header = new RecordingHeader(RulesVersion.Current, "fuzz", 5, 1920, 1080, 2000, 1f / 60f, default);
                using (var writer = RecordingWriter.ToFile(header, path))
                {
                    var input = new Input();
                    for (var i = 0; i < 300; i++) writer.AppendFrame(input, 1f / 60f);
                    writer.AddRun(new RecordedRun(1, 2, 290, 0));
                }
                break;
            default:
                var cache = new ArtCache(folder, _ => { });
                var at = cache.Folder(1280, 720)!;
                var pixels = SpriteArt.Render(s_sprite.Sprite, s_sprite.Width, s_sprite.Height);
                var crop = PixelCrop.Of(pixels, s_sprite.Width, s_sprite.Height);
                crop.Pack(pixels, s_sprite.Width);
                crop = crop.WithSolidBand(pixels.AsSpan(0, crop.Bytes));
                cache.Store(at, s_sprite, pixels.AsSpan(0, crop.Bytes), crop);
                path = Assert.Single(Directory.GetFiles(at));
                break;
        }
        return (path, File.ReadAllBytes(path));
    }

    private static byte[] Damage(byte[] sound, string damage, Random random, bool binary)
    {
        switch (damage)
        {
            case "random bytes":
                var noise = new byte[random.Next(0, 2 * sound.Length + 2)];
                random.NextBytes(noise);
                return noise;
            case "cut":
                return sound[..random.Next(0, sound.Length)];
            case "flipped bits":
                var flipped = (byte[])sound.Clone();
                for (var n = random.Next(1, 4); n > 0; n--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            case "other encoding":
                if (binary) return random.Next(2) == 0 ? Encoding.ASCII.GetBytes(Convert.ToBase64String(sound)) : [0xEF, 0xBB, 0xBF, .. sound];
                var text = Encoding.UTF8.GetString(sound);
                return random.Next(4) switch
                {
                    0 => Encoding.Unicode.GetBytes(text),
                    1 => Encoding.Latin1.GetBytes(text),
                    2 => [0xEF, 0xBB, 0xBF, .. sound],
                    // A byte that is not UTF-8 inside a string.
                    _ => [.. sound[..(sound.AsSpan().IndexOf((byte)'"') + 2)], 0xC3, 0x28, .. sound[(sound.AsSpan().IndexOf((byte)'"') + 2)..]],
                };
            default:
                if (binary) return random.Next(2) == 0 ? [.. sound, .. sound] : [.. sound, .. new byte[random.Next(1, 64)]];
                return Encoding.UTF8.GetBytes(Odd(Encoding.UTF8.GetString(sound), random));
        }
    }

    // Sound JSON, odd values: each number or string replaced, now and then, by one a careless or hostile edit might leave.
    private static readonly string[] s_oddValues =
    [
        "-1", "0", "1e400", "9223372036854775808", "-9223372036854775809", "1.5", "null", "true", "[]", "{}", "\"\"",
        "\"" + new string('x', 100_000) + "\"", "\"\\u0000\\n\\u202E\"", "\"\\ud800\"", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "\"2026-13-45T99:99:99Z\"", "\"../../../etc/passwd\"",
    ];

    private static string Odd(string json, Random random) =>
        Values().Replace(json, m => m.Groups["key"].Success || random.Next(3) != 0 ? m.Value : s_oddValues[random.Next(s_oddValues.Length)]);

    [GeneratedRegex("(?<key>\"[^\"]*\"(?=\\s*:))|\"[^\"]*\"|-?\\d+(\\.\\d+)?")]
    private static partial Regex Values();
}
