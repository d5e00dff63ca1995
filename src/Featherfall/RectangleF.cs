namespace Featherfall;

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Microsoft.Xna.Framework.Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
}
