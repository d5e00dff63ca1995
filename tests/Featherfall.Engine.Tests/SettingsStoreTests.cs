/*
 * Exercises JsonSettingsStore against real files, using a temporary folder and a line-keeping log
 * that belong to one test case, since xUnit builds a new instance of the class for each. The usual
 * path is to put text on disk, open a store on it, and judge the outcome by what GetString
 * returns, which files remain and what was logged. Durability is checked by opening a second store
 * on the same path.
 */
namespace Featherfall.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("featherfall-settings-").FullName;
    private readonly DebugLog m_log = new() { KeepLines = true };

    private string PathOf => Path.Combine(m_folder, "settings.json");

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The inputs fail in different ways: the first is not JSON, the second is cut off inside a
    /// string, and the third is valid JSON whose root is an array, not an object.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"Music\": \"Play")]
    [InlineData("[1, 2, 3]")]
    public void A_file_that_cannot_be_read_is_moved_aside_and_defaults_are_read(string garbage)
    {
        File.WriteAllText(PathOf, garbage);

        var store = new JsonSettingsStore(PathOf, m_log);

        Assert.Equal("NotPlaying", store.GetString("Music", "NotPlaying"));
        var aside = Assert.Single(Directory.GetFiles(m_folder, "settings.json.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Contains(m_log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_that_is_not_a_string_reads_as_absent()
    {
        // One value of the wrong type must not cost the rest of the file: Music falls back to the
        // default while Other is still read.
        File.WriteAllText(PathOf, "{\"Music\": 1, \"Other\": \"x\"}");
        var store = new JsonSettingsStore(PathOf, m_log);
        Assert.Equal("NotPlaying", store.GetString("Music", "NotPlaying"));
        Assert.Equal("x", store.GetString("Other", ""));
    }

    [Fact]
    public void A_write_goes_through_at_once_and_a_crash_between_writes_leaves_the_old_or_the_new_file()
    {
        var store = new JsonSettingsStore(PathOf, m_log);
        store.SetString("Music", "Playing");
        // A separate store sees the value although the first was never closed or told to save.
        Assert.Equal("Playing", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));

        // A crash after the temporary file was written and before the rename leaves a stray temporary file only.
        File.WriteAllText(Path.Combine(m_folder, ".settings.json.999.tmp"), "{\"Music\": \"Not");
        var reopened = new JsonSettingsStore(PathOf, m_log);
        Assert.Equal("Playing", reopened.GetString("Music", ""));
        reopened.SetString("Music", "NotPlaying");
        Assert.Equal("NotPlaying", new JsonSettingsStore(PathOf, m_log).GetString("Music", ""));
        Assert.Empty(Directory.GetFiles(m_folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_failing_write_is_logged_and_the_value_kept_in_memory()
    {
        // A plain file occupies the path of the parent folder, so nothing can be created beneath
        // it and the write has to fail.
        var blocked = Path.Combine(m_folder, "blocked");
        File.WriteAllText(blocked, "a file where the settings folder should be");
        var store = new JsonSettingsStore(Path.Combine(blocked, "settings.json"), m_log);

        store.SetString("Music", "Playing");

        Assert.Equal("Playing", store.GetString("Music", ""));
        Assert.Contains(m_log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
    }
}
