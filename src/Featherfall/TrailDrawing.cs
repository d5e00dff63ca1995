using Featherfall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Draws a trail's ribbon. (Waits for the trail's point history.)</summary>
public static class TrailDrawing
{
    public static void Draw(TrailRenderer trail, SpriteBatch batch, Primitives primitives, SceneDrawer scene)
    {
    }
}
