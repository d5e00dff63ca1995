using System.Text;

namespace Featherfall.Wire;

/// <summary>
/// The scripts whose letters pass for one another most (Latin, Greek and Cyrillic: "Наwk" with a Cyrillic Н and а
/// reads as "Hawk"), by code point, so the game can refuse such a mix without the server. The server's own check
/// (Unicode's script and confusable data) judges every other script as well.
/// </summary>
public static class NameScripts
{
    public const string Latin = "Latin";
    public const string Greek = "Greek";
    public const string Cyrillic = "Cyrillic";

    /// <summary>Which of the three scripts a letter is written in; null for any other character.</summary>
    public static string? Of(Rune rune)
    {
        if (!Rune.IsLetter(rune)) return null;
        return rune.Value switch
        {
            (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= 0x00C0 and <= 0x024F) or (>= 0x1E00 and <= 0x1EFF)
                or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) or (>= 0xAB30 and <= 0xAB6F) => Latin,
            (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => Greek,
            (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => Cyrillic,
            _ => null,
        };
    }

    /// <summary>The first two of the three scripts that <paramref name="name"/> mixes, or null when it keeps to one of them.</summary>
    public static (string First, string Second)? Mixed(string name)
    {
        string? first = null;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Of(rune) is not { } script) continue;
            if (first is null) first = script;
            else if (script != first) return (first, script);
        }
        return null;
    }
}
