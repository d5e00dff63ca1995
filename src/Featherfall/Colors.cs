/*
 * Pure colour arithmetic: two helpers adjust RGB without clamping and keep alpha, while
 * Premultiplied clamps as it converts.
 */
using Featherfall.Engine;

namespace Featherfall;

/// <summary>Engine colours (straight alpha) to the premultiplied colours the sprite batch blends with.</summary>
public static class Colors
{
    public static Microsoft.Xna.Framework.Color Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        // Clamping before multiplying keeps each channel at or below alpha.
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static Color Scaled(Color c, float rgb) => new(c.R * rgb, c.G * rgb, c.B * rgb, c.A);

    /// <summary>
    /// Moves each channel that share of its distance to 1: 0.2 at 0.5 gives 0.6.
    /// </summary>
    public static Color Lighter(Color c, float towardWhite) =>
        new(c.R + (1f - c.R) * towardWhite, c.G + (1f - c.G) * towardWhite, c.B + (1f - c.B) * towardWhite, c.A);
}
