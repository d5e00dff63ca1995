using System.Reflection;

namespace Featherfall.Engine;

/// <summary>
/// The version every Featherfall assembly is built with (set once for the whole repository), and the commit it was
/// built from when the build knew it.
/// </summary>
public static class ProductVersion
{
    private const int ShortCommitLength = 12;

    /// <summary>The full informational version, such as "0.5.0+4aed646bdcd47efd…": what one build is told apart by.</summary>
    public static string Informational { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone, such as "0.5.0".</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The commit's short hash, or "" when the build did not know it.</summary>
    public static string Commit
    {
        get
        {
            var plus = Informational.IndexOf('+');
            if (plus < 0) return "";
            var commit = Informational[(plus + 1)..];
            return commit.Length > ShortCommitLength ? commit[..ShortCommitLength] : commit;
        }
    }

    /// <summary>"0.5.0 (4aed646bdcd4)", or the number alone: what a person is shown.</summary>
    public static string Display => Commit.Length > 0 ? $"{Number} ({Commit})" : Number;
}
