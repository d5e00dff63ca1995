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
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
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

    /// <summary>A fresh file name in <paramref name="folder"/> for an F12 picture.</summary>
    public static string NextPath(string folder) =>
        Path.Combine(folder, $"featherfall-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
