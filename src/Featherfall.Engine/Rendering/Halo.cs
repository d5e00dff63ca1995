namespace Featherfall.Engine.Rendering;

/// <summary>A soft glow around its object, switched by <see cref="Component.Enabled"/>.</summary>
public sealed class Halo : Component
{
    public Color Color { get; set; } = new(1f, 0.95f, 0.4f, 0.8f);

    /// <summary>Radius in world units.</summary>
    public float Size { get; set; } = 1f;

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (Halo)built;
        Color = b.Color;
        Size = b.Size;
    }
}
