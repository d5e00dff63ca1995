/*
 * Parses a WAV file chunk by chunk and computes one number from its samples. Read finds the format
 * and the data range and hands both to a callback, which either measures loudness through Measure
 * or works out the length. A file that is no WAV or has no data chunk fails the running test by
 * assertion.
 */
namespace Featherfall.Tests;

/// <summary>Reads the loudness of a WAV file as OpenAL Soft's wave driver writes it (16-bit PCM or 32-bit float, plain or extensible).</summary>
public static class WaveFile
{
    /// <summary>Root mean square of the samples on a 0..1 scale, from <paramref name="skipSeconds"/> in, over <paramref name="seconds"/> (or to the end).</summary>
    public static double Rms(string path, double skipSeconds = 0, double seconds = double.PositiveInfinity) =>
        Read(path, (bytes, start, end, f) => Measure(bytes, start, end, f, skipSeconds, seconds));

    /// <summary>The length of the recording.</summary>
    public static double Seconds(string path) =>
        Read(path, static (_, start, end, f) => (end - start) / (double)(f.Bits / 8 * f.Channels * f.Rate));

    private readonly record struct Format(int Code, int Bits, int Channels, int Rate);

    private static double Read(string path, Func<byte[], int, int, Format, double> use)
    {
        var bytes = File.ReadAllBytes(path);
        // Spot-checks the first letters of RIFF and WAVE; a plain header alone takes 44 bytes, so
        // a longer file has some data.
        Assert.True(bytes.Length > 44 && bytes[0] == 'R' && bytes[8] == 'W', $"{path} is not a WAV file ({bytes.Length} bytes)");
        int format = 0, channels = 0, rate = 0, bits = 0;
        // The first chunk follows 12 bytes: RIFF, the file's size and WAVE.
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            var body = at + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                // A recording cut short may leave the size unset: read to the end.
                var end = size <= 0 || body + size > bytes.Length ? bytes.Length : body + size;
                // Relies on the "fmt " chunk coming before the data, as the format values are
                // still zero until it is read.
                return use(bytes, body, end, new Format(format, bits, channels, rate));
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            at = body + size + (size & 1);
        }
        Assert.Fail($"{path} has no data chunk");
        return 0;
    }

    private static double Measure(byte[] bytes, int start, int end, Format f, double skipSeconds, double seconds)
    {
        var (format, bits, channels, rate) = (f.Code, f.Bits, f.Channels, f.Rate);
        var step = bits / 8;
        var frame = channels * step;
        // Seconds are cut to whole frames before becoming bytes, so reading starts on a frame
        // boundary: 0.5 s of 16-bit stereo at 44100 Hz is 22050 x 4 = 88200 bytes.
        var first = start + (long)(Math.Max(skipSeconds, 0) * rate) * frame;
        if (double.IsFinite(seconds)) end = (int)Math.Min(end, first + (long)(seconds * rate) * frame);
        // A skip past the end leaves an empty range, for which the result is 0.
        start = (int)Math.Min(first, end);
        double sum = 0;
        long n = 0;
        for (var i = start; i + step <= end; i += step, n++)
        {
            // Brings samples to a scale of -1 to 1: -32768 becomes -1, and 8-bit samples are
            // unsigned with silence at 128. Other formats throw.
            var v = (format, bits) switch
            {
                (3, 32) => BitConverter.ToSingle(bytes, i),
                (1, 16) => BitConverter.ToInt16(bytes, i) / 32768.0,
                (1, 8) => (bytes[i] - 128) / 128.0,
                _ => throw new InvalidDataException($"WAV format {format} with {bits} bits"),
            };
            sum += v * v;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }
}
