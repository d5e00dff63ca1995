namespace Featherfall.Tests;

/// <summary>Reads the loudness of a WAV file as OpenAL Soft's wave driver writes it (16-bit PCM or 32-bit float, plain or extensible).</summary>
public static class WaveFile
{
    /// <summary>Root mean square of the samples on a 0..1 scale, skipping the first <paramref name="skipSeconds"/>.</summary>
    public static double Rms(string path, double skipSeconds = 0)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 44 && bytes[0] == 'R' && bytes[8] == 'W', $"{path} is not a WAV file ({bytes.Length} bytes)");
        int format = 0, channels = 0, rate = 0, bits = 0;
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
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (id == "data")
            {
                // A recording cut short may leave the size unset: read to the end.
                var end = size <= 0 || body + size > bytes.Length ? bytes.Length : body + size;
                return Measure(bytes, body, end, format, bits, channels, rate, skipSeconds);
            }
            at = body + size + (size & 1);
        }
        Assert.Fail($"{path} has no data chunk");
        return 0;
    }

    private static double Measure(byte[] bytes, int start, int end, int format, int bits, int channels, int rate, double skipSeconds)
    {
        var step = bits / 8;
        start += (int)(skipSeconds * rate) * channels * step;
        double sum = 0;
        long n = 0;
        for (var i = start; i + step <= end; i += step, n++)
        {
            double v = (format, bits) switch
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
