using Featherfall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Saves a drawn frame as a PNG, written atomically.</summary>
public static class Screenshot
{
    public static bool Save(Texture2D frame, string path, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            using var png = new MemoryStream();
            frame.SaveAsPng(png, frame.Width, frame.Height);
            SafeFile.WriteAtomically(full, png.ToArray());
            log.Log($"Screenshot saved to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogError($"The screenshot {path} could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Saves an F12 picture under a fresh name in the data folder's <paramref name="folder"/>, made a real folder first;
    /// returns the file's path, or null when it was not saved.
    /// </summary>
    public static string? SaveInto(Texture2D frame, string folder, DebugLog log)
    {
        try
        {
            if (SafeFile.PrepareFolder(folder, "screenshot folder") is { } moved) log.Log(moved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"The screenshot folder {folder} cannot be made ({e.Message}); the screenshot was not saved.");
            return null;
        }
        var path = Path.Combine(folder, $"featherfall-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        return Save(frame, path, log) ? path : null;
    }
}
