namespace Featherfall.Game.Content;

/// <summary>The building blocks of every sound: band-limited wave tables, noise, envelopes and the step to 16-bit PCM.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const int TableSize = 4096;

    public static readonly float[] Sine = Table(1, _ => 1f);
    public static readonly float[] Triangle = Table(15, h => h % 2 == 0 ? 0f : ((h / 2) % 2 == 0 ? 1f : -1f) / (h * h));
    // Few harmonics: rounded, so nothing steps from one sample to the next.
    public static readonly float[] Square = Table(9, h => h % 2 == 0 ? 0f : 1f / h);
    public static readonly float[] Saw = Table(12, h => 1f / h);
    public static readonly float[] Reed = Table(6, h => h switch { 1 => 1f, 2 => 0.6f, 3 => 0.45f, 4 => 0.2f, _ => 0.1f });

    private static float[] Table(int harmonics, Func<int, float> amplitude)
    {
        var t = new float[TableSize + 1];
        for (var h = 1; h <= harmonics; h++)
        {
            var a = amplitude(h);
            if (a == 0f) continue;
            for (var i = 0; i < TableSize; i++) t[i] += a * MathF.Sin(MathF.Tau * h * i / TableSize);
        }
        var peak = 0f;
        for (var i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        for (var i = 0; i < TableSize; i++) t[i] /= peak;
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>The table's value at a phase in cycles (any non-negative value).</summary>
    public static float Wave(float[] table, double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>White noise in [-1, 1] from a small generator of our own, so every render is the same.</summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Attack, decay to sustain, held until <paramref name="held"/> seconds, then released.</summary>
    public static float Envelope(float t, float held, Instrument i)
    {
        float level;
        if (t < i.Attack) level = t / i.Attack;
        else if (t < i.Attack + i.Decay) level = 1f - (1f - i.Sustain) * (t - i.Attack) / i.Decay;
        else level = i.Sustain;
        if (t > held) level *= MathF.Max(0f, 1f - (t - held) / i.Release);
        return level;
    }

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    public static short[] ToPcm(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);
}
