/*
 * Checks the run report and the frame statistics within the test process: one test writes a report
 * and parses it back, the other drives FrameStats through its begin and end calls.
 */
using System.Text.Json;
using Featherfall.Engine;

namespace Featherfall.Tests;

public sealed class RunReportTests
{
    [Fact]
    public void Lists_every_ended_run_with_its_score_and_seconds()
    {
        var path = Path.Combine(Path.GetTempPath(), $"featherfall-report-{Guid.NewGuid():N}.json");
        try
        {
            RunReport.Write(path, new FrameStats(), new Time(), [new RunRecord(120, 31.25), new RunRecord(0, 4.5)]);
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var runs = json.RootElement.GetProperty("runs");
            Assert.Equal(2, runs.GetArrayLength());
            Assert.Equal(120, runs[0].GetProperty("score").GetInt64());
            Assert.Equal(31.25, runs[0].GetProperty("seconds").GetDouble());
            Assert.Equal(0, runs[1].GetProperty("score").GetInt64());
            // The new FrameStats has measured nothing, so frames is 0 although two runs are
            // listed.
            Assert.Equal(0, json.RootElement.GetProperty("frames").GetInt64());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Frame_cost_percentiles_come_from_the_measured_frames()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 100; i++)
        {
            stats.BeginFrame();
            stats.BeginEngine();
            // Counts go from 0 to 99, hence a peak of 99 over 100 frames.
            stats.EndEngine(sceneObjects: i);
            stats.EndFrame();
        }
        Assert.Equal(100, stats.Frames);
        Assert.Equal(99, stats.PeakSceneObjects);
        // Real timings vary, so only their order is checked, with one microsecond of leeway
        // against the maximum.
        Assert.True(stats.Percentile(0.5) <= stats.Percentile(0.99));
        Assert.True(stats.Percentile(0.99) <= stats.MaxMicros + 1);
        Assert.Null(stats.BytesAllocatedPerFrame);
    }
}
