using System.Runtime.InteropServices;

namespace Gloop.Shell.Texts;

/// <summary>
/// The languages the player's system asks for, most wanted first. On every system the POSIX
/// variables come first, as their order of precedence has it: LC_ALL, then LC_MESSAGES, then
/// LANG (a terminal or a desktop session sets them). Then Windows' display language, or macOS'
/// preferred languages; Linux has no more to ask.
/// </summary>
internal static unsafe class SystemLanguage
{
    /// <summary>The locale names to try, from the process's environment and the system.</summary>
    public static IReadOnlyList<string> Locales() => Locales(Environment.GetEnvironmentVariable, Platform);

    /// <summary>The locale names from these variables, then the platform's own list.</summary>
    public static IReadOnlyList<string> Locales(Func<string, string?> variable, Func<IEnumerable<string>> platform)
    {
        var names = new List<string>();
        foreach (string v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            if (variable(v) is { Length: > 0 } value)
            {
                // The first one set decides, as it does for every program (C and POSIX mean "no language").
                names.Add(value);
                break;
            }
        }
        try
        {
            names.AddRange(platform().Take(8));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // The variables and English remain.
        }
        return names;
    }

    private static IEnumerable<string> Platform()
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowsLanguage() is { } w ? [w] : [];
        }
        return OperatingSystem.IsMacOS() ? MacLanguages() : [];
    }

    // GetUserDefaultLocaleName: "fr-FR", "pt-BR".
    private static string? WindowsLanguage()
    {
        if (!NativeLibrary.TryLoad("kernel32.dll", out nint k) || !NativeLibrary.TryGetExport(k, "GetUserDefaultLocaleName", out nint f))
        {
            return null;
        }
        char* name = stackalloc char[85];
        int n = ((delegate* unmanaged<char*, int, int>)f)(name, 85);
        return n > 1 ? new string(name, 0, n - 1) : null;
    }

    // CFLocaleCopyPreferredLanguages: the languages of System Settings, "pt-BR", "fr-FR", "en".
    private static List<string> MacLanguages()
    {
        var list = new List<string>();
        if (!NativeLibrary.TryLoad("/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation", out nint cf)
            || !NativeLibrary.TryGetExport(cf, "CFLocaleCopyPreferredLanguages", out nint copy)
            || !NativeLibrary.TryGetExport(cf, "CFArrayGetCount", out nint count)
            || !NativeLibrary.TryGetExport(cf, "CFArrayGetValueAtIndex", out nint at)
            || !NativeLibrary.TryGetExport(cf, "CFStringGetCString", out nint text)
            || !NativeLibrary.TryGetExport(cf, "CFRelease", out nint release))
        {
            return list;
        }
        nint array = ((delegate* unmanaged<nint>)copy)();
        if (array == 0)
        {
            return list;
        }
        const uint Utf8 = 0x08000100;
        byte* buffer = stackalloc byte[64];
        long n = Math.Min(((delegate* unmanaged<nint, long>)count)(array), 8);
        for (long i = 0; i < n; i++)
        {
            nint s = ((delegate* unmanaged<nint, long, nint>)at)(array, i);
            if (((delegate* unmanaged<nint, byte*, long, uint, byte>)text)(s, buffer, 64, Utf8) != 0)
            {
                list.Add(Marshal.PtrToStringUTF8((nint)buffer) ?? "");
            }
        }
        ((delegate* unmanaged<nint, void>)release)(array);
        return list;
    }
}
