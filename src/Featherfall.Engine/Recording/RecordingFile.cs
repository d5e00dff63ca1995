using System.Buffers;
using System.Buffers.Binary;

namespace Featherfall.Engine.Recording;

/// <summary>
/// The recording file: the magic "FFRC", a format version, then blocks (kind, length, payload, CRC-32): one header,
/// then compressed frame chunks and run entries in the order they happened, and a closing block, after which nothing
/// may follow. A file cut anywhere (in the middle of a block, as a crash leaves it) reads up to its last whole block;
/// a whole block that is damaged refuses the file. Reading never throws on bad bytes: it says in one line what is wrong.
/// Format 2 adds the rules version to the header and each run's end digest to its entry; format 1 files still read.
/// </summary>
public static class RecordingFile
{
    public const int FormatVersion = 2;

    /// <summary>The oldest format still read: its header has no rules version and its runs no digest.</summary>
    public const int OldestFormatVersion = 1;

    /// <summary>The rules version a format-1 file is taken to be played by: the rules as they were when they were first numbered.</summary>
    public const int FirstRulesVersion = 1;

    /// <summary>The highest rules version a header may name.</summary>
    public const int MaxRulesVersion = 1_000_000;

    /// <summary>A recording larger than this is refused unread (hours of play stay far below it).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The most frames any header may allow: the game's own cap, four hours at 60 frames a second.</summary>
    public const int MaxFramesAllowed = 4 * 60 * 60 * 60;

    internal const int MaxChunkBytes = 1024 * 1024;
    internal const int MaxBuildLength = 256;
    /// <summary>
    /// Kind, length and CRC: a block with an empty payload takes 9 bytes.
    /// </summary>
    internal const int BlockOverhead = 1 + 4 + 4;
    internal static ReadOnlySpan<byte> Magic => "FFRC"u8;
    /// <summary>
    /// Four bytes of magic and two of version.
    /// </summary>
    internal const int PreambleLength = 6;

    /// <summary>
    /// Reads the header, the run index and every block's frame and size declarations, without unpacking the frames.
    /// Never throws on bad bytes: false and a one-line reason.
    /// </summary>
    public static bool TryReadSummary(ReadOnlySpan<byte> file, out RecordingHeader? header, out IReadOnlyList<RecordedRun> runs, out string? error)
    {
        header = null;
        runs = [];
        if (!TryParse(file, out var parsed, out error)) return false;
        (header, runs) = (parsed.Header, parsed.Runs);
        return true;
    }

    /// <summary>
    /// Reads a whole recording and checks every block and every frame, unpacking one chunk at a time, so what it
    /// costs does not grow with what the file claims. Never throws on bad bytes: false and a one-line reason.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out Recording? recording, out string? error)
    {
        recording = null;
        if (!TryParse(file, out var parsed, out error)) return false;
        var bytes = file[..parsed.Length].ToArray();
        if (!TryCheckFrames(bytes, parsed, out error)) return false;
        recording = new Recording(parsed.Header, parsed.Runs, parsed.Frames, bytes, parsed.Chunks, parsed.Complete, parsed.FirstRunEnd);
        return true;
    }

    /// <summary>Reads the file at <paramref name="path"/>, refusing a missing, unreadable or oversized one in the same way.</summary>
    public static bool TryRead(string path, out Recording? recording, out string? error)
    {
        recording = null;
        if (!TryLoad(path, out var bytes, out error)) return false;
        return TryRead(bytes, out recording, out error);
    }

    /// <summary>The bytes of the file at <paramref name="path"/>, if it can be read and is not too large to be a recording.</summary>
    public static bool TryLoad(string path, out byte[] bytes, out string? error)
    {
        bytes = [];
        error = null;
        try
        {
            // A pipe would hang the open and a device never end: only a plain file is read.
            SafeFile.RequireRegular(path, allowMissing: false);
            // The generous sharing lets a recording be opened while another handle is still
            // writing it.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                error = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB, too large to be a recording";
                return false;
            }
            bytes = new byte[stream.Length];
            // Throws an IOException type if the file shrank after its length was taken, which the
            // catch below turns into a reason.
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// The most bytes a recording's frames may unpack to: <paramref name="frames"/> frames of real play, each within
    /// <see cref="FrameLimits.MaxRealFrameBytes"/>, and every button name spelled out once.
    /// </summary>
    public static long MaxRawBytes(long frames) =>
        frames * FrameLimits.MaxRealFrameBytes + (long)FrameLimits.MaxButtonNames * (FrameLimits.MaxButtonNameBytes + 2);

    // ------------------------------------------------------------------ reading

    private sealed class Parsed(RecordingHeader header)
    {
        public RecordingHeader Header { get; } = header;
        public List<RecordedRun> Runs { get; } = new();
        public List<FrameChunk> Chunks { get; } = new();
        public int Frames { get; set; }
        public long RawBytes { get; set; }
        public bool Complete { get; set; }

        /// <summary>Where the first run's entry ends; 0 while there is none.</summary>
        public int FirstRunEnd { get; set; }

        /// <summary>The bytes up to the end of the last whole block.</summary>
        public int Length { get; set; }
    }

    private enum Next
    {
        Whole,
        /// <summary>What is left is the start of a block that was never finished: a crash or a kill cut the file there.</summary>
        Cut,
        Damaged,
    }

    /// <summary>Every block's framing, CRC and declarations, up to the closing block or to a cut; the frames stay packed.</summary>
    private static bool TryParse(ReadOnlySpan<byte> file, out Parsed parsed, out string? error)
    {
        parsed = null!;
        if (file.Length > MaxFileBytes) return Fail($"it is larger than {MaxFileBytes / (1024 * 1024)} MB, too large to be a recording", out error);
        if (file.Length < PreambleLength || !file[..4].SequenceEqual(Magic)) return Fail("it is not a recording", out error);
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version is < OldestFormatVersion or > FormatVersion)
            return Fail($"it is in recording format {version}; this build reads formats {OldestFormatVersion} to {FormatVersion}", out error);

        var rest = file[PreambleLength..];
        if (NextBlock(ref rest, out var kind, out var payload) != Next.Whole || kind != BlockKind.Header) return Fail("its header is cut short or damaged", out error);
        if (!TryHeader(payload, version, out var header)) return Fail("its header holds impossible values", out error);
        parsed = new Parsed(header!) { Length = file.Length - rest.Length };

        while (!rest.IsEmpty)
        {
            if (parsed.Complete) return Fail("it goes on after its closing block", out error);
            var at = file.Length - rest.Length;
            switch (NextBlock(ref rest, out kind, out payload))
            {
                case Next.Cut:
                    // What a crash or a kill leaves is readable up to its last whole block; the rest is not kept.
                    error = null;
                    return true;
                case Next.Damaged:
                    return Fail("a block of it is damaged", out error);
            }
            if (!TryBlock(kind, payload, at + 5, parsed, out error)) return false;
            parsed.Length = file.Length - rest.Length;
            if (kind == BlockKind.Run && parsed.Runs.Count == 1) parsed.FirstRunEnd = parsed.Length;
        }
        error = null;
        return true;
    }

    private static bool TryBlock(BlockKind kind, ReadOnlySpan<byte> payload, int payloadAt, Parsed parsed, out string? error)
    {
        var reader = new ByteReader(payload);
        switch (kind)
        {
            case BlockKind.Frames:
                return TryChunk(ref reader, payloadAt, parsed, out error);
            case BlockKind.Run:
                var runs = parsed.Runs;
                var run = new RecordedRun((int)Math.Min(reader.VarUInt(), int.MaxValue), (int)Math.Min(reader.VarUInt(), int.MaxValue),
                    (int)Math.Min(reader.VarUInt(), int.MaxValue), (uint)Math.Min(reader.VarUInt(), uint.MaxValue));
                // From format 2 a run may end with its digest; a run ended where none could be taken has none.
                if (parsed.Header.FormatVersion >= 2 && !reader.AtEnd) run = run with { Digest = reader.UInt64() };
                if (reader.Failed || !reader.AtEnd || run.Index != runs.Count + 1 || run.FirstFrame > run.LastFrame || run.LastFrame >= parsed.Frames
                    || (runs.Count > 0 && run.FirstFrame <= runs[^1].LastFrame))
                {
                    return Fail("its run index does not fit its frames", out error);
                }
                runs.Add(run);
                break;
            case BlockKind.End:
                var total = reader.VarUInt();
                if (reader.Failed || !reader.AtEnd || total != (ulong)parsed.Frames) return Fail("its closing block does not fit its frames", out error);
                parsed.Complete = true;
                break;
            default:
                return Fail("it holds a block of an unknown kind", out error);
        }
        error = null;
        return true;
    }

    private static bool TryChunk(ref ByteReader reader, int payloadAt, Parsed parsed, out string? error)
    {
        var count = reader.Count(MaxFramesAllowed);
        var rawLength = reader.Count(MaxChunkBytes);
        if (reader.Failed || count == 0 || rawLength < count) return Fail("a chunk of frames is damaged", out error);
        var frames = parsed.Frames + count;
        if (frames > parsed.Header.MaxFrames) return Fail($"it holds more frames than its header allows ({parsed.Header.MaxFrames})", out error);
        // The running cap: the frames so far can unpack to no more than real play makes of them.
        parsed.RawBytes += rawLength;
        if (parsed.RawBytes > MaxRawBytes(frames)) return Fail("its frames unpack to more than real play makes", out error);
        parsed.Chunks.Add(new FrameChunk(payloadAt + reader.Position, reader.Remaining, count, rawLength));
        parsed.Frames = frames;
        error = null;
        return true;
    }

    /// <summary>Unpacks each chunk in turn into one pooled buffer and checks every frame, so playing it later cannot fail.</summary>
    private static bool TryCheckFrames(byte[] file, Parsed parsed, out string? error)
    {
        var decoder = new FrameDecoder(parsed.Header.FrameDelta);
        var largest = 0;
        foreach (var chunk in parsed.Chunks) largest = Math.Max(largest, chunk.RawLength);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(largest, 1));
        try
        {
            var frame = 0;
            foreach (var chunk in parsed.Chunks)
            {
                var raw = buffer.AsSpan(0, chunk.RawLength);
                if (!ChunkInflater.TryInflate(file, chunk, raw)) return Fail("a chunk of frames does not unpack", out error);
                var reader = new ByteReader(raw);
                for (var i = 0; i < chunk.Frames; i++, frame++)
                    if (!decoder.Decode(ref reader, null, out var why)) return Fail($"frame {frame}: {why}", out error);
                if (!reader.AtEnd) return Fail("a chunk of frames holds more than it says", out error);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        error = null;
        return true;
    }

    private static bool TryHeader(ReadOnlySpan<byte> payload, int version, out RecordingHeader? header)
    {
        header = null;
        var r = new ByteReader(payload);
        var build = r.Text(MaxBuildLength);
        var rules = version >= 2 ? r.Count(MaxRulesVersion) : FirstRulesVersion;
        var seed = r.UInt64();
        var width = (int)r.UInt32();
        var height = (int)r.UInt32();
        var maxFrames = (int)r.UInt32();
        var frameDelta = r.Single();
        var clock = new ClockState((long)r.UInt64(), r.Double(), r.Double(), r.Single(), r.Single(), r.Single(), r.Double());
        if (r.Failed || !r.AtEnd || build.Length == 0 || rules < 1) return false;
        if (width is < 1 or > 16384 || height is < 1 or > 16384 || maxFrames is < 1 or > MaxFramesAllowed) return false;
        if (!float.IsFinite(frameDelta) || frameDelta <= 0f || frameDelta > FrameLimits.MaxDelta) return false;
        if (clock.FrameCount < 0 || !Finite(clock.GameTime) || !Finite(clock.UnscaledTime) || !Finite(clock.PhysicsAccumulator)
            || !float.IsFinite(clock.DeltaTime) || !float.IsFinite(clock.UnscaledDeltaTime) || !float.IsFinite(clock.TimeScale)
            || clock.TimeScale < 0f || clock.PhysicsAccumulator < 0 || clock.PhysicsAccumulator > 1)
        {
            return false;
        }

        header = new RecordingHeader(rules, build, seed, width, height, maxFrames, frameDelta, clock, version);
        return true;
    }

    private static bool Finite(double value) => double.IsFinite(value) && Math.Abs(value) < 1e12;

    private static Next NextBlock(ref ReadOnlySpan<byte> rest, out BlockKind kind, out ReadOnlySpan<byte> payload)
    {
        kind = 0;
        payload = default;
        if (rest.Length < BlockOverhead) return Next.Cut;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(rest[1..]);
        if (length > (uint)(rest.Length - BlockOverhead)) return Next.Cut;
        var body = rest[..(5 + (int)length)];
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(rest[body.Length..]);
        if (Crc32.Of(body) != crc) return Next.Damaged;
        kind = (BlockKind)body[0];
        payload = body[5..];
        rest = rest[(body.Length + 4)..];
        return Next.Whole;
    }

    private static bool Fail(string reason, out string? error)
    {
        error = reason;
        return false;
    }

    // ------------------------------------------------------------------ writing

    /// <summary>The magic and the header's format version (a test may write an old format's file).</summary>
    internal static void WritePreamble(RecordingHeader header, ByteBuffer output)
    {
        output.Bytes(Magic);
        output.Byte((byte)header.FormatVersion);
        output.Byte((byte)(header.FormatVersion >> 8));
    }

    internal static void WriteHeader(RecordingHeader header, ByteBuffer scratch, ByteBuffer output)
    {
        scratch.Clear();
        scratch.Text(header.Build);
        if (header.FormatVersion >= 2) scratch.VarUInt((ulong)header.RulesVersion);
        scratch.UInt64(header.Seed);
        scratch.UInt32((uint)header.ScreenWidth);
        scratch.UInt32((uint)header.ScreenHeight);
        scratch.UInt32((uint)header.MaxFrames);
        scratch.Single(header.FrameDelta);
        var c = header.Clock;
        scratch.UInt64((ulong)c.FrameCount);
        scratch.Double(c.GameTime);
        scratch.Double(c.UnscaledTime);
        scratch.Single(c.DeltaTime);
        scratch.Single(c.UnscaledDeltaTime);
        scratch.Single(c.TimeScale);
        scratch.Double(c.PhysicsAccumulator);
        WriteBlock(BlockKind.Header, scratch.Written, output);
    }

    internal static void WriteBlock(BlockKind kind, ReadOnlySpan<byte> payload, ByteBuffer output)
    {
        // Output may already hold other blocks, and the CRC covers only this one.
        var start = output.Length;
        output.Byte((byte)kind);
        output.UInt32((uint)payload.Length);
        output.Bytes(payload);
        // Data is fetched again here because the writes above may have grown the buffer into a new
        // array.
        output.UInt32(Crc32.Of(output.Data.AsSpan(start, output.Length - start)));
    }
}
