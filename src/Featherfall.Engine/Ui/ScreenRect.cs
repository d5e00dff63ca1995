namespace Featherfall.Engine.Ui;

/// <summary>A rectangle on the logical screen in pixels, origin bottom left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}
