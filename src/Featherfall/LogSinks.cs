using Featherfall.Engine;

namespace Featherfall;

/// <summary>Sends the debug log to standard error and appends it to the log file.</summary>
public sealed class LogSinks : IDisposable
{
    private StreamWriter? m_file;

    public LogSinks(DebugLog log, string logFile)
    {
        log.AddSink(static line => Console.Error.WriteLine(line));
        try
        {
            var stream = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            m_file = new StreamWriter(stream) { AutoFlush = true };
            log.AddSink(WriteToFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The log file {logFile} cannot be opened ({e.Message}); logging to standard error only.");
        }
    }

    private void WriteToFile(string line) => m_file?.WriteLine(line);

    public void Dispose()
    {
        m_file?.Dispose();
        m_file = null;
    }
}
