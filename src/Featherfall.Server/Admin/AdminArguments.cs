/*
 * Splits a command line into an action, positional words and options in one left-to-right pass.
 * Parse is the only way to get an instance: it returns null and sets the error when the line can't
 * be read, and leaves judging the names and values to its caller.
 */
namespace Featherfall.Server.Admin;

/// <summary>An admin command line: the action, its positional words, and its "--name value" options.</summary>
public sealed class AdminArguments
{
    private readonly Dictionary<string, string> m_options = new(StringComparer.Ordinal);

    private AdminArguments(string action, List<string> words)
    {
        Action = action;
        Words = words;
    }

    public string Action { get; }

    public IReadOnlyList<string> Words { get; }

    public static AdminArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        if (args.Count == 0)
        {
            error = "no action named";
            return null;
        }
        var parsed = new AdminArguments(args[0], []);
        for (var i = 1; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                ((List<string>)parsed.Words).Add(args[i]);
                continue;
            }
            var name = args[i][2..];
            var equals = name.IndexOf('=');
            // The name ends at the first "=", so "--reason=a=b" gives reason the value "a=b". A
            // repeated option keeps its last value.
            if (equals > 0)
            {
                parsed.m_options[name[..equals]] = name[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                // Moves i past the value, so that the loop doesn't take it for a positional word.
                parsed.m_options[name] = args[++i];
            }
            else
            {
                error = $"--{name} needs a value";
                return null;
            }
        }
        return parsed;
    }

    public string? Option(string name) => m_options.GetValueOrDefault(name);

    public IEnumerable<string> OptionNames => m_options.Keys;
}
