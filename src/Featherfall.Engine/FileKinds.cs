/*
 * Classifies a path by asking the kernel first, with .NET's file attributes as the fallback. Of is
 * the way in: it tries Statx, and when the native function or library cannot be found it sets a
 * flag shared by the whole process, so later calls go straight to FromAttributes. Describe turns
 * the resulting kind into the tail of an error message.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Featherfall.Engine;

/// <summary>
/// Tells what a path is without following a link at its end (lstat). On Linux through statx, whose record has the same
/// layout on every architecture; elsewhere from .NET's file attributes, which know links and folders only.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    /// <summary>
    /// The mode follows 28 bytes of earlier fields: mask, block size, attributes, link count, uid
    /// and gid (4 + 4 + 8 + 4 + 4 + 4).
    /// </summary>
    private const int ModeOffset = 28;
    /// <summary>
    /// The kernel fills a whole 256-byte record, so a smaller buffer would be overrun.
    /// </summary>
    private const int RecordSize = 256;
    private const int NoEntry = 2;
    private const int NotDirectory = 20;
    private const int AccessDenied = 13;

    [SharedByDesign("What the system offers is the same for every thread; a race only asks it once more.")]
    private static bool s_statxMissing = !OperatingSystem.IsLinux();

    public static FileKind Of(string path)
    {
        if (!s_statxMissing)
        {
            try
            {
                return Statx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // This call still gets its answer from the attributes below; an IOException from
                // Statx is not caught and reaches the caller.
                s_statxMissing = true;
            }
        }
        return FromAttributes(path);
    }

    /// <summary>A message part for a path that is not what it should be: "is a folder", "is a link", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "is a folder, not a file",
        FileKind.Link => "is a link, which is not followed",
        FileKind.Fifo => "is a pipe, not a file",
        FileKind.Device => "is a device, not a file",
        FileKind.Socket => "is a socket, not a file",
        FileKind.Denied => "cannot be looked at (permission denied)",
        FileKind.Missing => "does not exist",
        _ => "is a file",
    };

    private static FileKind Statx(string path)
    {
        var record = new byte[RecordSize];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, record) != 0)
        {
            // NotDirectory means a parent in the path is a file, so nothing can exist beneath it.
            return Marshal.GetLastPInvokeError() switch
            {
                NoEntry or NotDirectory => FileKind.Missing,
                AccessDenied => FileKind.Denied,
                var errno => throw new IOException($"{path} cannot be looked at (error {errno})."),
            };
        }
        // The top four bits hold the type, the rest permissions: 0x81A4 (a regular file, octal
        // 644) masks to 0x8000.
        return (BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(ModeOffset)) & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Socket,
        };
    }

    private static FileKind FromAttributes(string path)
    {
        var info = new FileInfo(path);
        try
        {
            // Links are tested first, since Directory.Exists follows them and would report a link
            // to a folder as a folder.
            if (info.LinkTarget is not null) return FileKind.Link;
            if (Directory.Exists(path)) return FileKind.Directory;
            return info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        catch (UnauthorizedAccessException)
        {
            return FileKind.Denied;
        }
    }

    /// <summary>
    /// SetLastError keeps errno for GetLastPInvokeError, which Statx needs to tell missing from
    /// denied.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}
