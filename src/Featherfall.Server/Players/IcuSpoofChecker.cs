using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Featherfall.Server.Players;

/// <summary>
/// ICU's spoof checker (Unicode's confusable data and script rules), from the ICU the runtime itself loads for its
/// globalization: the same libraries, found the way the runtime finds them, so no second copy and nothing fetched.
/// ICU's C functions carry their major version in their names (uspoof_getSkeleton_72). One checker serves every
/// request under a lock; names are checked only at sign-up and rename.
/// </summary>
public sealed unsafe class IcuSpoofChecker : IDisposable
{
    // uspoof checks and restriction level, as in uspoof.h.
    private const int RestrictionLevelCheck = 16;
    private const int InvisibleCheck = 32;
    private const int MixedNumbersCheck = 128;
    private const int ModeratelyRestrictive = 0x40000000;
    private const int MaxUnits = 1024;

    private readonly object m_lock = new();
    private readonly nint m_uc;
    private readonly nint m_i18n;
    private readonly delegate* unmanaged<nint, char*, int, nint, int*, int> m_check;
    private readonly delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int> m_skeleton;
    private readonly delegate* unmanaged<char*, int, char*, int, uint, int*, int> m_fold;
    private readonly delegate* unmanaged<nint, void> m_close;
    private nint m_checker;

    private IcuSpoofChecker(nint uc, nint i18n, string suffix)
    {
        m_uc = uc;
        m_i18n = i18n;
        var open = (delegate* unmanaged<int*, nint>)Export(i18n, "uspoof_open", suffix);
        var setChecks = (delegate* unmanaged<nint, int, int*, void>)Export(i18n, "uspoof_setChecks", suffix);
        var setLevel = (delegate* unmanaged<nint, int, void>)Export(i18n, "uspoof_setRestrictionLevel", suffix);
        var setAllowed = (delegate* unmanaged<nint, nint, int*, void>)Export(i18n, "uspoof_setAllowedChars", suffix);
        var setOpen = (delegate* unmanaged<int, int, nint>)Export(uc, "uset_open", suffix);
        var setClose = (delegate* unmanaged<nint, void>)Export(uc, "uset_close", suffix);
        m_check = (delegate* unmanaged<nint, char*, int, nint, int*, int>)Export(i18n, "uspoof_check2", suffix);
        m_skeleton = (delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int>)Export(i18n, "uspoof_getSkeleton", suffix);
        m_fold = (delegate* unmanaged<char*, int, char*, int, uint, int*, int>)Export(uc, "u_strFoldCase", suffix);
        m_close = (delegate* unmanaged<nint, void>)Export(i18n, "uspoof_close", suffix);

        var status = 0;
        m_checker = open(&status);
        Succeeded(status, "uspoof_open");
        setChecks(m_checker, RestrictionLevelCheck | InvisibleCheck | MixedNumbersCheck, &status);
        setLevel(m_checker, ModeratelyRestrictive);
        // Every character may be in a name (the name rules decide which): only scripts, invisibles and digits are judged here.
        var everything = setOpen(0, 0x10FFFF);
        setAllowed(m_checker, everything, &status);
        setClose(everything);
        Succeeded(status, "uspoof_setChecks");
    }

    /// <summary>The checker, or null with the reason when the system's ICU cannot be found or lacks the spoof checker.</summary>
    public static IcuSpoofChecker? TryOpen(out string? error)
    {
        error = null;
        try
        {
            if (Libraries() is not var (uc, i18n, suffix)) throw new DllNotFoundException("no ICU library (libicuuc, libicui18n) could be loaded");
            return new IcuSpoofChecker(uc, i18n, suffix);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            error = $"names cannot be checked for look-alikes: {e.Message} (install ICU, for example libicu72)";
            return null;
        }
    }

    /// <summary>
    /// What the name looks like, case and compatibility forms aside: two names with the same skeleton could be taken
    /// for each other. <paramref name="name"/> is already NFKC and within the name rules.
    /// </summary>
    public string Skeleton(string name)
    {
        var folded = Call(name, (source, length, into, capacity, status) => m_fold(into, capacity, source, length, 0, status), "u_strFoldCase");
        lock (m_lock)
        {
            var skeleton = Call(folded, (source, length, into, capacity, status) => m_skeleton(m_checker, 0, source, length, into, capacity, status),
                "uspoof_getSkeleton");
            return skeleton.Normalize(NormalizationForm.FormKC);
        }
    }

    /// <summary>False when the name mixes scripts that pass for one another, holds invisible sequences or mixes digit systems.</summary>
    public bool Passes(string name)
    {
        var status = 0;
        int failed;
        lock (m_lock)
        {
            fixed (char* text = name) failed = m_check(m_checker, text, name.Length, 0, &status);
        }
        Succeeded(status, "uspoof_check2");
        return failed == 0;
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_checker == 0) return;
            m_close(m_checker);
            m_checker = 0;
        }
    }

    private delegate int Transform(char* source, int length, char* into, int capacity, int* status);

    private static string Call(string input, Transform transform, string function)
    {
        var output = stackalloc char[MaxUnits];
        var status = 0;
        int length;
        fixed (char* source = input) length = transform(source, input.Length, output, MaxUnits, &status);
        Succeeded(status, function);
        return new string(output, 0, Math.Min(length, MaxUnits));
    }

    private static void Succeeded(int status, string function)
    {
        // ICU's warnings are negative, its errors positive.
        if (status > 0) throw new InvalidOperationException($"{function} failed with ICU error {status}");
    }

    private static nint Export(nint library, string name, string suffix) =>
        NativeLibrary.TryGetExport(library, name + suffix, out var address) ? address
            : throw new EntryPointNotFoundException($"ICU has no {name}{suffix}");

    /// <summary>
    /// The ICU libraries and their symbols' suffix: the version the runtime has loaded (it is in the process's map),
    /// else the newest that loads, as the runtime itself probes.
    /// </summary>
    private static (nint Uc, nint I18n, string Suffix)? Libraries()
    {
        _ = "ICU".Normalize(NormalizationForm.FormKC) + CultureInfo.InvariantCulture.CompareInfo.IndexOf("ICU", "c", CompareOptions.IgnoreCase);
        var versions = new List<int>();
        if (OperatingSystem.IsLinux() && File.Exists("/proc/self/maps"))
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf("libicuuc.so.", StringComparison.Ordinal);
                if (at < 0) continue;
                var digits = new string(line[(at + "libicuuc.so.".Length)..].TakeWhile(char.IsAsciiDigit).ToArray());
                if (int.TryParse(digits, CultureInfo.InvariantCulture, out var loaded)) versions.Add(loaded);
            }
        }
        for (var version = 200; version >= 50; version--) versions.Add(version);
        foreach (var version in versions.Distinct())
        {
            if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var uc)) continue;
            if (NativeLibrary.TryLoad($"libicui18n.so.{version}", out var i18n)) return (uc, i18n, $"_{version}");
        }
        return null;
    }
}
