/*
 * Runs DisplayName.Clean on a table of awkward names and on one huge name, and compares the whole
 * text that comes back. The first column of the table only labels a failure.
 */
using Featherfall.Game.Leaderboard;

namespace Featherfall.Game.Tests;

/// <summary>Names from a file or a server, shown safely: one line, nothing hidden or steering, short.</summary>
public sealed class DisplayNameTests
{
    /// <summary>
    /// Line breaks and tabs become a single space between words and vanish at the end, while
    /// control and format characters go without leaving a space. The two length rows are built from
    /// MaxCharacters and Cut, so they follow a change of either; the row of piled-up marks fixes
    /// its limit at 7 after a letter.
    /// </summary>
    public static TheoryData<string, string?, string> Names => new()
    {
        { "plain", "Ann", "Ann" },
        { "lines and tabs run together", "Ann\n\nBob\tCy\r\n", "Ann Bob Cy" },
        { "control characters", "A\u0007n\u001bn\u0000", "Ann" },
        { "right-to-left override", "\u202Eevil\u202C", "evil" },
        { "zero-width and joiner marks", "A\u200Bn\u200Dn\uFEFF", "Ann" },
        { "line and paragraph separators", "Ann\u2028Bob\u2029", "Ann Bob" },
        { "half a surrogate pair", "Ann\uD800", "Ann" },
        { "unassigned code point", "Ann\U000E0080x", "Annx" },
        { "accents kept with their letters", "Zoe\u0301 Jos\u00e9", "Zoe\u0301 Jos\u00e9" },
        { "emoji kept whole", "Ann \U0001F426", "Ann \U0001F426" },
        { "format strings are only text", "{0} %s %n", "{0} %s %n" },
        { "nothing left", "\u200B\n\t", DisplayName.Nameless },
        { "null", null, DisplayName.Nameless },
        { "empty", "", DisplayName.Nameless },
        { "exactly the longest", new string('a', DisplayName.MaxCharacters), new string('a', DisplayName.MaxCharacters) },
        { "one too long", new string('a', DisplayName.MaxCharacters + 1), new string('a', DisplayName.MaxCharacters) + DisplayName.Cut },
        { "piled-up marks", "a" + new string('\u0301', 200) + "b", "a" + new string('\u0301', 7) + "b" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_shown_on_one_line_without_hidden_characters_and_cut_short(string why, string? raw, string shown)
    {
        Assert.True(shown == DisplayName.Clean(raw), $"{why}: '{DisplayName.Clean(raw)}'");
    }

    [Fact]
    public void A_name_of_megabytes_is_cut_like_a_short_one()
    {
        var huge = string.Concat(Enumerable.Repeat("Bob\u202E\n", 2_000_000));
        // Each repeat shrinks to three letters and a space, so six of them put 24 characters
        // before the dots.
        Assert.Equal("Bob Bob Bob Bob Bob Bob ...", DisplayName.Clean(huge));
    }
}
