namespace Featherfall;

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
