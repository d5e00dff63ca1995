/*
 * Appends numbers, text and raw bytes to one array that grows on demand. The write methods reserve
 * room through Ensure, then advance Length, so bytes past Length are leftovers. Multi-byte values
 * go out low byte first, which ByteReader expects.
 */
using System.Buffers.Binary;
using System.Text;

namespace Featherfall.Engine.Recording;

/// <summary>A growable byte buffer for the recording's blocks: once grown to the largest block, it allocates no more.</summary>
internal sealed class ByteBuffer(int capacity)
{
    public byte[] Data { get; private set; } = new byte[capacity];

    public int Length { get; set; }

    public ReadOnlySpan<byte> Written => Data.AsSpan(0, Length);

    /// <summary>
    /// Keeps the array, so the next block reuses its room.
    /// </summary>
    public void Clear() => Length = 0;

    public void Byte(byte value)
    {
        Ensure(1);
        Data[Length++] = value;
    }

    /// <summary>An unsigned LEB128 varint: small numbers take one byte.</summary>
    public void VarUInt(ulong value)
    {
        // A 64-bit value needs at most ten groups of 7 bits; 300 becomes the two bytes AC 02.
        Ensure(10);
        while (value >= 0x80)
        {
            Data[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        Data[Length++] = (byte)value;
    }

    /// <summary>
    /// Zigzag keeps small negatives short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void UInt32(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(Data.AsSpan(Length), value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(Data.AsSpan(Length), value);
        Length += 8;
    }

    public void Single(float value) => UInt32(BitConverter.SingleToUInt32Bits(value));

    public void Double(double value) => UInt64(BitConverter.DoubleToUInt64Bits(value));

    public void Text(string value)
    {
        // The prefix counts UTF-8 bytes, not characters.
        var count = Encoding.UTF8.GetByteCount(value);
        VarUInt((ulong)count);
        Ensure(count);
        Length += Encoding.UTF8.GetBytes(value, Data.AsSpan(Length));
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(Data.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (Length + more <= Data.Length) return;
        var grown = new byte[Math.Max(Data.Length * 2, Length + more)];
        Data.AsSpan(0, Length).CopyTo(grown);
        // Growth replaces the array, so a span taken earlier from Data or Written still shows the
        // old one.
        Data = grown;
    }
}
