using Featherfall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Featherfall;

/// <summary>Draws an emitter's live particles. (Waits for the emitter's simulation.)</summary>
public static class ParticleDrawing
{
    public static void Draw(ParticleEmitter emitter, SpriteBatch batch, Primitives primitives, SceneDrawer scene)
    {
    }
}
