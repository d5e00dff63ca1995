namespace Featherfall;

/// <summary>
/// Rounds pixel sizes up to steps of an eighth of an octave (whole pixels up to 8), so things that grow or shrink
/// smoothly reuse a few cached textures or font sizes instead of making one per frame.
/// </summary>
public static class PixelSteps
{
    private const float StepsPerOctave = 8f;

    public static int Quantize(float pixels, int max)
    {
        if (!(pixels > 8f)) return Math.Clamp((int)MathF.Ceiling(float.IsFinite(pixels) ? pixels : 1f), 1, Math.Min(8, max));
        var stepped = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(pixels) * StepsPerOctave - 1e-3f) / StepsPerOctave);
        return Math.Min((int)MathF.Ceiling(stepped), max);
    }
}
