using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>
/// A sprite as it will be drawn this frame, in window pixels. <see cref="Banded"/> ones (a street panel) are drawn in
/// rows around their opaque band, which hides whatever was drawn under it before.
/// </summary>
public readonly record struct SpritePlacement(SpriteTexture Texture, Vector2 At, Vector2 Origin, Vector2 Scale, SpriteEffects Effects,
    Color Tint, float Radians, bool Banded)
{
    private float Left => At.X - Origin.X * Scale.X;
    private float Right => Left + Texture.CropWidth * Scale.X;

    /// <summary>The window y where crop row <paramref name="row"/> starts (banded ones are never flipped).</summary>
    public float RowTop(int row) => At.Y + (row - Origin.Y) * Scale.Y;

    /// <summary>Some of the sprite lies across the view, left to right.</summary>
    public bool Across(Microsoft.Xna.Framework.Rectangle view) => Right > view.Left && Left < view.Right;

    /// <summary>
    /// How many of this banded sprite's rows, from its top, still show once <paramref name="cover"/> (drawn later) has
    /// drawn its band: all of them unless that band reaches right across this sprite's part of the view and down past it.
    /// </summary>
    public int RowsShownOver(in SpritePlacement cover, Microsoft.Xna.Framework.Rectangle view)
    {
        var rows = Texture.CropHeight;
        var left = MathF.Max(Left, view.Left);
        var right = MathF.Min(Right, view.Right);
        var bottom = MathF.Min(RowTop(rows), view.Bottom);
        // A pixel in from each side of the band, where rounding could go either way.
        var coverTop = cover.RowTop(cover.Texture.SolidTop) + 1f;
        var coverBottom = cover.RowTop(cover.Texture.SolidBottom) - 1f;
        if (cover.Left + 1f > left || cover.Right - 1f < right || coverBottom < bottom || coverTop >= bottom) return rows;
        return Math.Clamp((int)MathF.Ceiling((coverTop - At.Y) / Scale.Y + Origin.Y), 0, rows);
    }
}
