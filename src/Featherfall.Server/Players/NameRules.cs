using System.Text;
using Featherfall.Wire;

namespace Featherfall.Server.Players;

/// <summary>
/// The server's rules for names: the shared ones of <see cref="PlayerNames"/>, then ICU's judgement of scripts and
/// invisible sequences, and the name's look-alike key (its confusable skeleton after NFKC and case folding), which no
/// two players may share: "Hawk", "HAWK", fullwidth "Ｈａｗｋ" and "Наwk" with Cyrillic letters all have one key.
/// </summary>
public sealed class NameRules(IcuSpoofChecker spoof)
{
    /// <summary>The name to store and its key, or null with the reason to show the player.</summary>
    public (string Name, string Key)? Check(string? raw, out string? error)
    {
        if (PlayerNames.Normalise(raw, out error) is not { } name) return null;
        if (!spoof.Passes(name))
        {
            error = "The name mixes scripts or characters that can pass for another name.";
            return null;
        }
        return (name, Key(name));
    }

    /// <summary>The look-alike key of a name already within the rules; variation selectors (emoji style) do not count.</summary>
    public string Key(string name)
    {
        var plain = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
            if (!PlayerNames.IsVariationSelector(rune.Value)) plain.Append(rune.ToString());
        return spoof.Skeleton(plain.ToString());
    }
}
