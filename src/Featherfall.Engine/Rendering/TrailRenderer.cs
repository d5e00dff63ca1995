using System.Numerics;

namespace Featherfall.Engine;

/// <summary>A fading ribbon behind a moving object. (Skeleton: point history filled in by the rendering layer.)</summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    public bool Emitting { get; set; } = true;

    /// <summary>Removes every point at once.</summary>
    public void Clear() { }

    public override void GetBounds(out Vector2 min, out Vector2 max)
    {
        var p = Transform.Position;
        min = max = new Vector2(p.X, p.Y);
    }
}
