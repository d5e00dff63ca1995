namespace Featherfall.Engine.Tests;

/// <summary>Broken settings files: each is logged in one line, kept aside, and the store goes on with defaults and writes anew.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("featherfall-settings-faults-").FullName;
    private readonly DebugLog m_log = new() { KeepLines = true };

    private string PathOf => Path.Combine(m_folder, "settings.json");

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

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
        Assert.Single(m_log.Lines);
        Assert.Contains("could not be read", m_log.Lines[0]);
        Assert.Equal("NotPlaying", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_with_what_it_holds()
    {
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
        Assert.Empty(m_log.Lines);
    }
}
