using System.Buffers.Binary;
using System.IO.Compression;

namespace Featherfall.Engine.Recording;

/// <summary>
/// The recording file: the magic "FFRC", a format version, then blocks (kind, length, payload, CRC-32): one header,
/// then compressed frame chunks and run entries in the order they happened, and a closing block. A file cut anywhere
/// reads up to its last whole block. Reading never throws on bad bytes: it says in one line what is wrong.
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

    /// <summary>The most frames any header may allow: a day at 60 frames a second.</summary>
    public const int MaxFramesAllowed = 24 * 60 * 60 * 60;

    internal const int MaxChunkBytes = 1024 * 1024;
    internal const int MaxFrameBytesTotal = 64 * 1024 * 1024;
    internal const int MaxBuildLength = 256;
    internal const int BlockOverhead = 1 + 4 + 4;
    internal static ReadOnlySpan<byte> Magic => "FFRC"u8;
    internal const int PreambleLength = 6;

    /// <summary>Reads the header and the run index without replaying. Never throws on bad bytes: false and a one-line reason.</summary>
    public static bool TryReadSummary(ReadOnlySpan<byte> file, out RecordingHeader? header, out IReadOnlyList<RecordedRun> runs, out string? error)
    {
        var ok = TryParse(file, decode: false, out header, out runs, out _, out _, out error);
        if (!ok) header = null;
        return ok;
    }

    /// <summary>Reads a whole recording and checks every frame. Never throws on bad bytes: false and a one-line reason.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out Recording? recording, out string? error)
    {
        recording = null;
        if (!TryParse(file, decode: true, out var header, out var runs, out var frames, out var complete, out error)) return false;
        recording = new Recording(header!, runs, frames.Count, frames.Bytes, frames.Length, complete);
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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxFileBytes)
            {
                error = $"it is larger than {MaxFileBytes / (1024 * 1024)} MB, too large to be a recording";
                return false;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    // ------------------------------------------------------------------ reading

    private sealed class FrameSink
    {
        public byte[] Bytes = [];
        public int Length;
        public int Count;

        public Span<byte> Reserve(int count)
        {
            if (Length + count > Bytes.Length) Array.Resize(ref Bytes, Math.Max(Bytes.Length * 2, Length + count));
            var span = Bytes.AsSpan(Length, count);
            Length += count;
            return span;
        }
    }

    private static bool TryParse(ReadOnlySpan<byte> file, bool decode, out RecordingHeader? header, out IReadOnlyList<RecordedRun> runs,
        out FrameSink frames, out bool complete, out string? error)
    {
        header = null;
        runs = [];
        frames = new FrameSink();
        complete = false;
        if (file.Length > MaxFileBytes) return Fail($"it is larger than {MaxFileBytes / (1024 * 1024)} MB, too large to be a recording", out error);
        if (file.Length < PreambleLength || !file[..4].SequenceEqual(Magic)) return Fail("it is not a recording", out error);
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version is < OldestFormatVersion or > FormatVersion)
            return Fail($"it is in recording format {version}; this build reads formats {OldestFormatVersion} to {FormatVersion}", out error);

        var rest = file[PreambleLength..];
        if (!TryBlock(ref rest, out var kind, out var payload) || kind != BlockKind.Header) return Fail("its header is cut short or damaged", out error);
        if (!TryHeader(payload, version, out header)) return Fail("its header holds impossible values", out error);

        var list = new List<RecordedRun>();
        runs = list;
        var decoder = new FrameDecoder(header!.FrameDelta);
        // Blocks up to the first one that is cut short or damaged: what a crash or a kill leaves is readable that far.
        while (!complete && TryBlock(ref rest, out kind, out payload))
        {
            var reader = new ByteReader(payload);
            switch (kind)
            {
                case BlockKind.Frames:
                    if (!TryFrames(ref reader, header, decode ? decoder : null, frames, out error)) return false;
                    break;
                case BlockKind.Run:
                    var run = new RecordedRun((int)Math.Min(reader.VarUInt(), int.MaxValue), (int)Math.Min(reader.VarUInt(), int.MaxValue),
                        (int)Math.Min(reader.VarUInt(), int.MaxValue), (uint)Math.Min(reader.VarUInt(), uint.MaxValue));
                    // From format 2 a run may end with its digest; a run ended where none could be taken has none.
                    if (version >= 2 && !reader.AtEnd) run = run with { Digest = reader.UInt64() };
                    if (reader.Failed || !reader.AtEnd || run.Index != list.Count + 1 || run.FirstFrame > run.LastFrame || run.LastFrame >= frames.Count
                        || (list.Count > 0 && run.FirstFrame <= list[^1].LastFrame))
                    {
                        return Fail("its run index does not fit its frames", out error);
                    }

                    list.Add(run);
                    break;
                case BlockKind.End:
                    var total = reader.VarUInt();
                    if (reader.Failed || !reader.AtEnd || total != (ulong)frames.Count) return Fail("its closing block does not fit its frames", out error);
                    complete = true;
                    break;
                default:
                    return Fail("it holds a block of an unknown kind", out error);
            }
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

    private static bool TryFrames(ref ByteReader reader, RecordingHeader header, FrameDecoder? decoder, FrameSink frames, out string? error)
    {
        var count = reader.Count(MaxFramesAllowed);
        var rawLength = reader.Count(MaxChunkBytes);
        if (reader.Failed || count == 0 || rawLength < count) return Fail("a chunk of frames is damaged", out error);
        if (frames.Count + count > header.MaxFrames) return Fail($"it holds more frames than its header allows ({header.MaxFrames})", out error);
        if (decoder is not null)
        {
            if (frames.Length + rawLength > MaxFrameBytesTotal) return Fail("its frames are too large to be real play", out error);
            var start = frames.Length;
            var raw = frames.Reserve(rawLength);
            if (!TryInflate(reader.Bytes(reader.Remaining), raw)) return Fail("a chunk of frames does not unpack", out error);
            // Every frame is checked now, so playing it later cannot fail halfway.
            var frameReader = new ByteReader(frames.Bytes.AsSpan(start, rawLength));
            for (var i = 0; i < count; i++)
                if (!decoder.Decode(ref frameReader, null, out var why)) return Fail($"frame {frames.Count + i}: {why}", out error);
            if (!frameReader.AtEnd) return Fail("a chunk of frames holds more than it says", out error);
        }
        frames.Count += count;
        error = null;
        return true;
    }

    private static bool TryInflate(ReadOnlySpan<byte> compressed, Span<byte> raw)
    {
        try
        {
            using var input = new MemoryStream(compressed.ToArray(), writable: false);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                var n = zlib.Read(raw[read..]);
                if (n == 0) return false;
                read += n;
            }
            // Nothing may follow the declared length.
            Span<byte> probe = stackalloc byte[1];
            return zlib.Read(probe) == 0;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static bool TryBlock(ref ReadOnlySpan<byte> rest, out BlockKind kind, out ReadOnlySpan<byte> payload)
    {
        kind = 0;
        payload = default;
        if (rest.Length < BlockOverhead) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(rest[1..]);
        if (length > (uint)(rest.Length - BlockOverhead)) return false;
        var body = rest[..(5 + (int)length)];
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(rest[body.Length..]);
        if (Crc32.Of(body) != crc) return false;
        kind = (BlockKind)body[0];
        payload = body[5..];
        rest = rest[(body.Length + 4)..];
        return true;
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
        var start = output.Length;
        output.Byte((byte)kind);
        output.UInt32((uint)payload.Length);
        output.Bytes(payload);
        output.UInt32(Crc32.Of(output.Data.AsSpan(start, output.Length - start)));
    }
}
