using System.Numerics;

namespace Featherfall.Game.Ghosts;

/// <summary>
/// The bird of one recorded run, frame by frame from the first frame of its play: its place and tilt at the end of
/// each frame, and where the seagull caught it (the track's last frame).
/// </summary>
public sealed class GhostTrack
{
    private readonly float[] m_x;
    private readonly float[] m_y;
    private readonly float[] m_tilt;

    public GhostTrack(string name, float[] x, float[] y, float[] tilt)
    {
        if (x.Length == 0 || x.Length != y.Length || x.Length != tilt.Length) throw new ArgumentException("A track holds one place and tilt per frame, at least one.");
        Name = name;
        m_x = x;
        m_y = y;
        m_tilt = tilt;
    }

    /// <summary>Who flew it, as shown over the ghost.</summary>
    public string Name { get; }

    public int Frames => m_x.Length;

    /// <summary>Where the bird was caught: its place in the last frame.</summary>
    public Vector2 Caught => new(m_x[^1], m_y[^1]);

    /// <summary>The bird's place in frame <paramref name="frame"/> of the run's play (the first is 0) and its tilt in degrees.</summary>
    public Vector2 At(int frame, out float tilt)
    {
        var i = Math.Clamp(frame, 0, m_x.Length - 1);
        tilt = m_tilt[i];
        return new Vector2(m_x[i], m_y[i]);
    }

    /// <summary>What the track holds in memory, in bytes (its three columns).</summary>
    public long Bytes => 3L * sizeof(float) * m_x.Length;
}
