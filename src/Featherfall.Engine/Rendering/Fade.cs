namespace Featherfall.Engine.Rendering;

/// <summary>Blending between a start and an end colour over a life fraction.</summary>
internal static class Fade
{
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
