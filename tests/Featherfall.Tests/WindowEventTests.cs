using Featherfall.Engine;
using System.Text.Json;
using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>The real window through what a desktop does to it mid-run, and on a machine without fonts.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowEventTests
{
    private const int Frames = 300;

    [WindowFact]
    public void Minimised_restored_hidden_shown_and_resized_mid_run_the_game_plays_every_frame_and_draws_at_the_new_size()
    {
        using var run = new ProgramRun();
        // The pilot presses Play at frame 45, so every step lands in the run.
        const string script = "100:resize=960x540;130:minimize;160:restore;190:hide;220:show;250:resize=1600x900";

        var shot = RunWindow(run, new() { [WindowScript.Variable] = script });

        foreach (var step in script.Split(';'))
        {
            var (frame, action) = (step.Split(':')[0], step.Split(':')[1]);
            Assert.Contains($"{WindowScript.Variable}: {action} at frame {frame}.", run.Log);
        }
        Assert.Equal((1600, 900), (shot.Width, shot.Height));
    }

    [WindowFact]
    public void Three_clicks_held_no_time_inside_one_frame_all_reach_the_menu_in_order()
    {
        using var run = new ProgramRun();
        var report = run.PathIn("report.json");
        // At 1280 x 720 the menu's Leaderboard button is at (640, 412) and Quit at (640, 648). In order, the clicks open
        // the board, close it (a click anywhere) and quit; any click lost or out of order and the menu stays.
        const string script = "90:click=640,412;90:click=200,200;90:click=640,648";

        run.Run(["--seconds", "10", "--data-dir", run.DataDir, "--report", report],
            new Dictionary<string, string?> { [WindowScript.Variable] = script, [AudioOutput.SilenceVariable] = "1" }, inDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // Each click takes two frames (pressed, then released) after the frame they all came in; lost, the menu runs on.
        Assert.InRange(json.RootElement.GetProperty("frames").GetInt32(), 96, 100);
    }

    [WindowTheory]
    [InlineData("/dev/null")]
    [InlineData("link out")]
    [InlineData("folder")]
    public void A_screenshot_path_that_is_not_a_plain_file_is_refused_and_an_F12_folder_link_moved_aside(string kind)
    {
        using var run = new ProgramRun();
        var outside = Directory.CreateTempSubdirectory("featherfall-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "elsewhere.png");
            File.WriteAllText(target, "not the game's");
            var shot = kind == "/dev/null" ? kind : run.PathIn("shot.png");
            if (kind == "link out") File.CreateSymbolicLink(shot, target);
            if (kind == "folder") Directory.CreateDirectory(shot);
            // F12's folder a link out of the data folder: moved aside, the picture kept inside.
            Directory.CreateSymbolicLink(run.PathIn("screenshots"), outside);

            run.Run(["--seconds", "2", "--data-dir", run.DataDir, "--screenshot", shot],
                new Dictionary<string, string?> { [WindowScript.Variable] = "60:screenshot", [AudioOutput.SilenceVariable] = "1" }, inDisplay: true);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains($"The screenshot {shot} could not be saved", run.Log);
            Assert.DoesNotContain("   at ", run.StandardError);
            Assert.Equal(kind switch { "/dev/null" => FileKind.Device, "link out" => FileKind.Link, _ => FileKind.Directory }, FileKinds.Of(shot));
            Assert.Equal([target], Directory.GetFileSystemEntries(outside));
            Assert.Equal("not the game's", File.ReadAllText(target));
            Assert.Single(Directory.GetFiles(run.PathIn("screenshots"), "*.png"));
            Assert.Contains("moved it to " + run.PathIn("screenshots.corrupt-"), run.Log);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [WindowFact]
    public void Without_any_font_on_the_machine_the_menu_draws_with_the_built_in_glyphs()
    {
        using var run = new ProgramRun();
        var noFonts = run.PathIn("no-fonts.conf");
        File.WriteAllText(noFonts, "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");

        var shot = RunWindow(run, new() { ["FONTCONFIG_FILE"] = noFonts });

        Assert.Contains("No usable system font (fontconfig found no sans-serif TrueType font); drawing text with the built-in glyphs.", run.Log);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    /// <summary>A silent autoplay run of <see cref="Frames"/> frames in the window: it ends well, runs every frame, logs no error and draws a picture.</summary>
    private static ImageResult RunWindow(ProgramRun run, Dictionary<string, string?> environment)
    {
        Assert.True(VirtualDisplay.Available, "no display: the window tests must run (FEATHERFALL_REQUIRE_DISPLAY=1), start them under xvfb-run");
        var shot = run.PathIn("shot.png");
        var report = run.PathIn("report.json");
        environment[AudioOutput.SilenceVariable] = "1";
        run.Run(["--seconds", (Frames / 60.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--seed", "3",
            "--data-dir", run.DataDir, "--screenshot", shot, "--report", report], environment, inDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        using (var json = JsonDocument.Parse(File.ReadAllText(report))) Assert.Equal(Frames, json.RootElement.GetProperty("frames").GetInt32());
        Assert.DoesNotContain("Error:", run.Log);
        Assert.True(File.Exists(shot), "no screenshot was saved: " + run.StandardError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length && colours.Count < 2; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count >= 2, "the frame is one flat colour");
        return image;
    }
}
