using System.IO.Compression;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Unpacks one chunk of frames into a buffer of exactly its declared size: the inflater stops there, so a chunk that
/// would unpack to more costs no more than its declaration, and is refused.
/// </summary>
internal static class ChunkInflater
{
    public static bool TryInflate(byte[] file, FrameChunk chunk, Span<byte> raw)
    {
        try
        {
            using var input = new MemoryStream(file, chunk.Offset, chunk.Length, writable: false);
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
}
