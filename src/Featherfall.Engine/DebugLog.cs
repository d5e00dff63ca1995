namespace Featherfall.Engine;

/// <summary>Plain log lines. The program adds sinks (standard error, a file); tests read <see cref="Lines"/>.</summary>
public sealed class DebugLog
{
    private readonly List<Action<string>> m_sinks = new();
    private readonly List<string> m_lines = new();

    /// <summary>Every line logged so far, when <see cref="KeepLines"/> is set.</summary>
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>Keep lines in memory for inspection (tests).</summary>
    public bool KeepLines { get; set; }

    public void AddSink(Action<string> sink) => m_sinks.Add(sink);

    public void Log(string line)
    {
        if (KeepLines) m_lines.Add(line);
        foreach (var sink in m_sinks)
        {
            try { sink(line); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public void LogWarning(string line) => Log(line);

    public void LogError(string line) => Log("Error: " + line);

    public void Clear() => m_lines.Clear();
}
