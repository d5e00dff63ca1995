/*
 * Checks that recorded input frames and runs survive writing and reading, and that damaged or
 * forged files are refused with a reason. Written produces files through RecordingWriter, while
 * Forged, Chunk and RunEntry lay out blocks by hand for contents that need exact control. Bad
 * turns a name listed in BadFiles into bytes, and the theory looks for the listed fragment in the
 * reader's error. A file cut short in its closing block is a different case: it still reads, but
 * not as complete.
 */
using System.IO.Compression;
using System.Numerics;
using Featherfall.Engine.Recording;

namespace Featherfall.Engine.Tests;

public sealed class RecordingFileTests
{
    private static readonly ClockState s_clock = new(120, 2.0, 2.0, 1f / 60f, 1f / 60f, 1f, 0.004);

    /// <summary>
    /// The build defaults to null because BuildIdentity.Current is not used as a constant here;
    /// null is replaced by the running build. Tests override just the value they are about.
    /// </summary>
    private static RecordingHeader Header(int maxFrames = 1000, string? build = null, int rules = 1, int format = RecordingFile.FormatVersion) =>
        new(rules, build ?? BuildIdentity.Current, 42, 1920, 1080, maxFrames, 1f / 60f, s_clock, format);

    /// <summary>A recording made by the writer of <paramref name="frames"/> frames, each published by <paramref name="publish"/>.</summary>
    private static byte[] Written(int frames, Action<Input, int> publish, int maxFrames = 1000)
    {
        var stream = new MemoryStream();
        // Disposing the writer is what finishes the file, so the bytes are taken only after this
        // block. ToArray still works on a MemoryStream that has been closed.
        using (var writer = new RecordingWriter(Header(maxFrames), () => stream))
        {
            var input = new Input();
            for (var i = 0; i < frames; i++)
            {
                publish(input, i);
                writer.AppendFrame(input, 1f / 60f);
            }
            // Both ends of a run are inclusive, so a run over the whole file ends at frames - 1.
            // Callers must therefore ask for at least one frame.
            writer.AddRun(new RecordedRun(1, 0, frames - 1, 7));
        }
        return stream.ToArray();
    }

    /// <summary>A file put together block by block, as a forger would.</summary>
    private static byte[] Forged(RecordingHeader header, params (BlockKind Kind, byte[] Payload)[] blocks)
    {
        var output = new ByteBuffer(256);
        var scratch = new ByteBuffer(256);
        RecordingFile.WritePreamble(header, output);
        RecordingFile.WriteHeader(header, scratch, output);
        foreach (var (kind, payload) in blocks) RecordingFile.WriteBlock(kind, payload, output);
        return output.Written.ToArray();
    }

    /// <summary>
    /// Builds the payload of a Frames block: frame count, unpacked length, then the zlib data. The
    /// count and the length are taken as given, so a test can make them disagree with the contents.
    /// </summary>
    private static byte[] Chunk(int frames, byte[] raw)
    {
        var packed = new MemoryStream();
        // The zlib stream writes its last data and its checksum when disposed, so packed is
        // complete only after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        var payload = new ByteBuffer(64);
        payload.VarUInt((ulong)frames);
        payload.VarUInt((ulong)raw.Length);
        payload.Bytes(packed.ToArray());
        return payload.Written.ToArray();
    }

    /// <summary>
    /// Builds the payload of a Run block as four variable-length numbers. The extra bytes stand
    /// where an end digest would follow, and a digest is a ulong of 8 bytes.
    /// </summary>
    private static byte[] RunEntry(int index, int first, int last, uint score, int extraBytes = 0)
    {
        var payload = new ByteBuffer(16);
        payload.VarUInt((ulong)index);
        payload.VarUInt((ulong)first);
        payload.VarUInt((ulong)last);
        payload.VarUInt(score);
        for (var i = 0; i < extraBytes; i++) payload.Byte(0x5A);
        return payload.Written.ToArray();
    }

    [Fact]
    public void Frames_come_back_bit_for_bit_with_their_runs()
    {
        var file = Written(300, (input, i) =>
        {
            // The periods of the touches, buttons and menu events differ, so the frames hold many
            // combinations, including none at all. The step of 1.37 gives fractional positions
            // that would show any rounding.
            input.Publish(i % 50 < 30 ? [new Touch(1, new Vector2(480f, 300f + i * 1.37f), TouchPhase.Moved)] : [],
                i % 7 == 0 ? ["Fire1"] : null, i % 11 == 0 ? ["Jump", "Fire1"] : null);
            input.PublishUi(i % 3 == 0 ? null : new Vector2(i * 3.1f, -i), i % 13 == 0, i % 17 == 0, i % 19 == 0 ? -1 : 0, i % 23 == 0, i % 29 == 0);
        });
        // The error is passed as the assertion message, so a refused file reports the reader's own
        // reason.
        Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
        Assert.Equal((300, true, 42UL), (recording!.FrameCount, recording.Complete, recording.Header.Seed));
        Assert.Equal([new RecordedRun(1, 0, 299, 7)], recording.Runs);
        Assert.Equal(s_clock, recording.Header.Clock);

        var player = recording.Play();
        var played = new Input();
        var expected = new Input();
        for (var i = 0; i < 300; i++)
        {
            Assert.True(player.PublishNext(played));
            // Must repeat the formulas used when writing, for this call and PublishUi alike; a
            // change to one side alone makes the comparison fail. Both inputs are carried from
            // frame to frame, so state that depends on the previous frame is compared too.
            expected.Publish(i % 50 < 30 ? [new Touch(1, new Vector2(480f, 300f + i * 1.37f), TouchPhase.Moved)] : [],
                i % 7 == 0 ? ["Fire1"] : null, i % 11 == 0 ? ["Jump", "Fire1"] : null);
            expected.PublishUi(i % 3 == 0 ? null : new Vector2(i * 3.1f, -i), i % 13 == 0, i % 17 == 0, i % 19 == 0 ? -1 : 0, i % 23 == 0, i % 29 == 0);
            Assert.Equal(expected.Touches, played.Touches);
            Assert.Equal((expected.GetButtonDown("Fire1"), expected.GetButton("Jump"), expected.Pointer, expected.PointerPressed, expected.PointerReleased),
                (played.GetButtonDown("Fire1"), played.GetButton("Jump"), played.Pointer, played.PointerPressed, played.PointerReleased));
            Assert.Equal((expected.Navigate, expected.Submit, expected.Cancel), (played.Navigate, played.Submit, played.Cancel));
        }
        // After the 300 recorded frames the player reports the end by returning false.
        Assert.False(player.PublishNext(played));
    }

    [Theory]
    [InlineData(RecordingFile.FormatVersion, 7, 0x0123456789ABCDEFUL)]
    [InlineData(1, RecordingFile.FirstRulesVersion, null)]
    public void Each_format_reads_back_what_it_holds_of_rules_and_end_digests(int format, int rules, ulong? digest)
    {
        var stream = new MemoryStream();
        using (var writer = new RecordingWriter(Header(rules: 7, build: "0.1.0+abc win-x64", format: format), () => stream))
        {
            for (var i = 0; i < 5; i++) writer.AppendFrame(new Input(), 1f / 60f);
            writer.AddRun(new RecordedRun(1, 1, 3, 40, 0x0123456789ABCDEFUL));
            // A run of a single frame, first and last both 4, and without a digest, which must
            // stay absent in either format.
            writer.AddRun(new RecordedRun(2, 4, 4, 0));
        }
        var file = stream.ToArray();
        // The byte at offset 4 is the format version; the "other version" case below overwrites
        // it.
        Assert.Equal(format, file[4]);

        Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
        Assert.Equal((rules, "0.1.0+abc win-x64", format), (recording!.Header.RulesVersion, recording.Header.Build, recording.Header.FormatVersion));
        Assert.Equal([new RecordedRun(1, 1, 3, 40, digest), new RecordedRun(2, 4, 4, 0)], recording.Runs);
    }

    /// <summary>
    /// Pairs a case name with a fragment of the expected error. Each name needs a matching case in
    /// Bad, which throws ArgumentException for a name it does not know.
    /// </summary>
    public static TheoryData<string, string> BadFiles() =>
        new()
        {
            { "empty", "it is not a recording" },
            { "garbage", "it is not a recording" },
            { "other version", "format 9" },
            { "header cut", "header is cut short" },
            { "huge", "too large" },
            { "too many fingers", "more than 32 fingers" },
            { "position not a number", "impossible touch" },
            { "unknown phase", "impossible touch" },
            { "navigation beyond a step", "impossible menu events" },
            { "more frames than the header allows", "more frames than its header allows" },
            { "run beyond its frames", "run index does not fit" },
            { "run with bytes beyond its digest", "run index does not fit" },
            { "run with a digest in format 1", "run index does not fit" },
            { "rules version 0", "header holds impossible values" },
            { "chunk that does not unpack", "does not unpack" },
            { "zero frame cap", "header holds impossible values" },
            { "frame cap beyond the game's own", "header holds impossible values" },
            { "bytes after the closing block", "goes on after its closing block" },
            { "a second closing block", "goes on after its closing block" },
            { "a damaged block before whole ones", "block of it is damaged" },
            { "frames larger than real play", "more than real play makes" },
            { "a chunk that unpacks past its declaration", "does not unpack" },
        };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_with_one_line_and_never_throws(string kind, string reason)
    {
        var file = Bad(kind);
        Assert.False(RecordingFile.TryRead(file, out var recording, out var error));
        Assert.Null(recording);
        Assert.Contains(reason, error);
        // The reason has to fit on one line, so the message may not contain a line break.
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void A_file_cut_inside_a_block_reads_up_to_its_last_whole_block_and_keeps_only_those()
    {
        var file = Written(300, (input, i) => input.Publish([new Touch(0, new Vector2(i, 2 * i), TouchPhase.Moved)]));
        Assert.True(RecordingFile.TryRead(file, out var whole, out var error), error);
        // The closing block is 11 bytes: cut into it, the file reads as one a kill left.
        var cut = file[..^5];
        Assert.True(RecordingFile.TryRead(cut, out var read, out error), error);
        Assert.Equal((300, false), (read!.FrameCount, read.Complete));
        Assert.Equal([new RecordedRun(1, 0, 299, 7)], read.Runs);
        // The cut leaves 6 of the closing block's 11 bytes. Those are dropped, so Bytes ends
        // exactly where the last whole block does.
        Assert.Equal(file[..^11], read.Bytes.ToArray());
        Assert.Equal(file, whole!.Bytes.ToArray());
    }

    /// <summary>
    /// Makes the bytes for one named case. Some cases damage the good file, some let the writer
    /// record impossible input that the reader must catch, and the others are forged block by
    /// block.
    /// </summary>
    private static byte[] Bad(string kind)
    {
        var good = Written(10, (input, i) => input.Publish([new Touch(0, new Vector2(i, i), TouchPhase.Moved)]));
        switch (kind)
        {
            case "empty": return [];
            // The cast keeps the low byte, so the bytes run 7, 138, 13 (from 269) and so on, the
            // same on each run.
            case "garbage": return Enumerable.Range(0, 4000).Select(i => (byte)(i * 131 + 7)).ToArray();
            case "other version":
                good[4] = 9;
                return good;
            // Twenty bytes reach past the six-byte start of the file but end inside the header
            // block.
            case "header cut": return good[..20];
            case "huge":
                var huge = new byte[RecordingFile.MaxFileBytes + 1];
                // The file begins like a real recording, so that its size, one byte over the
                // limit, is what is wrong with it.
                good.AsSpan(0, 6).CopyTo(huge);
                return huge;
            case "too many fingers":
                // Forty touches in a frame, against a limit of 32.
                return Written(3, (input, _) => input.Publish(Enumerable.Range(0, 40).Select(f => new Touch(f, Vector2.One, TouchPhase.Moved)).ToList()));
            case "position not a number":
                // Only the last of the three frames is bad, so the reader has to check each frame
                // and not just the first.
                return Written(3, (input, i) => input.Publish([new Touch(0, new Vector2(i == 2 ? float.NaN : 1f, 1f), TouchPhase.Moved)]));
            case "unknown phase":
                return Written(3, (input, _) => input.Publish([new Touch(0, Vector2.One, (TouchPhase)9)]));
            case "navigation beyond a step":
                return Written(3, (input, i) => input.PublishUi(null, false, false, navigate: i == 1 ? 5 : 0));
            // The chunk is consistent in itself; its 10 frames are wrong only against the header's
            // cap of 5.
            case "more frames than the header allows": return Forged(Header(maxFrames: 5), (BlockKind.Frames, Chunk(10, new byte[10])));
            case "run beyond its frames":
                // The run ends at frame 50, but the file holds frames 0 to 9.
                return Forged(Header(), (BlockKind.Frames, Chunk(10, new byte[10])), (BlockKind.Run, RunEntry(1, 2, 50, 100)));
            case "run with bytes beyond its digest":
                // Nine bytes are one more than a digest takes.
                return Forged(Header(), (BlockKind.Frames, Chunk(10, new byte[10])), (BlockKind.Run, RunEntry(1, 2, 5, 100, extraBytes: 9)));
            case "run with a digest in format 1":
                // Eight bytes have the length of a digest, so here the format alone makes the
                // entry wrong.
                return Forged(Header(format: 1), (BlockKind.Frames, Chunk(10, new byte[10])), (BlockKind.Run, RunEntry(1, 2, 5, 100, extraBytes: 8)));
            case "rules version 0": return Forged(Header(rules: 0));
            case "chunk that does not unpack":
                var chunk = Chunk(10, new byte[10]);
                // A zlib stream ends with a four-byte checksum, and this changes one of its bytes.
                // The block is written around the payload afterwards, so the failure shows up in
                // unpacking and not as a damaged block.
                chunk[^3] ^= 0x5A;
                return Forged(Header(), (BlockKind.Frames, chunk));
            case "zero frame cap": return Forged(Header(maxFrames: 0));
            case "frame cap beyond the game's own": return Forged(Header(maxFrames: RecordingFile.MaxFramesAllowed + 1));
            case "bytes after the closing block": return [.. good, .. new byte[100]];
            case "a second closing block": return [.. good, .. good[^10..]];
            case "a damaged block before whole ones":
                var blocks = Forged(Header(), (BlockKind.Frames, Chunk(10, new byte[10])), (BlockKind.Frames, Chunk(10, new byte[10])));
                // Flips one bit inside the second Frames block.
                blocks[^12] ^= 0x01;
                // Dropping the first six bytes leaves a whole header block to follow the damaged
                // one. The damage is then not at the end of the file, so it can't pass for a
                // recording that was cut short.
                return [.. blocks, .. Forged(Header())[6..]];
            case "frames larger than real play":
                // Ten frames cannot unpack to a megabyte, whatever the bytes inside say.
                return Forged(Header(), (BlockKind.Frames, Chunk(10, new byte[1 << 20])));
            case "a chunk that unpacks past its declaration":
                var over = Chunk(10, new byte[1 << 20]);
                over[1] = 10; // declares 10 raw bytes: the inflater stops there and finds more
                // The frame count 10 takes byte 0. The length 1 << 20 needs 21 bits, which is
                // three bytes at 7 bits each, so bytes 1 to 3 give way to a single 10 and the
                // packed data follows from byte 4.
                return Forged(Header(), (BlockKind.Frames, over[..1].Concat(new byte[] { 10 }).Concat(over[4..]).ToArray()));
            default: throw new ArgumentException(kind);
        }
    }
}
