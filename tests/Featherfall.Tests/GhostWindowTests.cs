using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>
/// A daily run in the real window with the player's own best of the day as a ghost: the same moment pictured with
/// ghosts on and off differs only in a translucent bird (and its name) in the bird's column, apart from the bird.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GhostWindowTests
{
    // At 1280 x 720 the menu's Daily button is right of Play, at (940, 333); the bird flies at the view's centre.
    private const string ClickDaily = "60:click=940,333";
    private const int BirdX = 640;

    [WindowFact]
    public void A_daily_run_shows_a_translucent_ghost_with_its_name_beside_the_bird()
    {
        using var run = new ProgramRun();
        // The pilot's run of the day is the player's own best, so it comes back as a ghost.
        run.Run(["--headless", "--autoplay", "--daily", "2026-12-28", "--seconds", "200", "--data-dir", run.DataDir]);
        Assert.True(run.ExitCode == 0, run.StandardError);

        var on = Picture(run, "ghosts-on.png");
        Assert.Contains("Ghosts on the day's street:", run.Log);
        File.WriteAllText(run.PathIn("settings.json"), """{"Ghosts": "Off"}""");
        var off = Picture(run, "ghosts-off.png");

        // Where the two differ: the ghost alone, the player's bird and the street being the same in both.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1, changed = 0;
        long difference = 0;
        for (var y = 0; y < on.Height; y++)
        {
            for (var x = 0; x < on.Width; x++)
            {
                var i = (y * on.Width + x) * 3;
                var d = Math.Abs(on.Data[i] - off.Data[i]) + Math.Abs(on.Data[i + 1] - off.Data[i + 1]) + Math.Abs(on.Data[i + 2] - off.Data[i + 2]);
                if (d < 12) continue;
                changed++;
                difference += d;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }
        Assert.InRange(changed, 800, 20_000);
        // In the bird's column (its track's x is the player's), no wider than a bird with its name.
        Assert.InRange((left + right) / 2, BirdX - 80, BirdX + 80);
        Assert.InRange(right - left, 40, 260);
        Assert.InRange(bottom - top, 40, 260);
        // See-through: the ghost changes the picture by much less than an opaque bird would.
        Assert.InRange(difference / (double)changed / 3, 8, 110);
    }

    private static ImageResult Picture(ProgramRun run, string name)
    {
        var shot = run.PathIn(name);
        run.Run(["--seconds", "9", "--daily", "2026-12-28", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutput.SilenceVariable] = "1", [WindowScript.Variable] = ClickDaily }, inDisplay: true);
        WindowTests.AssertRanAndDrew(run, shot);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }
}
