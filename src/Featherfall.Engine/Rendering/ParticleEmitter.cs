using System.Numerics;

namespace Featherfall.Engine;

/// <summary>Emits simple particles from its object. Stopping ends emission but keeps live particles. (Skeleton: simulation filled in by the rendering layer.)</summary>
public sealed class ParticleEmitter : Renderer
{
    public float RatePerSecond { get; set; } = 30f;

    public float Lifetime { get; set; } = 0.5f;

    public float StartSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public bool Emitting { get; private set; } = true;

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var p = Transform.Position;
        min = max = new Vector2(p.X, p.Y);
    }
}
