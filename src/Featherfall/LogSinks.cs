using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// Sends the debug log to standard error and appends it to the log file. Only a plain file is appended to: a link,
/// pipe, device or folder where the log should be is moved aside and a fresh log begun.
/// </summary>
public sealed class LogSinks : IDisposable
{
    private StreamWriter? m_file;

    public LogSinks(DebugLog log, string? logFile)
    {
        log.AddSink(static line => ErrorLine.Write(line));
        if (logFile is null) return;
        string? movedTo = null;
        try
        {
            var kind = FileKinds.Of(logFile);
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Denied))
            {
                movedTo = SafeFile.MoveAside(logFile) ?? throw new IOException($"{logFile} {FileKinds.Describe(kind)} and cannot be moved aside");
            }
            var stream = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            m_file = new StreamWriter(stream) { AutoFlush = true };
            log.AddSink(WriteToFile);
            if (movedTo is not null) log.Log($"The log file {logFile} {FileKinds.Describe(FileKinds.Of(movedTo))}; moved it to {movedTo} and began a fresh log.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The log file {logFile} cannot be opened ({e.Message}); logging to standard error only.");
        }
    }

    private void WriteToFile(string line) => m_file?.WriteLine(line);

    public void Dispose()
    {
        try
        {
            m_file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk at exit: what could be written is written, the rest went to standard error.
        }
        m_file = null;
    }
}
