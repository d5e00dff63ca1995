using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>
/// The new pages in the real window under the virtual display, pictured as a player reaches them (clicks and keys
/// through SDL): each picture is drawn (not blank) and has its card and its buttons where the page puts them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PageShotTests
{
    // At 1280 x 720 the menu's Play button is at (640, 333), How to play at (640, 491) and Settings at (640, 569).
    [WindowTheory]
    [InlineData("pause", "8", "90:click=640,333;420:key=p", false, 853, 120, 1173, 600, 0.3, 0.15, 1013, 270)]
    [InlineData("settings", "2", "60:click=640,569", false, 260, 80, 1020, 640, 0.4, 0.05, 840, 583)]
    [InlineData("how-to-play", "2", "60:click=640,491", false, 260, 80, 1020, 640, 0.5, 0.02, 640, 593)]
    [InlineData("game-over", "22.87", "", true, 310, 120, 970, 550, 0.35, 0.06, 640, 393)]
    public void The_page_is_drawn_with_its_card_and_its_buttons_in_place(string page, string seconds, string script, bool autoplay,
        int left, int top, int right, int bottom, double paperShare, double buttonShare, int buttonX, int buttonY)
    {
        using var run = new ProgramRun();
        var shot = run.PathIn(page + ".png");
        List<string> args = ["--seconds", seconds, "--data-dir", run.DataDir, "--screenshot", shot];
        if (autoplay) args.AddRange(["--autoplay", "--seed", "5"]);
        run.Run([.. args], new Dictionary<string, string?> { [AudioOutput.SilenceVariable] = "1", [WindowScript.Variable] = script }, inDisplay: true);
        WindowTests.AssertRanAndDrew(run, shot);
        // The window got the bird's icon (a failure is said in the log).
        Assert.DoesNotContain("window icon could not", run.Log, StringComparison.Ordinal);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.InRange(Share(image, left, top, right, bottom, IsPaper), paperShare, 1.0);
        Assert.InRange(Share(image, left, top, right, bottom, IsButton), buttonShare, 1.0);
        // The first button's face, left of its label.
        Assert.InRange(Share(image, buttonX - 110, buttonY - 4, buttonX - 70, buttonY + 12, IsButton), 0.5, 1.0);
    }

    [WindowFact]
    public void Esc_from_a_run_watched_on_the_leaderboard_goes_back_to_the_leaderboard()
    {
        using var run = new ProgramRun();
        run.Run([.. ProgramRun.DemoThatPosts, "--data-dir", run.DataDir]);
        Assert.Equal(0, run.ExitCode);
        var shot = run.PathIn("back.png");
        // Leaderboard at (640, 412); the first row's Watch at (985, 203); Esc two seconds into the playback.
        var script = "60:click=640,412;120:click=985,203;240:key=escape";
        run.Run(["--seconds", "6", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutput.SilenceVariable] = "1", [WindowScript.Variable] = script }, inDisplay: true);
        WindowTests.AssertRanAndDrew(run, shot);
        Assert.Contains("key=escape", run.Log, StringComparison.Ordinal);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The board's wide panel is back (its left strip, beyond any smaller card's reach), with its first row's Watch.
        Assert.InRange(Share(image, 220, 200, 280, 500, IsPaper), 0.5, 1.0);
        Assert.InRange(Share(image, 960, 195, 1010, 211, IsButton), 0.3, 1.0);
    }

    [WindowFact]
    public void With_a_best_on_the_board_play_shows_what_it_takes_to_beat_it_top_right()
    {
        using var run = new ProgramRun();
        using var fresh = new ProgramRun();
        run.Run([.. ProgramRun.DemoThatPosts, "--data-dir", run.DataDir]);
        Assert.Equal(0, run.ExitCode);
        double TextShare(ProgramRun r)
        {
            var shot = r.PathIn("target.png");
            r.Run(["--autoplay", "--seed", "5", "--seconds", "12", "--data-dir", r.DataDir, "--screenshot", shot],
                new Dictionary<string, string?> { [AudioOutput.SilenceVariable] = "1" }, inDisplay: true);
            WindowTests.AssertRanAndDrew(r, shot);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // The line's white letters in the top right corner, right of the best and above the band.
            return Share(image, 1000, 22, 1270, 62, static (r, g, b) => r > 235 && g > 235 && b > 235);
        }
        var withBest = TextShare(run);
        Assert.InRange(withBest, 0.012, 0.6);
        // Without a best there is no target: the corner is sky.
        var without = TextShare(fresh);
        Assert.True(without < withBest / 4, $"{without} of the corner is white without a best, {withBest} with one");
    }

    [WindowFact]
    public void With_a_chilli_next_in_the_bar_a_small_chilli_shows_over_the_bird()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("chilli-cue.png");
        // Seed 46 has a chilli first in the bar 17.6 seconds in, the bird at its steady place by the middle.
        run.Run(["--autoplay", "--seed", "46", "--seconds", "17.6", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutput.SilenceVariable] = "1" }, inDisplay: true);
        WindowTests.AssertRanAndDrew(run, shot);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The bar's first slot holds the chilli.
        Assert.InRange(Share(image, 36, 42, 106, 76, IsChilli), 0.03, 0.6);
        // The bird's body by the middle, and the cue's chilli above its back, clear of the bar and the score.
        var body = Share(image, 615, 395, 670, 430, IsBird);
        Assert.InRange(body, 0.2, 1.0);
        var cue = Share(image, 612, 362, 645, 392, IsChilli);
        Assert.InRange(cue, 0.03, 0.6);
        Assert.True(Share(image, 615, 395, 670, 430, IsChilli) < cue / 2, "the cue's chilli sits on the bird's body");
    }

    private static bool IsChilli(byte r, byte g, byte b) => r > 190 && g < 90 && b < 90;

    private static bool IsBird(byte r, byte g, byte b) => r > 220 && g is > 150 and < 225 && b < 110;

    private static bool IsPaper(byte r, byte g, byte b) => r > 235 && g > 225 && b is > 190 and < 240;

    private static bool IsButton(byte r, byte g, byte b) => r > 225 && g is > 170 and < 235 && b < 150;

    private static double Share(ImageResult image, int left, int top, int right, int bottom, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
            }
        }
        return n / (double)((right - left) * (bottom - top));
    }
}
