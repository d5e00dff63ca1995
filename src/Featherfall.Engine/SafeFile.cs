using System.Security.Cryptography;

namespace Featherfall.Engine;

/// <summary>
/// File operations that never leave half a file, never delete the player's data and never act through what is not a
/// plain file: only regular files are read (up to a size cap) and replaced; a link, pipe, device or folder at the path
/// is refused with an <see cref="IOException"/> that says what it is, and left as it is.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadCapped(string path, int maxBytes)
    {
        RequireRegular(path, allowMissing: false);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        using var bytes = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = stream.Read(chunk)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > maxBytes) throw new IOException($"{path} is larger than {maxBytes} bytes.");
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a fresh temporary file beside <paramref name="path"/>, flushes it to disk and
    /// renames it over <paramref name="path"/>, which must be missing or a regular file. With
    /// <paramref name="ownerOnly"/>, the file is made readable and writable by its owner only (mode 0600) from the
    /// moment it exists, so a secret in it is never readable by others.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) => WriteAtomically(path, bytes, [], ownerOnly);

    /// <summary>Writes <paramref name="head"/> followed by <paramref name="body"/> atomically, as above, without joining them first.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (folder is null || name.Length == 0) throw new IOException($"{path} is a folder, not a file.");
        RequireRegular(full, allowMissing: true);
        Directory.CreateDirectory(folder);
        // A fresh name made with O_EXCL: nothing planted at it beforehand is followed.
        var temp = Path.Combine(folder, $".{name}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6))}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(head);
                stream.Write(body);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Makes <paramref name="folder"/>, one of the game's own folders, a real folder: a link, file or pipe in its place
    /// is moved aside (a link is never followed out of the data folder). Returns a line for the log when something was
    /// moved, else null; throws when the folder cannot be made.
    /// </summary>
    public static string? PrepareFolder(string folder, string what)
    {
        var kind = FileKinds.Of(folder);
        string? moved = null;
        if (kind is not (FileKind.Missing or FileKind.Directory))
        {
            var aside = MoveAside(folder) ?? throw new IOException($"{folder} {FileKinds.Describe(kind)} and cannot be moved aside");
            moved = $"The {what} {folder} {FileKinds.Describe(kind)}; moved it to {aside}.";
        }
        Directory.CreateDirectory(folder);
        return moved;
    }

    /// <summary>Throws unless <paramref name="path"/> is a regular file (or missing, when that is allowed).</summary>
    public static void RequireRegular(string path, bool allowMissing)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Regular || (allowMissing && kind == FileKind.Missing)) return;
        if (kind == FileKind.Denied) throw new UnauthorizedAccessException($"{path} {FileKinds.Describe(kind)}.");
        throw new IOException($"{path} {FileKinds.Describe(kind)}.");
    }

    /// <summary>
    /// Renames a bad file (or whatever stands where the file should be) to <c>name.corrupt-&lt;timestamp&gt;</c> beside
    /// it, and each companion <c>name&lt;suffix&gt;</c> that exists to <c>name.corrupt-&lt;timestamp&gt;&lt;suffix&gt;</c>,
    /// so they keep belonging together. Returns the new path, or null if the file could not be moved.
    /// </summary>
    public static string? MoveAside(string path, params ReadOnlySpan<string> companionSuffixes)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        var moved = false;
        if (FileKinds.Of(path) != FileKind.Missing)
        {
            if (!TryMove(path, aside)) return null;
            moved = true;
        }
        foreach (var suffix in companionSuffixes)
            if (FileKinds.Of(path + suffix) != FileKind.Missing) moved |= TryMove(path + suffix, aside + suffix);
        return moved ? aside : null;
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            // A link is renamed itself, never what it points at; .NET moves a link to a folder as a folder.
            var kind = FileKinds.Of(from);
            if (kind == FileKind.Directory || (kind == FileKind.Link && Directory.Exists(from))) Directory.Move(from, to);
            else File.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
