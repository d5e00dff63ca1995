/*
 * Declares the options the program accepts and turns an argument list into a System.CommandLine
 * ParseResult. Build gathers the option fields into Root, swaps in its own help and version
 * actions, and BuildUsage walks Root to write the short usage text. The custom parsers check
 * values during parsing and record failures as errors on the result, which Reason boils down to
 * one line. Static initializers run in textual order, so the options have to stand above Root, and
 * Root above Usage. The nested actions do the printing for help, version and completion and return
 * the exit code.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// The program's command line on System.CommandLine: every option with its help, the version, the shell completion
/// scripts and the [suggest] directive they call, and a one-line reason for a bad argument.
/// </summary>
public static class LaunchCommand
{
    public const string DataDirVariable = "FEATHERFALL_DATA_DIR";
    private const int UsageWidth = 110;

    /// <summary>
    /// The option object is also the key its value is read by, as PrintCompletionScript does with
    /// Completion, so the same instance must be the one added to Root.
    /// </summary>
    public static readonly Option<string?> DataDir =
        PathOption("--data-dir", "DIR", $"Keep settings, leaderboard, log, screenshots and recordings in DIR (also {DataDirVariable})");

    public static readonly Option<bool> Headless = Flag("--headless", "No window and no audio: the same 60 Hz frames as fast as the machine runs");

    /// <summary>
    /// The nullable type keeps an absent option (null) apart from a given one, with no number set
    /// aside to mean "not given".
    /// </summary>
    public static readonly Option<double?> Seconds = new("--seconds")
    {
        HelpName = "S",
        Description = "Stop after S seconds of the 60 Hz frame clock",
        CustomParser = ParseSeconds,
    };

    public static readonly Option<int?> Seed = new("--seed")
    {
        HelpName = "N",
        Description = "Seed the shared random source",
        CustomParser = ParseSeed,
    };

    public static readonly Option<DateOnly?> Daily = new("--daily")
    {
        HelpName = "DATE",
        Description = "Play the daily challenge of DATE (YYYY-MM-DD, UTC); a past day's runs stay on this computer's board",
        CustomParser = ParseDaily,
    };

    public static readonly Option<string?> Report = PathOption("--report", "FILE", "Write a JSON summary of the run at exit");

    public static readonly Option<string?> Screenshot = PathOption("--screenshot", "FILE", "With --seconds: save the last frame drawn as a PNG");

    public static readonly Option<bool> Autoplay = Flag("--autoplay", "Let the demo pilot play");

    public static readonly Option<string?> Replay =
        PathOption("--replay", "FILE", "Play a recording (from replays/ in the data folder); headless with --report: check its runs");

    public static readonly Option<int?> Run = new("--run")
    {
        HelpName = "N",
        Description = "With --replay: only run N of the recording (1 is its first)",
        CustomParser = ParseRun,
    };

    public static readonly Option<string?> Server = new("--server")
    {
        HelpName = "URL",
        Description = $"Play online on the score server at URL (also {Online.ServerChoice.Variable}, or the \"{Online.ServerChoice.SettingKey}\" setting)",
        CustomParser = ParseServer,
    };

    public static readonly Option<string?> Completion = new("--completion")
    {
        HelpName = "SHELL",
        Description = "Print the shell completion script for bash or zsh and exit",
        CustomParser = ParseShell,
    };

    /// <summary>Every option in the order help lists them; the built-in help and version options follow.</summary>
    public static RootCommand Root { get; } = Build();

    /// <summary>"usage: featherfall [--data-dir DIR] …", wrapped: printed with the reason for a bad argument.</summary>
    public static string Usage { get; } = BuildUsage();

    private static readonly ParserConfiguration s_parsing = new()
    {
        // "@file" is a path like any other here, never a file of more arguments.
        ResponseFileTokenReplacer = null,
    };

    public static ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, s_parsing);

    /// <summary>Whether the line asks for something System.CommandLine answers itself: help, the version, a completion script or suggestions.</summary>
    public static bool AnswersItself(ParseResult parsed) => parsed.Errors.Count == 0 && parsed.Action is not null;

    /// <summary>One line saying what is wrong with a line that did not parse.</summary>
    public static string Reason(ParseResult parsed)
    {
        // Unmatched words come first because they name the culprit exactly; only the first is
        // reported, to keep to one line.
        if (parsed.UnmatchedTokens.Count > 0) return $"unknown argument '{parsed.UnmatchedTokens[0]}'";
        // Needs a result with at least one error; on a clean parse this index throws.
        var error = parsed.Errors[0];
        // Not implicit and without tokens means the option was typed but nothing followed it: a
        // line ending in "--seed" gives "--seed needs a value".
        if (error.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } option) return $"{option.Option.Name} needs a value";
        // A null separator splits on white space, line breaks included, so a message spread over
        // several lines is joined into one with single spaces.
        return string.Join(' ', error.Message.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    private static RootCommand Build()
    {
        // The order of this list is the order of the options in Root, and so in the usage text
        // too.
        var root = new RootCommand(
            "Featherfall: steer a bird over an endless street, drop poo on the people below and keep clear of the seagulls. " +
            "Without options it opens the window on the main menu.")
        {
            DataDir, Headless, Seconds, Seed, Daily, Report, Screenshot, Autoplay, Replay, Run, Server, Completion,
        };
        // An option with an action of its own takes over when it is on the line, which is what
        // makes AnswersItself true for it.
        Completion.Action = new PrintCompletionScript();
        // Today's date is the one a player most often wants.
        Daily.CompletionSources.Add(_ => [Game.Shared.DailySeed.DayOf(DateTimeOffset.UtcNow).ToString(Game.Shared.DailySeed.DateFormat, CultureInfo.InvariantCulture)]);
        // The framework's own help and version, last in the list, without the DOS spellings (/?, /h, -?).
        root.Options.Remove(root.Options.OfType<HelpOption>().Single());
        // RootCommand starts out with help and version ahead of the options added above, so they
        // are taken out here and added again at the end. Single throws if the framework ever
        // supplies none or several, which would fail the initialization of the whole class.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        var help = new HelpOption("--help", "-h");
        // The option's default action is handed to the wrapper before being replaced, since the
        // wrapper still calls it to print the option list.
        help.Action = new HelpWithNotes((HelpAction)help.Action!);
        root.Options.Add(help);
        root.Options.Add(new VersionOption { Action = new PrintVersion() });
        return root;
    }

    /// <summary>
    /// Fills lines greedily up to UsageWidth. The first starts at 18 characters and reaches 104
    /// with --report; the 20 of " [--screenshot FILE]" would make 124, over 110, so that part opens
    /// the second line.
    /// </summary>
    private static string BuildUsage()
    {
        var text = new StringBuilder();
        var line = new StringBuilder("usage: featherfall");
        foreach (var option in Root.Options)
        {
            // Switches, help and version take no value, so they show the name alone; the others
            // need a HelpName to show after theirs.
            var part = option.ValueType == typeof(bool) || option is HelpOption or VersionOption
                ? $" [{option.Name}]"
                : $" [{option.Name} {option.HelpName}]";
            if (line.Length + part.Length > UsageWidth)
            {
                text.Append(line).Append('\n');
                // Indents by the width of the opening words; each part brings its own leading
                // space, so the brackets line up with those of the first line.
                line.Clear().Append(' ', "usage: featherfall".Length);
            }
            line.Append(part);
        }
        // The loop moves a line to the text only when the next part does not fit, so the last one
        // is still waiting here.
        text.Append(line).Append("\nRun 'featherfall --help' to see what each one does.");
        return text.ToString();
    }

    // A switch takes no value, so the word after it is never read as its "true" or "false".
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Checks the form only, not whether the path exists. A file whose name does begin with two
    /// dashes can be given as "./--name", and a single leading dash passes this check.
    /// </summary>
    private static Option<string?> PathOption(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result =>
        {
            var value = result.Tokens[0].Value;
            // An option name where the value should be is a forgotten value, never a file called "--headless".
            if (value.Length == 0 || value.StartsWith("--", StringComparison.Ordinal)) result.AddError($"{name} needs a value");
            return value;
        },
    };

    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // The Float style also reads exponents, "NaN" and "Infinity", hence the finite test; 1e7
        // itself is still accepted.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > 1e7)
            result.AddError($"--seconds needs a positive number of seconds, not '{text}'");
        else if (Math.Round(seconds * FrameClock.Rate) < 1)
            result.AddError($"--seconds {text} is less than one frame (1/{FrameClock.Rate} s)");
        else
            return seconds;
        // The null goes with an error already recorded, which sets it apart from an option not
        // given; the other parsers below follow the same rule.
        return null;
    }

    private static int? ParseSeed(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // A sign is allowed, so "-5" is a seed; "3000000000" does not fit an int and is refused.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return seed;
        result.AddError($"--seed needs a whole number, not '{text}'");
        return null;
    }

    private static DateOnly? ParseDaily(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (Game.Shared.DailySeed.TryParseDay(text, out var day)) return day;
        result.AddError($"--daily needs a date as YYYY-MM-DD, not '{text}'");
        return null;
    }

    private static int? ParseRun(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // NumberStyles.None takes digits only, so "+1", "-1" and " 1" fail to parse, and "0" fails
        // the lower bound. Whether the recording has that many runs is not known at this point.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var run) && run >= 1) return run;
        result.AddError($"--run needs a run number from 1, not '{text}'");
        return null;
    }

    private static string? ParseServer(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // Only the validity is used: the parsed result is discarded and the option's value stays
        // the text as typed.
        if (Online.ServerChoice.TryParse(text, out _)) return text;
        result.AddError($"--server needs a server address such as http://127.0.0.1:8080/, not '{text}'");
        return null;
    }

    private static string? ParseShell(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // ShellCompletion decides which shells exist by returning a script or null; the names in
        // the message below are written by hand and must be kept in step with it.
        if (ShellCompletion.Script(text) is not null) return text;
        result.AddError($"--completion knows bash and zsh, not '{text}'");
        return null;
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's configured output rather than straight to Console, so a
            // caller that redirects it receives the text.
            parseResult.InvocationConfiguration.Output.WriteLine($"featherfall {ProductVersion.Informational}");
            return ExitCodes.Ok;
        }
    }

    private sealed class PrintCompletionScript : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The null-forgiving mark rests on ParseShell, which lets through only names that have
            // a script.
            parseResult.InvocationConfiguration.Output.Write(ShellCompletion.Script(parseResult.GetValue(Completion)!));
            return ExitCodes.Ok;
        }
    }

    /// <summary>The framework's help, then what it has no place for: the environment, exit codes and completion.</summary>
    private sealed class HelpWithNotes(HelpAction help) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The framework's part has to run first, as the notes are written to follow its option
            // list.
            var code = help.Invoke(parseResult);
            // The closing quotes set the indentation that is stripped, and the blank line before
            // them supplies the final newline, since Write adds none. Names and codes are
            // interpolated from their constants; 2 and 15 are the signal numbers of SIGINT and
            // SIGTERM.
            parseResult.InvocationConfiguration.Output.Write(
                $"""
                Environment:
                  {DataDirVariable}  the folder for every file, when --data-dir is not given
                  {Online.ServerChoice.Variable}    the score server to play online on, when --server is not given
                  {HostSession.DigestTraceVariable}  a file for each game frame's state digest, written at exit (compare
                      the play's and its --replay's to find the first frame where they part)

                Exit codes:
                  {ExitCodes.Ok}  finished, and everything it had to keep was written
                  {ExitCodes.Failed}  failed: a report or screenshot not written, a recording that cannot be played or replays
                     to other scores, the window failed, fewer than {DescriptorLimit.Needed} files may be open, or an unexpected fault
                  {ExitCodes.Usage}  a bad argument; the usage is printed
                  {ExitCodes.NoDisplay}  no display to open the window on (--headless needs none)
                  {ExitCodes.DataFolderInUse}  another copy of the game is using the same data folder
                  {ExitCodes.NothingKept}  it ran, but its data folder could not be used or a score was not stored
                  {ExitCodes.Signalled + 2}, {ExitCodes.Signalled + 15}  ended by SIGINT or SIGTERM, as a quit: the frame finished and everything kept

                Shell completion:
                  bash  eval "$(featherfall --completion bash)"   (install.sh sets this up for you)
                  zsh   eval "$(featherfall --completion zsh)"    (after compinit)

                """);
            return code;
        }
    }
}
