using System.Runtime.InteropServices;
using System.Text;

namespace Featherfall;

/// <summary>The environment as the bytes the system holds, which .NET's strings cannot always carry.</summary>
public static class RawEnvironment
{
    private const int MaxLength = 128 * 1024;

    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Whether variable <paramref name="name"/> is set to bytes that are not UTF-8.</summary>
    public static bool IsNotUtf8(string name)
    {
        if (OperatingSystem.IsWindows()) return false;
        var value = getenv(name);
        if (value == 0) return false;
        var bytes = new List<byte>();
        // Bounded by the system's own limit on one variable's length.
        for (var i = 0; i < MaxLength; i++)
        {
            var b = Marshal.ReadByte(value, i);
            if (b == 0) break;
            bytes.Add(b);
        }
        try
        {
            s_strict.GetCharCount(bytes.ToArray());
            return false;
        }
        catch (DecoderFallbackException)
        {
            return true;
        }
    }

    [DllImport("libc")]
    private static extern nint getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
