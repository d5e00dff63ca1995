using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Draws a trail as bands between its points, oldest first, each as wide and coloured as its age says, with round joints.</summary>
public static class TrailDrawing
{
    public static void Draw(TrailRenderer trail, SpriteBatch batch, Primitives primitives, SceneDrawer scene)
    {
        var count = trail.PointCount;
        if (count == 0) return;
        var ppu = scene.PixelsPerUnit;
        var previous = scene.ToWindow(Point(trail.GetPoint(0).Position));
        for (var i = 1; i <= count; i++)
        {
            // The newest band reaches the object itself, so the trail never lags behind it.
            var next = i < count ? scene.ToWindow(Point(trail.GetPoint(i).Position)) : scene.ToWindow(trail.Transform.Position);
            var age = trail.GetAge(i - 1);
            var width = trail.WidthAt(age) * ppu;
            if (width >= 0.5f)
            {
                var color = Colors.Premultiplied(trail.ColorAt(age));
                primitives.Line(batch, previous, next, width, color);
                primitives.Round(batch, next, width, color);
            }
            previous = next;
        }
    }

    private static System.Numerics.Vector3 Point(System.Numerics.Vector2 p) => new(p.X, p.Y, 0f);
}
