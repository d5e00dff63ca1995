using Featherfall.Engine;

namespace Featherfall;

/// <summary>
/// One copy of the game per data folder: a lock on <c>featherfall.lock</c> in it, held for the whole run and let go by
/// the system when the process ends however it ends. A second copy on the same folder is turned away with a clear line.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "featherfall.lock";

    private readonly FileStream m_file;

    private DataFolderLock(FileStream file, string? notice)
    {
        m_file = file;
        Notice = notice;
    }

    /// <summary>A line for the log about what stood in the lock file's place, or null.</summary>
    public string? Notice { get; }

    /// <summary>The lock, or null with <paramref name="heldElsewhere"/> set when another copy holds it, or with <paramref name="problem"/> when it could not be taken.</summary>
    public static DataFolderLock? Take(string folder, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var kind = FileKinds.Of(path);
            string? notice = null;
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                var aside = SafeFile.MoveAside(path) ?? throw new IOException($"{path} {FileKinds.Describe(kind)} and cannot be moved aside");
                notice = $"The lock file {path} {FileKinds.Describe(kind)}; moved it to {aside}.";
            }
            // FileShare.None takes an exclusive lock on the file (flock on Unix): the second opener is refused.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), notice);
        }
        catch (IOException e) when (FileKinds.Of(path) == FileKind.Regular && IsSharingViolation(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 /* sharing violation */ or 33 /* lock violation */ or 11 /* would block */;

    public void Dispose() => m_file.Dispose();
}
