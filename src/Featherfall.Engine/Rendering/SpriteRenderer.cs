/*
 * Works out the world-space box a sprite covers from its size, pivot and the object's transform,
 * and holds the drawing settings that a restore copies back from the built component.
 */
using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    /// <summary>Not drawn, but still counted for visibility (renderers that exist to be seen by a camera).</summary>
    public bool Invisible { get; set; }

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var t = Transform;
        var p = t.Position;
        if (Sprite is null)
        {
            min = max = new Vector2(p.X, p.Y);
            return;
        }
        var s = t.LossyScale;
        // Absolute scale keeps width and height from going negative under a mirrored scale, so min
        // stays at or below max.
        var w = Sprite.Width * MathF.Abs(s.X);
        var h = Sprite.Height * MathF.Abs(s.Y);
        var left = -Sprite.PivotX * w;
        var bottom = -Sprite.PivotY * h;
        if (t.Rotation == 0f)
        {
            min = new Vector2(p.X + left, p.Y + bottom);
            max = new Vector2(p.X + left + w, p.Y + bottom + h);
            return;
        }
        var (sin, cos) = t.Turn();
        // Starts inside out, so the first corner replaces both limits.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the right edge, bit 1 the top. A centred 2 by 1 sprite turned 90
            // degrees gets a box 1 wide and 2 tall.
            var x = left + ((i & 1) == 0 ? 0f : w);
            var y = bottom + ((i & 2) == 0 ? 0f : h);
            var corner = new Vector2(p.X + x * cos - y * sin, p.Y + x * sin + y * cos);
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }
    }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (SpriteRenderer)built;
        // Undoes any frame an Animator has put here since.
        Sprite = b.Sprite;
        Color = b.Color;
        FlipX = b.FlipX;
        Invisible = b.Invisible;
    }
}
