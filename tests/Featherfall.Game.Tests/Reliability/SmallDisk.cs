using System.Diagnostics;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A small tmpfs mounted for one test, so a write can really run out of space. Needs root and mount.</summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("featherfall-disk-").FullName;
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        Assert.True(code == 0, "mount failed: " + error);
    }

    public string Path { get; }

    /// <summary>Fills what is left of the disk with one file and returns its path.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full: what was written stays.
        }
        return filler;
    }

    /// <summary>Mounts the disk again read-only: from now on every write fails, even root's.</summary>
    public void MakeReadOnly()
    {
        var (code, error) = Run("mount", "-o", "remount,ro", Path);
        Assert.True(code == 0, "remount failed: " + error);
    }

    /// <summary>Root can mount a tmpfs here (Linux only).</summary>
    public static bool Possible => OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/bin/mount");

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static (int Code, string Error) Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }
}
