namespace Featherfall.Engine;

/// <summary>Bool parameters that choose a sprite animation for the sprite renderer on the same object. (Skeleton: playback filled in by the rendering layer.)</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => m_bools[name] = value;

    public bool GetBool(string name) => m_bools.GetValueOrDefault(name);
}
