using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall.Server.Tests;

/// <summary>
/// Recordings made to cost the server as much as their size allows, written by the game's own writer, so they are
/// well formed: every chunk's size and CRC fit what it holds.
/// </summary>
public static class Bombs
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Frames in which nobody touched anything (one byte each, packed to almost nothing), with a second run claimed
    /// to begin and end in the last two: no run ever begins after the first, so its replay takes every frame.
    /// </summary>
    public static byte[] Idle(int frames, ulong seed) =>
        Write(frames, seed, (_, _) => { }, new RecordedRun(1, 0, 1, 0), new RecordedRun(2, frames - 2, frames - 1, 0));

    /// <summary>
    /// Eight fingers jumping across the screen every frame: as many bytes a frame as the reader takes for real play,
    /// so every chunk must be unpacked and every frame read before the post is answered.
    /// </summary>
    public static byte[] Dense(int frames, ulong seed) => Fingers(8, frames, seed);

    /// <summary>Sixteen fingers jumping across the screen every frame: more bytes a frame than any real play takes.</summary>
    public static byte[] Heavy(int frames, ulong seed) => Fingers(16, frames, seed);

    private static byte[] Fingers(int fingers, int frames, ulong seed) => Write(frames, seed, (input, i) =>
        input.Publish(Enumerable.Range(0, fingers).Select(f => new Touch(f, new Vector2(i % 2 * 1900f, (i + f) % 2 * 1000f), TouchPhase.Moved)).ToList()),
        new RecordedRun(1, 0, frames - 1, 0));

    private static byte[] Write(int frames, ulong seed, Action<Input, int> publish, params RecordedRun[] runs)
    {
        var header = new RecordingHeader(RulesVersion.Current, BuildIdentity.Current, seed, 1920, 1080, RecordingWriter.DefaultMaxFrames, Frame,
            new ClockState(0, 0, 0, Frame, Frame, 1f, 0));
        var stream = new MemoryStream();
        var writer = new RecordingWriter(header, () => stream);
        var input = new Input();
        var next = 0;
        for (var i = 0; i < frames; i++)
        {
            publish(input, i);
            writer.AppendFrame(input, Frame);
            for (; next < runs.Length && runs[next].LastFrame == i; next++) writer.AddRun(runs[next]);
        }
        Assert.True(writer.WaitWritten(TimeSpan.FromSeconds(60)), writer.Error);
        return stream.ToArray();
    }
}
