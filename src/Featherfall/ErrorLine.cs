using System.Runtime.InteropServices;
using System.Text;

namespace Featherfall;

/// <summary>
/// One line to standard error that never throws: a closed or full stderr must not turn an error into a crash, and
/// neither must a process short of file descriptors, where the console itself cannot start (its assembly cannot even
/// be loaded): the line then goes to descriptor 2 directly, or nowhere.
/// </summary>
public static class ErrorLine
{
    public static void Write(string line)
    {
        try
        {
            ToConsole(line);
        }
        catch (Exception)
        {
            // Whatever the console failed on (Win32Exception, FileNotFoundException, ...), the raw write needs nothing more.
            WriteRaw(line);
        }
    }

    // A method of its own, so that loading the console's assembly happens inside the try above, not when Write is compiled.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ToConsole(string line)
    {
        Console.Error.WriteLine(line);
        Console.Error.Flush();
    }

    private static void WriteRaw(string line)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var done = 0;
            // Bounded: a descriptor that takes nothing twice in a row is given up on.
            for (var tries = 0; done < bytes.Length && tries < 2;)
            {
                var n = write(2, ref bytes[done], bytes.Length - done);
                if (n > 0) done += (int)n;
                else tries++;
            }
        }
        catch (Exception)
        {
            // Nothing can be written; the exit code says the rest.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);
}
