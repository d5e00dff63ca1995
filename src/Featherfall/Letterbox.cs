using System.Numerics;
using Featherfall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>
/// Fits the logical 1920 x 1080 view (origin bottom left) into a window (origin top left) at the largest whole-view
/// scale, centred, with bars on the sides or top and bottom; and maps points both ways.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var scale = MathF.Min(w / (float)Input.LogicalWidth, h / (float)Input.LogicalHeight);
        // Whole-pixel offsets keep the bars' edges sharp.
        var x = MathF.Floor((w - Input.LogicalWidth * scale) / 2f);
        var y = MathF.Floor((h - Input.LogicalHeight * scale) / 2f);
        return new Letterbox(scale, x, y);
    }

    /// <summary>The view's width and height in window pixels.</summary>
    public float Width => Input.LogicalWidth * Scale;
    public float Height => Input.LogicalHeight * Scale;

    /// <summary>The view in whole window pixels.</summary>
    public Microsoft.Xna.Framework.Rectangle Bounds =>
        new((int)OffsetX, (int)OffsetY, (int)MathF.Round(Width), (int)MathF.Round(Height));

    /// <summary>Fills the bars around the view black, if there are any; the view itself is left alone.</summary>
    public void DrawBars(SpriteBatch batch, Primitives primitives, int windowWidth, int windowHeight)
    {
        var b = Bounds;
        if (b.X <= 0 && b.Y <= 0 && b.Right >= windowWidth && b.Bottom >= windowHeight) return;
        var black = Microsoft.Xna.Framework.Color.Black;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque);
        primitives.Fill(batch, new RectangleF(0, 0, windowWidth, b.Y), black);
        primitives.Fill(batch, new RectangleF(0, b.Bottom, windowWidth, windowHeight - b.Bottom), black);
        primitives.Fill(batch, new RectangleF(0, b.Y, b.X, b.Height), black);
        primitives.Fill(batch, new RectangleF(b.Right, b.Y, windowWidth - b.Right, b.Height), black);
        batch.End();
    }

    public Vector2 ToLogical(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Input.LogicalHeight - (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + (Input.LogicalHeight - logical.Y) * Scale);

    /// <summary>A logical point lies on the view, not in a bar.</summary>
    public static bool InView(Vector2 logical) =>
        logical.X >= 0f && logical.X < Input.LogicalWidth && logical.Y > 0f && logical.Y <= Input.LogicalHeight;

    public static Vector2 ClampToView(Vector2 logical) =>
        Vector2.Clamp(logical, Vector2.Zero, new Vector2(Input.LogicalWidth - 1, Input.LogicalHeight));
}
