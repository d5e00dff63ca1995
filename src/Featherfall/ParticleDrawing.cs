using Featherfall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Draws an emitter's live particles as round dots in their colour of the moment.</summary>
public static class ParticleDrawing
{
    public static void Draw(ParticleEmitter emitter, SpriteBatch batch, Primitives primitives, SceneDrawer scene)
    {
        var ppu = scene.PixelsPerUnit;
        foreach (ref readonly var p in emitter.Particles)
        {
            var diameter = p.Size * ppu;
            if (diameter < 0.5f) continue;
            primitives.Round(batch, scene.ToWindow(new System.Numerics.Vector3(p.Position.X, p.Position.Y, 0f)), diameter, Colors.Premultiplied(emitter.ColorOf(p)));
        }
    }
}
