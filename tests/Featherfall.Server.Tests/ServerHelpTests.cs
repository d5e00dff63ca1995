using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Featherfall.Server.Tests;

/// <summary>The server's --help lists every setting it reads, and a setting of the wrong type stops it with one line.</summary>
public sealed class ServerHelpTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsEverySettingWithItsDefault(string ask)
    {
        using var output = new StringWriter();
        Assert.Equal(0, ServerHelp.Answer([ask], output));
        var help = output.ToString();
        Assert.Contains(ScoreServer.DatabaseVariable, help);
        foreach (var property in typeof(ServerOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            Assert.Contains($"{ServerOptions.Section}:{property.Name} ", help);
        Assert.Contains("Featherfall__Workers=8", help);
        Assert.Contains("appsettings.json", help);
        Assert.Contains("ASPNETCORE_URLS", help);
    }

    [Fact]
    public void VersionIsTheGamesAndServingArgumentsAreLeftToTheServer()
    {
        using var output = new StringWriter();
        Assert.Equal(0, ServerHelp.Answer(["--version"], output));
        Assert.Equal($"featherfall-server {Engine.ProductVersion.Informational}", output.ToString().Trim());
        Assert.Null(ServerHelp.Answer(["--urls", "http://127.0.0.1:5080"], output));
    }

    [Theory]
    [InlineData("Workers", "many")]
    [InlineData("ReplayTimeout", "soon")]
    public void ASettingOfTheWrongTypeIsOneLineNotAStackTrace(string key, string value)
    {
        var app = ScoreServer.Create([], new ScriptedRunCheck(), out var error, builder =>
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                [ScoreServer.DatabaseVariable] = "Host=127.0.0.1;Port=1;Username=nobody;Database=none",
                [$"{ServerOptions.Section}:{key}"] = value,
            }));
        Assert.Null(app);
        Assert.Contains($"'{ServerOptions.Section}:{key}'", error);
        Assert.DoesNotContain('\n', error!);
    }

    [Theory]
    [InlineData("TokenCache", "01:00:00")]
    [InlineData("RetentionInterval", "-00:00:01")]
    [InlineData("RetentionFailedDays", "0")]
    [InlineData("RetentionTopN", "0")]
    [InlineData("MetricsFrom", "10.0.0.0/33")]
    [InlineData("MetricsFrom", "loopback")]
    public void ASettingOutOfItsRangeStopsTheStartWithItsName(string key, string value)
    {
        var app = ScoreServer.Create([], new ScriptedRunCheck(), out var error, builder =>
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                [ScoreServer.DatabaseVariable] = "Host=127.0.0.1;Port=1;Username=nobody;Database=none",
                [$"{ServerOptions.Section}:{key}"] = value,
            }));
        Assert.Null(app);
        Assert.Contains($"{ServerOptions.Section}:{key}", error);
        Assert.DoesNotContain('\n', error!);
    }
}
