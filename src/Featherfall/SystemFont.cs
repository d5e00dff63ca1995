using System.Diagnostics;
using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// Finds the system's sans-serif TrueType font: fontconfig's answer on Linux (taken only when the family it gives is a
/// sans-serif one: fontconfig answers every question with some font), the fonts folder on Windows and macOS.
/// </summary>
public static class SystemFont
{
    private static readonly string[] s_windows = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];
    private static readonly string[] s_mac =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Verdana.ttf",
    ];

    /// <summary>The font file's bytes, or null (with the reason in <paramref name="why"/>) when there is none.</summary>
    public static byte[]? Find(out string why)
    {
        foreach (var path in Candidates())
        {
            try
            {
                if (File.Exists(path))
                {
                    why = path;
                    return File.ReadAllBytes(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next one.
            }
        }
        why = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "no sans-serif font in the fonts folder" : "fontconfig found no sans-serif TrueType font";
        return null;
    }

    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var name in s_windows) yield return Path.Combine(folder, name);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            foreach (var path in s_mac) yield return path;
            yield break;
        }
        if (FontConfigMatch("sans-serif") is { } match) yield return match;
    }

    /// <summary>fontconfig's file for <paramref name="pattern"/>, if its family is a sans-serif TrueType or OpenType font.</summary>
    public static string? FontConfigMatch(string pattern)
    {
        string output;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["--format=%{family}\n%{file}\n", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0) return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
        var lines = output.Split('\n');
        if (lines.Length < 2) return null;
        return IsSansFamily(lines[0]) && IsTrueType(lines[1]) ? lines[1] : null;
    }

    /// <summary>A family name list (comma separated) that names a sans-serif face rather than a serif, mono or symbol one.</summary>
    public static bool IsSansFamily(string families)
    {
        var first = families.Split(',')[0].Trim();
        if (first.Length == 0) return false;
        if (first.Contains("Sans", StringComparison.OrdinalIgnoreCase)) return !first.Contains("Mono", StringComparison.OrdinalIgnoreCase);
        return !first.Contains("Serif", StringComparison.OrdinalIgnoreCase) && !first.Contains("Mono", StringComparison.OrdinalIgnoreCase)
            && !first.Contains("Symbol", StringComparison.OrdinalIgnoreCase) && !first.Contains("Emoji", StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Starts finding and reading the system font on a worker thread (fontconfig is a process of its own); the face,
    /// or null with the reason the built-in glyphs are drawn instead. It needs no graphics device.
    /// </summary>
    public static Task<(ITextFace? Face, string Reason)> FindAhead() => Task.Run(Read);

    private static (ITextFace?, string) Read()
    {
        if (Environment.GetEnvironmentVariable("FEATHERFALL_FONT") == "fallback") return (null, "FEATHERFALL_FONT=fallback");
        if (Find(out var reason) is not { } bytes) return (null, reason);
        try
        {
            return (new FontStashFace(bytes), reason);
        }
        catch (Exception e)
        {
            return (null, $"{reason} cannot be read: {e.Message}");
        }
    }

    /// <summary>The face the program draws with: the system font found, or our own glyphs with one log line.</summary>
    public static ITextFace Load(Task<(ITextFace? Face, string Reason)> found, Microsoft.Xna.Framework.Graphics.GraphicsDevice device, DebugLog log)
    {
        var (face, reason) = found.GetAwaiter().GetResult();
        if (face is not null) return face;
        log.Log($"No usable system font ({reason}); drawing text with the built-in glyphs.");
        return new FallbackFace(device);
    }
}
