namespace Featherfall.Game.World;

/// <summary>A keyframed function from float to float, linear between keys and flat beyond the first and last.</summary>
public sealed class SpawnCurve
{
    private readonly (float Time, float Value)[] m_keys;

    /// <param name="keys">Keyframes in increasing time; at least one.</param>
    public SpawnCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        m_keys = keys;
    }

    public static SpawnCurve Constant(float value) => new((0f, value));

    public float Evaluate(float time)
    {
        var keys = m_keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            if (time > t1) continue;
            var (t0, v0) = keys[i - 1];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }
}
