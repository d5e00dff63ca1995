using System.Globalization;
using System.Text;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// A player's name as the game shows it, whatever a file or a server holds: on one line, without control or formatting
/// characters (bidirectional overrides, zero-width marks), spaces run together, cut to <see cref="MaxCharacters"/>
/// characters as a reader counts them (each with at most a few marks on it), and looked at only so far.
/// </summary>
public static class DisplayName
{
    public const int MaxCharacters = 24;

    /// <summary>What stands for a name that has nothing left to show.</summary>
    public const string Nameless = "(no name)";

    public const string Cut = "...";

    /// <summary>The player's name when the computer gives none (a user without an entry in the user list, as in a container).</summary>
    public const string Player = "Player";

    // Nothing beyond this is read: a name of megabytes costs no more than a short one.
    private const int MaxScanned = 512;

    // A reader's character is a base and its marks; more marks than this are piled-up noise.
    private const int MaxCharUnits = 8;

    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return Nameless;
        var scanned = raw.Length > MaxScanned ? raw[..MaxScanned] : raw;
        var kept = new StringBuilder(scanned.Length);
        var space = false;
        foreach (var rune in scanned.EnumerateRunes())
        {
            // Half a surrogate pair reads as the replacement character, which no name needs.
            if (rune == Rune.ReplacementChar) continue;
            if (Rune.IsWhiteSpace(rune))
            {
                space = kept.Length > 0;
                continue;
            }
            if (IsHidden(Rune.GetUnicodeCategory(rune))) continue;
            if (space) kept.Append(' ');
            space = false;
            kept.Append(rune.ToString());
        }
        return Shorten(kept.ToString());
    }

    private static bool IsHidden(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;

    private static string Shorten(string name)
    {
        if (name.Length == 0) return Nameless;
        var shown = new StringBuilder(name.Length);
        var characters = 0;
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            if (characters == MaxCharacters) return shown.Append(Cut).ToString();
            var element = elements.GetTextElement();
            shown.Append(element.Length > MaxCharUnits ? element[..FirstUnits(element)] : element);
            characters++;
        }
        return shown.ToString();
    }

    /// <summary>How many of <paramref name="element"/>'s leading code units make whole code points within the limit.</summary>
    private static int FirstUnits(string element) =>
        char.IsHighSurrogate(element[MaxCharUnits - 1]) ? MaxCharUnits - 1 : MaxCharUnits;
}
