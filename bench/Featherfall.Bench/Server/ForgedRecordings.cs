using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Featherfall.Bench;

/// <summary>
/// Recordings put together block by block, as an attacker would, in the first format (which every build reads):
/// chunks as large as a reader takes, frames as many as a header allows. The same bytes go to the server before and
/// after its door was bounded.
/// </summary>
public static class ForgedRecordings
{
    private const int FullDay = 24 * 60 * 60 * 60;
    private const int FourHours = 4 * 60 * 60 * 60;

    /// <summary>
    /// About 60 MiB of frames in a few hundred kilobytes: 5.1 million frames whose pointer jumps every frame (12 bytes
    /// each), in chunks of a megabyte, under a day's frame cap.
    /// </summary>
    public static byte[] InflateBomb(string build, int? rules, ulong seed)
    {
        byte[] Frame(long step) => [0x18, 1, .. VarInt(step), .. VarInt(step), 0, 0];
        var there = Frame(1 << 24);
        var back = Frame(-(1 << 24));
        const int perChunk = 87_000;
        var raw = new byte[perChunk * there.Length];
        for (var i = 0; i < perChunk; i++) (i % 2 == 0 ? there : back).CopyTo(raw, i * there.Length);
        return Forge(build, rules, seed, FullDay, chunks: 59, perChunk, raw, [(1, 0, 1)]);
    }

    /// <summary>Frames in which nobody touches anything, packed to a few bytes each million, with a second run claimed in the last two frames.</summary>
    public static byte[] IdleBomb(string build, int? rules, ulong seed, bool fourHours)
    {
        var frames = fourHours ? FourHours : 5_000_000;
        var perChunk = fourHours ? FourHours : 1_000_000;
        return Forge(build, rules, seed, fourHours ? FourHours : FullDay, frames / perChunk, perChunk, new byte[perChunk],
            [(1, 0, 1), (2, frames - 2, frames - 1)]);
    }

    // With a rules version, the format that names it (2); without, the first.
    private static byte[] Forge(string build, int? rules, ulong seed, int maxFrames, int chunks, int perChunk, byte[] raw,
        (int Index, int First, int Last)[] runs)
    {
        var file = new MemoryStream();
        file.Write("FFRC"u8);
        file.Write([rules is null ? (byte)1 : (byte)2, 0]);
        var header = new MemoryStream();
        var name = Encoding.UTF8.GetBytes(build);
        header.Write(VarInt((ulong)name.Length, zigzag: false));
        header.Write(name);
        if (rules is { } version) header.Write(VarInt((ulong)version, zigzag: false));
        Write(header, seed);
        Write(header, 1920u);
        Write(header, 1080u);
        Write(header, (uint)maxFrames);
        Write(header, BitConverter.SingleToUInt32Bits(1f / 60f));
        Write(header, 0UL);
        Write(header, 0UL);
        Write(header, 0UL);
        Write(header, BitConverter.SingleToUInt32Bits(1f / 60f));
        Write(header, BitConverter.SingleToUInt32Bits(1f / 60f));
        Write(header, BitConverter.SingleToUInt32Bits(1f));
        Write(header, 0UL);
        Block(file, (byte)'H', header.ToArray());

        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(raw);
        var chunk = VarInt((ulong)perChunk, zigzag: false).Concat(VarInt((ulong)raw.Length, zigzag: false)).Concat(packed.ToArray()).ToArray();
        for (var i = 0; i < chunks; i++) Block(file, (byte)'F', chunk);
        foreach (var (index, first, last) in runs)
        {
            var entry = VarInt((ulong)index, false).Concat(VarInt((ulong)first, false)).Concat(VarInt((ulong)last, false)).Concat(VarInt(0, false));
            Block(file, (byte)'R', entry.ToArray());
        }
        return file.ToArray();
    }

    private static void Block(Stream file, byte kind, byte[] payload)
    {
        var body = new byte[5 + payload.Length];
        body[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(1), (uint)payload.Length);
        payload.CopyTo(body, 5);
        file.Write(body);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc(body));
        file.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static void Write(Stream s, ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        s.Write(b);
    }

    private static void Write(Stream s, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        s.Write(b);
    }

    private static byte[] VarInt(long value) => VarInt((ulong)((value << 1) ^ (value >> 63)), zigzag: false);

    private static byte[] VarInt(ulong value, bool zigzag)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return [.. bytes];
    }
}
