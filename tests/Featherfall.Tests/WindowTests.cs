using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>The real window under a (virtual) display: it starts, draws, saves its last frame and exits after --seconds.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [WindowFact]
    public void DrawsTheGameAndExitsAfterItsSeconds()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "2", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
    }

    [WindowFact]
    public void RunsSilentlyWithoutAnAudioDevice()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        // A driver list naming no real driver leaves OpenAL without a device.
        run.Run(["--seconds", "1", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
        Assert.Contains("No audio device", run.Log);
    }

    [WindowFact]
    public void TheAutoplayDemoRunsInTheWindow()
    {
        using var run = new ProgramRun();
        var shot = run.PathIn("shot.png");
        run.Run(["--seconds", "2", "--autoplay", "--seed", "5", "--data-dir", run.DataDir, "--screenshot", shot],
            new Dictionary<string, string?> { [AudioOutputVariable] = "1" }, inDisplay: true);
        AssertRanAndDrew(run, shot);
    }

    private const string AudioOutputVariable = AudioOutput.SilenceVariable;

    private static void AssertRanAndDrew(ProgramRun run, string shot)
    {
        Assert.True(VirtualDisplay.Available, "no display: the window tests must run (FEATHERFALL_REQUIRE_DISPLAY=1), start them under xvfb-run");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.True(File.Exists(shot), "no screenshot was saved: " + run.StandardError);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < image.Data.Length; i += 3)
        {
            var rgb = image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        var pixels = image.Width * image.Height;
        var commonest = counts.Values.Max();
        Assert.True(counts.Count >= 2, $"the frame is one flat colour ({counts.Count} colours)");
        Assert.True(commonest < pixels * 0.999, $"the frame is nearly blank: {commonest} of {pixels} pixels share one colour");
        Assert.False(counts.Count == 1 && counts.ContainsKey(0), "the frame is black");
    }
}
