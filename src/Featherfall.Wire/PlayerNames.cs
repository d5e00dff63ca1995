using System.Globalization;
using System.Text;

namespace Featherfall.Wire;

/// <summary>
/// What a player may be called: 1 to 24 characters after NFKC normalisation and trimming, none of them a control,
/// formatting, private-use, unassigned or line-breaking character.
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
        foreach (var rune in name.EnumerateRunes())
        {
            if (!Allowed(Rune.GetUnicodeCategory(rune)))
                return Refuse($"The name holds a character that cannot be shown (U+{rune.Value:X4}).", out error);
            count++;
        }
        if (count == 0) return Refuse("A name is required.", out error);
        if (count > MaxCharacters) return Refuse($"A name has at most {MaxCharacters} characters.", out error);
        return name;
    }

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
