using System.Text.Json;
using StbImageSharp;

namespace Featherfall.Tests;

/// <summary>
/// Pictures packed together on atlas pages draw as they do from textures of their own: the same frame with every
/// picture on its own texture and with small pages (that overflow to several, with pictures at their edges) differ by
/// at most the filter's rounding, never by a neighbour's colour bleeding in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasTests
{
    [WindowTheory]
    // In play, the F12 still and the last frame; the pause page over the still game, and its last frame.
    [InlineData("play", "7", "359:screenshot", true)]
    [InlineData("pause", "8", "90:click=640,333;420:key=p;450:screenshot", false)]
    public void PicturesOnSmallAtlasPagesLookAsOnTexturesOfTheirOwn(string name, string seconds, string script, bool autoplay)
    {
        var own = Shots(name, seconds, script, autoplay, "0", out var ownPages);
        var packed = Shots(name, seconds, script, autoplay, "256", out var packedPages);
        Assert.Equal(0, ownPages);
        Assert.True(packedPages >= 2, $"the pictures took {packedPages} atlas page(s) of 256 x 256; the test wants them to overflow");
        for (var i = 0; i < own.Count; i++)
        {
            var (a, b) = (own[i].Data, packed[i].Data);
            Assert.Equal(a.Length, b.Length);
            int differing = 0, worst = 0;
            for (var j = 0; j < a.Length; j++)
            {
                var d = Math.Abs(a[j] - b[j]);
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
            }
            // The texture coordinates of a picture on a page round a little differently: a filter weight may move by one step.
            Assert.True(worst <= 2 && differing < a.Length / 1000, $"{name} picture {i}: {differing} bytes differ, by up to {worst}");
        }
    }

    private static List<ImageResult> Shots(string name, string seconds, string script, bool autoplay, string page, out int pages)
    {
        using var run = new ProgramRun();
        var shot = run.PathIn(name + ".png");
        var report = run.PathIn("report.json");
        // One seed for both runs, so they picture the same frame.
        List<string> args = ["--seconds", seconds, "--seed", "3", "--data-dir", run.DataDir, "--screenshot", shot, "--report", report];
        if (autoplay) args.Add("--autoplay");
        run.Run([.. args], new Dictionary<string, string?>
        {
            [AudioOutput.SilenceVariable] = "1",
            [WindowScript.Variable] = script,
            [TextureAtlas.PageVariable] = page,
        }, inDisplay: true);
        WindowTests.AssertRanAndDrew(run, shot);
        using (var json = JsonDocument.Parse(File.ReadAllText(report))) pages = json.RootElement.GetProperty("window").GetProperty("atlasPages").GetInt32();
        var still = Assert.Single(Directory.GetFiles(run.PathIn("screenshots"), "*.png"));
        return [.. new[] { still, shot }.Select(p => ImageResult.FromMemory(File.ReadAllBytes(p), ColorComponents.RedGreenBlue))];
    }
}
