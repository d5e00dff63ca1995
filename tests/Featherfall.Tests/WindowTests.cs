/*
 * Runs the game in a window on the display and judges it from outside, by its exit code, its log
 * and the last frame it saves. Each test makes a ProgramRun, calls Run with a screenshot path
 * inside it, and passes the result to AssertRanAndDrew before looking at anything finer. That
 * order matters: the later pixel checks index straight into the decoded picture and rely on its
 * size having been checked. Pictures are decoded to three bytes per pixel, row by row from the
 * top, and the index arithmetic throughout depends on that layout.
 */
using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>The real window under a (virtual) display: it starts, draws, saves its last frame and exits after --seconds.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [WindowFact]
    public void Draws_the_game_and_exits_after_its_seconds()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "2", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
    }

    [WindowFact]
    public void Runs_silently_without_an_audio_device()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        // A driver list naming no real driver leaves OpenAL without a device.
        run.Run(["--seconds", "1", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
        // Looked at only after the run has exited with 0 and drawn, so a missing device must be
        // reported in the log without stopping the game.
        Assert.Contains("No audio device", run.Log);
    }

    [WindowFact]
    public void The_autoplay_demo_runs_in_the_window()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "2", "--autoplay", "--seed", "5", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutputVariable] = "1" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
    }

    [WindowFact]
    public void A_run_in_play_is_drawn_and_moves_on_from_one_second_to_the_next()
    {
        // One seeded demo, pictured at 6 s (as F12 would) and at its end one second later, well after the countdown.
        using var run = new ProgramRun();
        var shot = run.PathIn("play.png");
        run.Run(["--seconds", "7", "--autoplay", "--seed", "3", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutputVariable] = "1", [WindowScript.Variable] = "359:screenshot" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
        // Exactly one picture must be there: Assert.Single fails both when the scripted screenshot
        // was not taken and when more than one was.
        var earlier = Assert.Single(Directory.GetFiles(run.PathIn("screenshots"), "*.png"));
        var shots = new List<ImageResult>();
        // The earlier picture goes first, so shots[0] is the scripted one and shots[1] the last
        // frame.
        foreach (var path in new[] { earlier, shot }) shots.Add(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

        var changed = 0;
        var (a, b) = (shots[0].Data, shots[1].Data);
        // Steps a pixel at a time and sums the differences of its three channels. A sum of 30,
        // such as 10 + 10 + 10, still counts as unchanged; 31 counts as changed. Both pictures
        // must have the same size, as one index serves both.
        for (var i = 0; i < a.Length; i += 3)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) changed++;
        // For 1280 x 720 this is 921,600 pixels, so more than 18,432 of them must have changed.
        var pixels = a.Length / 3;
        // The people, clouds and background move across the view; a still frame would change next to nothing.
        Assert.True(changed > pixels / 50, $"only {changed} of {pixels} pixels changed in a second of play");
    }

    [WindowFact]
    public void A_kept_art_cache_starts_without_the_art_library_and_a_damaged_one_is_drawn_again()
    {
        // The same frame three times: its art drawn and kept, read back, and drawn again over damaged files.
        using var run = new ProgramRun();
        var silent = new Dictionary<string, string?> { [AudioOutputVariable] = "1" };
        var shots = new List<byte[]>();
        // All three rounds share one data folder, so each starts with the cache the round before
        // it left.
        for (var i = 0; i < 3; i++)
        {
            if (i == 2)
            {
                // Only the third round damages the cache, after the second has shown that the
                // untouched files are read back.
                foreach (var file in Directory.GetFiles(run.PathIn("cache"), "*.rgba", SearchOption.AllDirectories))
                {
                    var bytes = File.ReadAllBytes(file);
                    // Flipping bits in the last byte keeps the file's length, so the damage shows
                    // only in the content.
                    bytes[^1] ^= 0x5a;
                    File.WriteAllBytes(file, bytes);
                }
            }
            // Clears the log of the round before, whose lines could otherwise answer for this one.
            // File.Delete accepts a missing file, so the first round needs no special case.
            File.Delete(run.PathIn("featherfall.log"));
            var shot = run.PathIn($"shot{i}.png");
            // Long enough for the workers to finish the menu's art asked for ahead, on a loaded machine too.
            run.Run(["--seconds", "3", "--data-dir", run.DataDir, "--screenshot", shot], silent, inDisplay: true);
            AssertRanAndDrew(run, shot);
            // Reads as (i == 1) == Contains(...): the line must appear in the second round and
            // must be absent from the first and third.
            Assert.True(i == 1 == run.Log.Contains(WindowHost.EveryPictureKept), run.Log);
            shots.Add(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue).Data);
        }
        // Pictures packed in another order sit elsewhere on the atlas page, which can move a filtered pixel by a level.
        AssertSamePicture(shots[0], shots[1]);
        AssertSamePicture(shots[0], shots[2]);
    }

    // The menu's daily line (right of the menu, under Daily) counts the time to the next street, which moves on between shots.
    private static readonly (int Left, int Top, int Right, int Bottom) s_dailyLine = (700, 370, 1180, 418);

    /// <summary>
    /// Compares channel by channel outside the daily line's rectangle. Both arrays must come from
    /// pictures 1280 pixels wide, the width AssertRanAndDrew checks by default.
    /// </summary>
    private static void AssertSamePicture(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        var off = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            // Turns a byte index back into a pixel: index 1,422,900 is pixel 474,300, which is
            // (700, 370), the first one skipped. Right and Bottom are themselves outside the
            // skipped rectangle.
            var (x, y) = (i / 3 % 1280, i / 3 / 1280);
            if (x >= s_dailyLine.Left && x < s_dailyLine.Right && y >= s_dailyLine.Top && y < s_dailyLine.Bottom) continue;
            if (Math.Abs(expected[i] - actual[i]) > 2) off++;
        }
        Assert.True(off == 0, $"{off} colour values differ by more than 2");
    }

    [WindowFact]
    public void Draws_in_sorting_order_wherever_things_were_made()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "0.5", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [ProbeScene.Variable] = "drawing", [AudioOutputVariable] = "1" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // 1280 x 720: 72 window pixels per world unit, the camera at the origin; logical pixels are 2/3 of a window pixel.
        AssertPixel(image, 50, 50, (51, 51, 51), "the camera's background");
        // 928 is 640 + 4 x 72, so this looks 4 world units right of the camera's centre.
        AssertPixel(image, 928, 360, (255, 255, 0), "the Foreground layer over the Background layer");
        // 144 is 216 pixels above the centre, 3 world units up; the next check looks as far below
        // it.
        AssertPixel(image, 640, 144, (255, 0, 0), "the higher sorting order on top");
        AssertPixel(image, 640, 576, (0, 255, 255), "the nearer of two equal renderers on top");
        AssertPixel(image, 640, 360, (0, 204, 0), "the overlay's higher draw order on top");
        AssertPixel(image, 700, 300, (0, 0, 204), "the overlay block below");
        // The rectangle holds 400 x 80 = 32,000 pixels. Asking for just over 50 bright ones shows
        // that text is there without depending on the shapes of its glyphs.
        Assert.True(CountBright(image, 27, 613, 427, 693) > 50, "the overlay text was not drawn");
    }

    [WindowFact]
    public void Letterboxes_the_view_with_black_bars()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "0.5", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [ProbeScene.Variable] = "drawing", [AudioOutputVariable] = "1", ["FEATHERFALL_WINDOW_SIZE"] = "1280x960" },
            inDisplay: true);
        AssertRanAndDrew(run, shot, 1280, 960);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The 1280 x 720 view sits between 120-pixel bars.
        AssertPixel(image, 640, 60, (0, 0, 0), "the bar above");
        AssertPixel(image, 640, 12, (0, 0, 0), "the bar above, where a glow beyond the camera's view would fall");
        AssertPixel(image, 640, 900, (0, 0, 0), "the bar below");
        // The upper bar covers rows 0 to 119, so row 125 is just inside the view.
        AssertPixel(image, 50, 125, (51, 51, 51), "the view's top edge");
        AssertPixel(image, 640, 480, (0, 204, 0), "the overlay at the view's centre");
        // The same world spot as (928, 360) in the unbarred window, moved down by the 120-pixel
        // bar.
        AssertPixel(image, 928, 480, (255, 255, 0), "a world glow through the letterbox");
    }

    [WindowFact]
    public void Draws_text_with_its_own_glyphs_without_a_system_font()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "0.5", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [ProbeScene.Variable] = "drawing", [AudioOutputVariable] = "1", ["FEATHERFALL_FONT"] = "fallback" },
            inDisplay: true);
        AssertRanAndDrew(run, shot);
        // Assert.Single also fails on a repeated line, so the missing font must be reported once
        // and not for each text drawn.
        Assert.Single(run.Log.Split('\n'), line => line.StartsWith("No usable system font", StringComparison.Ordinal));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.True(CountBright(image, 27, 613, 427, 693) > 50, "the fallback glyphs drew no text");
    }

    private const string AudioOutputVariable = AudioOutput.SilenceVariable;

    private static void AssertPixel(ImageResult image, int x, int y, (int R, int G, int B) expected, string what)
    {
        var i = (y * image.Width + x) * 3;
        var actual = (R: (int)image.Data[i], G: (int)image.Data[i + 1], B: (int)image.Data[i + 2]);
        // Each channel has its own tolerance of 4, so an expected 51 accepts 47 to 55.
        var close = Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    /// <summary>
    /// Counts pixels whose three channels are all above 200, which leaves out saturated colours
    /// such as pure yellow. The right and bottom edges are excluded, and the rectangle must lie
    /// within the picture.
    /// </summary>
    private static int CountBright(ImageResult image, int left, int top, int right, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var i = (y * image.Width + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200) n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Checks run from cause to effect, display, exit code, file, size, then content, so the first
    /// failure names the reason and carries the program's error output where that helps.
    /// </summary>
    internal static void AssertRanAndDrew(ProgramRun run, string shot, int width = 1280, int height = 720)
    {
        Assert.True(VirtualDisplay.Available, "no display: the window tests must run (FEATHERFALL_REQUIRE_DISPLAY=1), start them under xvfb-run");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.True(File.Exists(shot), "no screenshot was saved: " + run.StandardError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            // Packs the channels into one integer to serve as the key: (255, 255, 0) becomes
            // 0xFFFF00.
            var rgb = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        var pixels = image.Width * image.Height;
        var commonest = counts.Values.Max();
        Assert.True(counts.Count >= 2, $"the frame is one flat colour ({counts.Count} colours)");
        // At 1280 x 720 at least 922 pixels must differ from the commonest colour, so a few stray
        // pixels on an empty frame do not pass.
        Assert.True(commonest < pixels * 0.999, $"the frame is nearly blank: {commonest} of {pixels} pixels share one colour");
        Assert.False(counts.Count == 1 && counts.ContainsKey(0), "the frame is black");
    }
}
