using System.Reflection;

namespace Featherfall.Engine;

/// <summary>
/// The version every Featherfall assembly is built with (set once for the whole repository, in
/// Directory.Build.props), with the commit it was built from when the build knew it.
/// </summary>
public static class ProductVersion
{
    /// <summary>The full informational version, such as "0.5.0+4aed646bdcd47efd…": what one build is told apart by.</summary>
    public static string Informational { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone, such as "0.5.0": what the menu shows.</summary>
    public static string Number => Informational.Split('+')[0];
}
