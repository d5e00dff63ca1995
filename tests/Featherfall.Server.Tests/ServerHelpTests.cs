/*
 * Tests what the server does with its command line and settings before it serves anything.
 * ServerHelp.Answer is called directly with a writer: it returns 0 when it has answered and null
 * when the arguments are meant for the server. The settings tests go through Create, which passes
 * one changed setting to ScoreServer.Create and gets back either an app or null with an error
 * text. No app is started here, so no port is opened.
 */
using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Featherfall.Server.Tests;

/// <summary>The server's --help lists every setting it reads, and a setting of the wrong type or out of its range stops it with one line.</summary>
public sealed class ServerHelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_setting_with_its_default(string ask)
    {
        using var output = new StringWriter();
        Assert.Equal(0, ServerHelp.Answer([ask], output));
        var help = output.ToString();
        Assert.Contains(ScoreServer.DatabaseVariable, help);
        // The list comes from the options class by reflection, so a new writable setting fails
        // this test until the help names it. The space after the name stops a longer name that
        // begins the same way from passing for it.
        foreach (var property in typeof(ServerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            Assert.Contains($"{ServerOptions.Section}:{property.Name} ", help);
        // The double underscore is how an environment variable spells the colon in a configuration
        // key.
        Assert.Contains("Featherfall__Workers=8", help);
        Assert.Contains("appsettings.json", help);
        Assert.Contains("ASPNETCORE_URLS", help);
    }

    [Fact]
    public void Version_is_the_games_and_serving_arguments_are_left_to_the_server()
    {
        using var output = new StringWriter();
        Assert.Equal(0, ServerHelp.Answer(["--version"], output));
        Assert.Equal($"featherfall-server {Engine.ProductVersion.Informational}", output.ToString().Trim());
        Assert.Null(ServerHelp.Answer(["--urls", "http://127.0.0.1:5080"], output));
    }

    /// <summary>
    /// Neither text can be converted to its setting's type, so these fail while the value is read,
    /// before a range can matter. Hence the error quotes the full key and gives no range.
    /// </summary>
    [Theory]
    [InlineData("Workers", "many")]
    [InlineData("ReplayTimeout", "soon")]
    public void A_setting_of_the_wrong_type_is_one_line_not_a_stack_trace(string key, string value)
    {
        var app = Create(key, value, out var error);
        Assert.Null(app);
        Assert.Contains($"'{ServerOptions.Section}:{key}'", error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Several rows lie one step past a limit, such as 8388609 bytes against 8388608, or 06:00:01
    /// against 06:00:00. Ranges appear as .NET prints a TimeSpan, so 10 ms reads 00:00:00.0100000
    /// and thirty days 30.00:00:00. Rows ending in "from 1 to" leave the upper limit unchecked, and
    /// the address, board and proxy rows expect a reason in place of a range.
    /// </summary>
    [Theory]
    [InlineData("PollInterval", "-00:00:01", "from 00:00:00.0100000 to 00:10:00")]
    [InlineData("PollInterval", "00:00:00", "from 00:00:00.0100000 to 00:10:00")]
    [InlineData("ReplayTimeout", "00:00:00", "from 00:00:01 to 01:00:00")]
    [InlineData("ReplayTimeout", "02:00:00", "from 00:00:01 to 01:00:00")]
    [InlineData("PlayersPerHourPerAddress", "0", "from 1 to")]
    [InlineData("RequestsPerMinutePerAddress", "-1", "from 1 to")]
    [InlineData("RequestsPerMinutePerToken", "0", "from 1 to")]
    [InlineData("MaxRecordingBytes", "0", "from 1024 to 8388608")]
    [InlineData("MaxRecordingBytes", "8388609", "from 1024 to 8388608")]
    [InlineData("Workers", "-1", "from 0 to 1024")]
    [InlineData("ReplayAttempts", "0", "from 1 to 100")]
    [InlineData("TokenCache", "-00:00:01", "from 00:00:00 to 00:05:00")]
    [InlineData("RetentionVerifiedDays", "36501", "from 1 to 36500")]
    [InlineData("Boards:0", "no/such board", "a board id is 1 to 64 letters")]
    [InlineData("DailyGrace", "-00:00:01", "from 00:00:00 to 06:00:00")]
    [InlineData("DailyGrace", "06:00:01", "from 00:00:00 to 06:00:00")]
    [InlineData("TokenCache", "01:00:00", "from 00:00:00 to 00:05:00")]
    [InlineData("RetentionInterval", "-00:00:01", "from 00:00:00 to 30.00:00:00")]
    [InlineData("RetentionFailedDays", "0", "from 1 to 36500")]
    [InlineData("RetentionTopN", "0", "from 1 to 1000000")]
    [InlineData("MaxReplicaLag", "02:00:00", "from 00:00:00 to 01:00:00")]
    [InlineData("MetricsFrom", "10.0.0.0/33", "is neither an address nor a network")]
    [InlineData("MetricsFrom", "loopback", "is neither an address nor a network")]
    [InlineData("TrustedProxies", "any", "would let every client choose its address")]
    public void A_setting_out_of_its_range_refuses_to_start_in_one_line_naming_it_and_the_range(string key, string value, string range)
    {
        var app = Create(key, value, out var error);
        Assert.Null(app);
        Assert.StartsWith("a setting is not valid: ", error);
        // A list entry is reported under its setting: the key "Boards:0" must appear as "Boards"
        // followed by a space, without the index.
        Assert.Contains($"{ServerOptions.Section}:{key.Split(':')[0]} ", error);
        Assert.Contains(range, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Limits are inclusive: 10 ms is accepted here, while the test above expects zero to be
    /// refused for the same setting.
    /// </summary>
    [Theory]
    [InlineData("PollInterval", "00:00:00.010")]
    [InlineData("ReplayTimeout", "01:00:00")]
    [InlineData("MaxRecordingBytes", "1024")]
    [InlineData("Workers", "0")]
    [InlineData("PlayersPerHourPerAddress", "1")]
    [InlineData("DailyGrace", "00:00:00")]
    [InlineData("DailyGrace", "06:00:00")]
    public void The_ends_of_each_range_are_allowed(string key, string value)
    {
        var app = Create(key, value, out var error);
        // The error serves as the failure message, so a refused value shows its reason. The app
        // was built though never started, and still has to be disposed; the cast is needed because
        // WebApplication implements IDisposable explicitly.
        Assert.True(app is not null, error);
        ((IDisposable)app).Dispose();
    }

    /// <summary>
    /// Builds the server with a single setting under test. The connection string fills the database
    /// setting but points at port 1, so these tests need no PostgreSQL.
    /// </summary>
    private static WebApplication? Create(string key, string value, out string? error) =>
        ScoreServer.Create([], new ScriptedRunCheck(), out error, builder =>
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                [ScoreServer.DatabaseVariable] = "Host=127.0.0.1;Port=1;Username=nobody;Database=none",
                [$"{ServerOptions.Section}:{key}"] = value,
            }));
}
