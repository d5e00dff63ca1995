namespace Featherfall.Game.Shared;

/// <summary>Where the recordings of visits live in the data folder and how their files are named.</summary>
public static class RecordingFiles
{
    public const string FolderName = "replays";

    public const string Extension = ".ffrec";

    /// <summary>A plain file name of a recording: no folder, and no way out of the recordings folder.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 200 && Path.GetFileName(name) == name && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.StartsWith('.') && name.EndsWith(Extension, StringComparison.Ordinal);
}
