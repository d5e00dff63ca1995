using System.Globalization;

namespace Featherfall.Game.Shared;

/// <summary>
/// The digits of a number as text, kept for small numbers once made: a popup or a countdown shows the same few numbers
/// over and over, and each showing would otherwise make a new string.
/// </summary>
public static class NumberText
{
    private const int Kept = 1024;

    // Shared by every engine of the process; two threads making the same entry make equal strings.
    private static readonly string?[] s_kept = new string?[Kept];

    public static string Of(uint value)
    {
        if (value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        return s_kept[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
