using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Where a picture's pixels are: <see cref="Source"/> in <see cref="Texture"/>, an atlas page shared with others or a
/// texture of its own (then <see cref="Whole"/>, and drawn without a source rectangle).
/// </summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Source)
{
    public bool Whole => Source.X == 0 && Source.Y == 0 && Source.Width == Texture.Width && Source.Height == Texture.Height;

    /// <summary>The source rectangle to draw with: none for a whole texture, so its texture coordinates stay exactly 0 and 1.</summary>
    public Rectangle? Drawn => Whole ? null : Source;

    /// <summary>Rows <paramref name="from"/> to <paramref name="to"/> of the picture.</summary>
    public Rectangle Rows(int from, int to) => new(Source.X, Source.Y + from, Source.Width, to - from);
}
