/*
 * Dims the game's view and centres two lines of text over it, drawing into a batch that the caller
 * must already have begun.
 */
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>The veil and words over a paused game.</summary>
public static class PauseOverlay
{
    private static readonly Color s_veil = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_outline = new(0.1f, 0.1f, 0.2f);

    public static void Draw(SpriteBatch batch, Primitives primitives, ITextFace face, Letterbox view)
    {
        // Drawn before the words, so that in a batch that keeps call order they stay undimmed.
        primitives.Fill(batch, new RectangleF(view.OffsetX, view.OffsetY, view.Width, view.Height), Colors.Premultiplied(s_veil));
        var centre = view.ToWindow(new System.Numerics.Vector2(Input.LogicalWidth / 2f, Input.LogicalHeight / 2f));
        var at = new Vector2(centre.X, centre.Y);
        // Offsets are added in window pixels, where y grows downwards, hence the scaling: at scale
        // 0.5 this line sits 30 pixels above the centre, the next 40 below.
        TextLayout.DrawLine(batch, face, "Paused", at - new Vector2(0f, 60f * view.Scale), 140f * view.Scale, TextAlignment.Center, Color.White, s_outline);
        TextLayout.DrawLine(batch, face, "Press P or Esc to go on", at + new Vector2(0f, 80f * view.Scale), 56f * view.Scale, TextAlignment.Center, Color.White, s_outline);
    }
}
