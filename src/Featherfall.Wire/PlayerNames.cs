using System.Globalization;
using System.Text;

namespace Featherfall.Wire;

/// <summary>
/// What a player may be called: 1 to 24 characters after NFKC normalisation and trimming, none of them a control,
/// formatting, private-use, unassigned, line-breaking or blank character, at least one that shows, and letters of one
/// of Latin, Greek and Cyrillic only. This is what the game can decide alone; the server also refuses a name that
/// looks like another player's, or mixes other scripts that pass for one another.
/// </summary>
public static class PlayerNames
{
    public const int MaxCharacters = 24;

    // Longer raw input is refused before normalising it, so a huge string costs nothing.
    private const int MaxRawLength = 256;

    /// <summary>The name to store, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Normalise(string? raw, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(raw)) return Refuse("A name is required.", out error);
        if (raw.Length > MaxRawLength) return Refuse($"A name has at most {MaxCharacters} characters.", out error);
        // The JSON reader turns broken UTF-16 into U+FFFD: the name that arrived is not the one that was sent.
        if (raw.Contains('\uFFFD') || !TryNormalise(raw, out raw))
            return Refuse("The name is not valid Unicode text.", out error);

        var name = raw.Trim();
        var count = 0;
        var visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Allowed(Rune.GetUnicodeCategory(rune)))
                return Refuse($"The name holds a character that cannot be shown (U+{rune.Value:X4}).", out error);
            if (IsBlank(rune.Value))
                return Refuse($"The name holds a character that shows as nothing (U+{rune.Value:X4}).", out error);
            visible |= IsVisible(Rune.GetUnicodeCategory(rune));
            count++;
        }
        if (count == 0 || !visible) return Refuse("A name needs a letter, a digit or a sign that shows.", out error);
        if (count > MaxCharacters) return Refuse($"A name has at most {MaxCharacters} characters.", out error);
        if (NameScripts.Mixed(name) is var (first, second))
            return Refuse($"The name mixes {first} and {second} letters, which can pass for another name.", out error);
        return name;
    }

    /// <summary>
    /// Characters that take room or none but draw nothing, and so make a name look empty or like another: the Hangul
    /// fillers, the blank Braille pattern, and the default-ignorable marks and selectors that are not formatting
    /// characters (those are refused as such). Variation selectors are not here: emoji use them.
    /// </summary>
    public static bool IsBlank(int value) => value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F)
        or 0x2800 or 0x3164 or 0xFFA0;

    /// <summary>The variation selectors, which choose how the character before them is drawn (text or emoji style).</summary>
    public static bool IsVariationSelector(int value) => value is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    private static bool IsVisible(UnicodeCategory category) => category is not (UnicodeCategory.SpaceSeparator
        or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark);

    private static bool TryNormalise(string raw, out string normalised)
    {
        try
        {
            normalised = raw.IsNormalized(NormalizationForm.FormKC) ? raw : raw.Normalize(NormalizationForm.FormKC);
            return true;
        }
        catch (ArgumentException)
        {
            // Unpaired surrogates.
            normalised = "";
            return false;
        }
    }

    private static bool Allowed(UnicodeCategory category) => category is not (UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);

    private static string? Refuse(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
