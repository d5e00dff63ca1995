/*
 * Walks a byte span from front to back, with one read method for each write method of ByteBuffer.
 * Reads that need bytes go through Have, which checks the room and sets Failed when it is missing.
 * Failed is not reset, so a caller can do a run of reads and check it once at the end, before
 * using the values.
 */
using System.Buffers.Binary;
using System.Text;

namespace Featherfall.Engine.Recording;

/// <summary>Reads what <see cref="ByteBuffer"/> wrote. Never throws: a read past the end or a malformed value sets <see cref="Failed"/> and yields 0.</summary>
internal ref struct ByteReader(ReadOnlySpan<byte> data)
{
    /// <summary>
    /// Throws on malformed UTF-8 instead of putting in replacement characters; Text turns that into
    /// Failed.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(false, throwOnInvalidBytes: true);
    private readonly ReadOnlySpan<byte> m_data = data;

    public int Position { get; private set; }

    public bool Failed { get; private set; }

    public readonly int Remaining => m_data.Length - Position;

    public readonly bool AtEnd => Position >= m_data.Length;

    public byte Byte()
    {
        if (!Have(1)) return 0;
        return m_data[Position++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (!Have(1)) return 0;
            var b = m_data[Position++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        // Ten bytes in a row asked for another one, more than a 64-bit value can need.
        Failed = true;
        return 0;
    }

    public long VarInt()
    {
        var raw = VarUInt();
        // Undoes the zigzag: raw 3 gives 1 ^ -1 = -2, raw 4 gives 2 ^ 0 = 2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A varint that must lie in [0, <paramref name="max"/>].</summary>
    public int Count(int max)
    {
        var value = VarUInt();
        // Compared as ulong before the cast, so a huge value cannot wrap into the allowed range.
        if (value > (ulong)max)
        {
            Failed = true;
            return 0;
        }
        return (int)value;
    }

    public uint UInt32()
    {
        if (!Have(4)) return 0;
        var value = BinaryPrimitives.ReadUInt32LittleEndian(m_data[Position..]);
        Position += 4;
        return value;
    }

    public ulong UInt64()
    {
        if (!Have(8)) return 0;
        var value = BinaryPrimitives.ReadUInt64LittleEndian(m_data[Position..]);
        Position += 8;
        return value;
    }

    public float Single() => BitConverter.UInt32BitsToSingle(UInt32());

    public double Double() => BitConverter.UInt64BitsToDouble(UInt64());

    public string Text(int maxBytes)
    {
        var count = Count(maxBytes);
        // The length is checked against the bytes left before slicing, as Slice would throw.
        if (Failed || !Have(count)) return "";
        try
        {
            var text = s_strictUtf8.GetString(m_data.Slice(Position, count));
            Position += count;
            return text;
        }
        catch (ArgumentException)
        {
            Failed = true;
            return "";
        }
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count < 0 || !Have(count)) return default;
        var slice = m_data.Slice(Position, count);
        Position += count;
        return slice;
    }

    private bool Have(int count)
    {
        // An earlier failure refuses later reads too, even when enough bytes remain.
        if (!Failed && Remaining >= count) return true;
        Failed = true;
        return false;
    }
}
