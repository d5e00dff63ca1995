using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Featherfall;

/// <summary>The small mark in the bottom left corner (over the road, clear of the ammo bar) while a recording plays: "Replay", the run and its time.</summary>
public static class PlaybackMark
{
    private const float Size = 44f;
    private const float Margin = 24f;
    private static readonly Color s_outline = new(0.1f, 0.1f, 0.2f);

    public static void Draw(SpriteBatch batch, ITextFace face, Letterbox view, string mark)
    {
        var at = new Vector2(view.OffsetX + Margin * view.Scale, view.OffsetY + view.Height - (Margin + Size / 2f) * view.Scale);
        TextLayout.DrawLine(batch, face, mark, at, Size * view.Scale, TextAlignment.Left, Color.White, s_outline);
    }
}
