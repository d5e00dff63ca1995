using Featherfall.Tests;
using StbImageSharp;

namespace Featherfall.Online.Tests;

/// <summary>
/// Two players' games on one server, in real windows under the virtual display: each opens the leaderboard, picks
/// "Everyone" with the pointer, and its picture shows both players' runs, its own line marked in orange.
/// </summary>
public sealed class EveryoneWindowTests
{
    // In the first window of 1280 x 720 the logical view is drawn at two thirds: the menu's Leaderboard button, then
    // the Everyone tab.
    private const string Script = "30:move=640,412;31:click=640,412;60:move=553,190;61:click=553,190";

    [WindowFact]
    public async Task Two_players_on_one_server_see_each_others_best_on_the_Everyone_tab()
    {
        await using var server = await LiveScoreServer.StartAsync();
        using var ada = new GamePlayer("Ada");
        using var bea = new GamePlayer("Bea");
        Assert.Equal(0, ada.Play(server.Address, ["--headless", "--autoplay", "--seed", GamePlayer.QuickSeed, "--seconds", "30"]).ExitCode);
        Assert.Equal(0, bea.Play(server.Address, ["--headless", "--autoplay", "--seed", GamePlayer.OtherQuickSeed, "--seconds", "30"]).ExitCode);
        await server.WaitCheckedAsync();
        Assert.Equal(2, await server.CountAsync("SELECT count(*) FROM board_best WHERE period = 'all'"));

        var adaRow = OwnRowIn(Picture(ada, server.Address));
        var beaRow = OwnRowIn(Picture(bea, server.Address));
        // Each window marks its own line; with the other's best beside it they stand on different lines.
        Assert.True(Math.Abs(adaRow - beaRow) >= 20, $"Ada's own line at y={adaRow}, Bea's at y={beaRow}");
    }

    private static ImageResult Picture(GamePlayer player, Uri server)
    {
        var shot = Path.Combine(player.DataDir, "everyone.png");
        // Seconds to spare after the click: on a loaded machine the server's answer can take several.
        var run = player.Play(server, ["--seconds", "10", "--screenshot", shot], inDisplay: true,
            new Dictionary<string, string?> { ["FEATHERFALL_WINDOW_SCRIPT"] = Script, ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}\n{player.Log}");
        Assert.True(File.Exists(shot), player.Log);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>The middle height of the orange text (the player's own line) in the panel's list; fails when there is none.</summary>
    private static int OwnRowIn(ImageResult image)
    {
        var rows = new List<int>();
        // The list's part of the panel: its name and score columns, below the tabs.
        for (var y = image.Height * 30 / 100; y < image.Height * 75 / 100; y++)
        {
            var orange = 0;
            for (var x = image.Width * 25 / 100; x < image.Width * 60 / 100; x++)
            {
                var i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 170 && g is > 60 and < 130 && b < 50) orange++;
            }
            if (orange >= 3) rows.Add(y);
        }
        Assert.True(rows.Count > 0, "no line of the list is marked as the player's own");
        return rows[rows.Count / 2];
    }
}
