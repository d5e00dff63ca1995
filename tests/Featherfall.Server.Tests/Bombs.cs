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

    /// <summary>Frames in which nobody touched anything (one byte each, packed to almost nothing), claimed as one run.</summary>
    public static byte[] Idle(int frames, ulong seed) => Write(frames, seed, (_, _) => { });

    /// <summary>Sixteen fingers jumping across the screen every frame: more bytes a frame than any real play takes.</summary>
    public static byte[] Heavy(int frames, ulong seed) => Write(frames, seed, (input, i) =>
        input.Publish(Enumerable.Range(0, 16).Select(f => new Touch(f, new Vector2(i % 2 * 1900f, (i + f) % 2 * 1000f), TouchPhase.Moved)).ToList()));

    private static byte[] Write(int frames, ulong seed, Action<Input, int> publish)
    {
        var header = new RecordingHeader(RulesVersion.Current, BuildIdentity.Current, seed, 1920, 1080, RecordingWriter.DefaultMaxFrames, Frame,
            new ClockState(0, 0, 0, Frame, Frame, 1f, 0));
        var stream = new MemoryStream();
        var writer = new RecordingWriter(header, () => stream);
        var input = new Input();
        for (var i = 0; i < frames; i++)
        {
            publish(input, i);
            writer.AppendFrame(input, Frame);
        }
        writer.AddRun(new RecordedRun(1, 0, frames - 1, 0));
        Assert.True(writer.WaitWritten(TimeSpan.FromSeconds(60)), writer.Error);
        return stream.ToArray();
    }
}
