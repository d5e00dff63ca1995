using System.Globalization;
using Featherfall.Engine;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// For finding where a replay departs from the play it replays: keeps the <see cref="RunDigest"/> of every frame the
/// game scene runs, by the engine's frame number (a replay restores the visit's clock, so its frames carry the numbers
/// the player's did). Trace the play and its replay, then <see cref="FirstDeparture"/> names the first frame whose
/// state differs. Only made when asked for: an engine without one computes no digest per frame.
/// </summary>
public sealed class DigestTrace : IDisposable
{
    // Ten minutes of frames before the list first grows.
    private const int InitialFrames = 10 * 60 * 60;

    private readonly GameEngine m_engine;
    private readonly Action<GameEngine> m_record;
    private readonly List<(long Frame, ulong Digest)> m_frames = new(InitialFrames);

    public DigestTrace(GameEngine engine)
    {
        m_engine = engine;
        m_record = Record;
        engine.FrameEnded = m_record;
    }

    public IReadOnlyList<(long Frame, ulong Digest)> Frames => m_frames;

    private void Record(GameEngine engine)
    {
        if (engine.ActiveSceneName == SceneNames.Game) m_frames.Add((engine.Time.FrameCount, RunDigest.Of(engine)));
    }

    /// <summary>Writes the trace as lines of "FRAME DIGEST" (the digest in hex).</summary>
    public void Save(string path) =>
        SafeFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(string.Concat(
            m_frames.Select(static f => $"{f.Frame.ToString(CultureInfo.InvariantCulture)} {f.Digest:x16}\n"))));

    /// <summary>A trace <see cref="Save"/> wrote; lines that are not "FRAME DIGEST" are left out.</summary>
    public static List<(long Frame, ulong Digest)> Load(string path)
    {
        var frames = new List<(long, ulong)>();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)
                && ulong.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var digest))
            {
                frames.Add((frame, digest));
            }
        }
        return frames;
    }

    /// <summary>The first frame both traces hold whose digests differ; null when every shared frame agrees.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public static long? FirstDeparture(IReadOnlyList<(long Frame, ulong Digest)> a, IReadOnlyList<(long Frame, ulong Digest)> b)
    {
        var other = new Dictionary<long, ulong>(b.Count);
        foreach (var (frame, digest) in b) other[frame] = digest;
        foreach (var (frame, digest) in a)
            if (other.TryGetValue(frame, out var seen) && seen != digest) return frame;
        return null;
    }

    public void Dispose()
    {
        if (m_engine.FrameEnded == m_record) m_engine.FrameEnded = null;
    }
}
