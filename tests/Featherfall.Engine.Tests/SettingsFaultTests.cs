/*
 * Puts damaged or unexpected things at the settings path and checks that JsonSettingsStore
 * recovers without losing what was there. Each test prepares PathOf inside its own temporary
 * folder, opens a store on it, often writes a value, and then looks at the folder, the log and a
 * second store opened on the same path. The second store shows that a write has reached the disk.
 * Files that are merely unusual, with a byte order mark or unknown keys, must be read without a
 * log line.
 */
namespace Featherfall.Engine.Tests;

/// <summary>Broken settings files: each is logged in one line, kept aside, and the store goes on with defaults and writes anew.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("featherfall-settings-faults-").FullName;
    private readonly DebugLog m_log = new() { KeepLines = true };

    private string PathOf => Path.Combine(m_folder, "settings.json");

    /// <summary>
    /// xUnit calls this after each test, and it removes the files moved aside as well, since they
    /// stay in the same folder.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The broken UTF-8 is 0xC3, which opens a two-byte sequence, followed by 0x28, which cannot
    /// continue one. In the last row each object is valid alone; the text after the first makes the
    /// file invalid.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "truncated", "{\"Music\": \"Playing\", \"Vol"u8.ToArray() },
        { "empty", [] },
        { "invalid UTF-8", [.. "{\"Music\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "zero bytes after a crash", new byte[64] },
        { "a second object after the first", "{\"Music\": \"Playing\"} {\"Music\": \"x\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_logged_once_and_replaced_by_the_next_write(string why, byte[] contents)
    {
        File.WriteAllBytes(PathOf, contents);

        var store = new JsonSettingsStore(PathOf, m_log);
        store.SetString("Music", "NotPlaying");

        var aside = Assert.Single(Directory.GetFiles(m_folder, "settings.json.corrupt-*"));
        Assert.True(contents.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), why + ": the player's file is kept byte for byte");
        // A single line for opening and writing together, so the write after recovery adds none.
        Assert.Single(m_log.Lines);
        Assert.Contains("could not be read", m_log.Lines[0]);
        Assert.Equal("NotPlaying", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_with_what_it_holds()
    {
        // A folder takes the place of the file, so it must be moved whole; the file inside shows
        // that nothing in it is lost.
        Directory.CreateDirectory(PathOf);
        File.WriteAllText(Path.Combine(PathOf, "keep.txt"), "the player's");

        var store = new JsonSettingsStore(PathOf, m_log);
        store.SetString("Music", "Playing");

        var aside = Assert.Single(Directory.GetDirectories(m_folder, "settings.json.corrupt-*"));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Equal([$"Settings file {PathOf} is a folder, not a file; moved it to {aside} and using defaults."], m_log.Lines);
        Assert.Equal("Playing", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(PathOf, [0xEF, 0xBB, 0xBF, .. "{\"Music\": \"Playing\"}"u8]);

        var store = new JsonSettingsStore(PathOf, m_log);

        Assert.Equal("Playing", store.GetString("Music", ""));
        // An empty log shows that the mark was skipped and the file was not treated as damaged.
        Assert.Empty(m_log.Lines);
    }

    /// <summary>What may stand where the settings file should be, other than a plain file of ours.</summary>
    public static TheoryData<string> NotPlainFiles => new() { "link to a file outside", "link to a device", "dangling link", "pipe", "device", "too large" };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_link_pipe_device_or_oversized_file_is_not_followed_nor_read_but_moved_aside_and_a_fresh_file_written(string kind)
    {
        // Kept apart from m_folder so that the target neither appears in the listing of files
        // moved aside nor is removed by Dispose.
        var outside = Directory.CreateTempSubdirectory("featherfall-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "settings.json");
            // A valid settings file, so a store that followed the link would return "Playing"
            // below instead of the default.
            File.WriteAllText(target, "{\"Music\": \"Playing\"}");
            switch (kind)
            {
                case "link to a file outside": File.CreateSymbolicLink(PathOf, target); break;
                // Reading this device never reaches an end, so a store that opened it and read on
                // would hang.
                case "link to a device": File.CreateSymbolicLink(PathOf, "/dev/zero"); break;
                case "dangling link": File.CreateSymbolicLink(PathOf, Path.Combine(outside, "gone")); break;
                // Opening a pipe for reading normally blocks until someone opens it for writing,
                // so its kind has to be found out before it is opened.
                case "pipe": Assert.Equal(0, Run("mkfifo", PathOf)); break;
                case "device": Assert.Equal(0, Run("mknod", PathOf, "c", "1", "5")); break; // the zero device; root makes it
                // The filler alone is as long as the limit, so the text around it pushes the file
                // just over.
                default: File.WriteAllBytes(PathOf, [.. "{\"Music\": \""u8, .. new byte[JsonSettingsStore.MaxBytes], .. "\"}"u8]); break;
            }

            var store = new JsonSettingsStore(PathOf, m_log);
            Assert.Equal("default", store.GetString("Music", "default"));
            store.SetString("Music", "NotPlaying");

            // The write must not have gone through the link: the target keeps its text, and a
            // regular file now stands at the settings path.
            Assert.Equal("{\"Music\": \"Playing\"}", File.ReadAllText(target));
            Assert.Equal(FileKind.Regular, FileKinds.Of(PathOf));
            Assert.Equal("NotPlaying", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));
            var aside = Assert.Single(Directory.GetFileSystemEntries(m_folder, "settings.json.corrupt-*"));
            // The entry itself is moved, not what it points to, so all three link cases are still
            // links afterwards.
            var kept = kind switch { "too large" => FileKind.Regular, "pipe" => FileKind.Fifo, "device" => FileKind.Device, _ => FileKind.Link };
            Assert.Equal(kept, FileKinds.Of(aside));
            Assert.Contains("moved it to " + aside, Assert.Single(m_log.Lines));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Keys_and_values_the_game_does_not_know_are_written_back_as_they_were()
    {
        // Music starts as a number, which must not count as damage. Setting it replaces the value
        // in its old place, while the new key Sound goes to the end.
        File.WriteAllText(PathOf, "{\"Volume\": 0.5, \"Music\": 1, \"Window\": {\"x\": [1, 2], \"full\": true}, \"Name\": \"Ann\", \"Gone\": null}");

        var store = new JsonSettingsStore(PathOf, m_log);
        store.SetString("Music", "Playing");
        store.SetString("Sound", "On");

        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PathOf));
        var root = saved.RootElement;
        Assert.Equal(["Volume", "Music", "Window", "Name", "Gone", "Sound"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.5, root.GetProperty("Volume").GetDouble());
        Assert.Equal("Playing", root.GetProperty("Music").GetString());
        // Serializing again drops the spaces of the source text, so only the content and its order
        // are compared.
        Assert.Equal("{\"x\":[1,2],\"full\":true}", System.Text.Json.JsonSerializer.Serialize(root.GetProperty("Window")));
        Assert.Equal("Ann", root.GetProperty("Name").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, root.GetProperty("Gone").ValueKind);
        Assert.Empty(m_log.Lines);
    }

    private static int Run(string file, params string[] args)
    {
        // Without the shell the arguments reach the program as they are, so paths need no quoting.
        // A program that cannot be started throws here; otherwise the caller checks the exit code.
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { UseShellExecute = false })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
