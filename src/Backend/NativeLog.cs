using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gloop.Engine.Diagnostics;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Keeps the native libraries' own messages off the terminal: raylib's trace log (and through it
/// GLFW's and miniaudio's) and ALSA's error printer go into the game's log at debug level, where
/// a problem report finds them. While the window opens, a GLFW error that raylib would go on past
/// into a crash (no display, no OpenGL 3.3, no OpenGL at all) ends the game instead with one line
/// that says what is wrong and what to do. Main thread.
/// </summary>
public static unsafe class NativeLog
{
    // GLFW's error codes after which raylib cannot open its window.
    private const int GlfwApiUnavailable = 0x10006;
    private const int GlfwVersionUnavailable = 0x10007;
    private const int GlfwFormatUnavailable = 0x10009;
    private const int GlfwPlatformUnavailable = 0x1000E;

    private static bool s_installed;
    private static Action<string>? s_listener;
    private static bool s_opening;
    private static Action<string>? s_fatal;

    /// <summary>Routes raylib's trace log and ALSA's errors into the log at debug level (once per process).</summary>
    public static void Install()
    {
        if (s_installed)
        {
            return;
        }
        s_installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        SilenceAlsa();
    }

    /// <summary>
    /// Runs a raylib call with <paramref name="listener"/> hearing every message it logs (a probe
    /// that learns from raylib's answer, such as the gamepad's rumble).
    /// </summary>
    public static void Listen(Action call, Action<string> listener)
    {
        Install();
        s_listener = listener;
        try
        {
            call();
        }
        finally
        {
            s_listener = null;
        }
    }

    /// <summary>
    /// Runs raylib's window opening; a GLFW error that means the window cannot be opened calls
    /// <paramref name="fatal"/> with the line to show (which must end the process: raylib would
    /// crash once it returns).
    /// </summary>
    public static void WhileOpening(Action open, Action<string> fatal)
    {
        Install();
        s_fatal = fatal;
        s_opening = true;
        try
        {
            open();
        }
        finally
        {
            s_opening = false;
            s_fatal = null;
        }
    }

    /// <summary>The line to show for a GLFW error met while the window opens, or null when raylib goes on past it.</summary>
    public static string? WindowProblem(int code, string description) => code switch
    {
        GlfwPlatformUnavailable => $"Gloop could not reach a display ({description}). Start it from your desktop session; on a machine without a screen, run it under Xvfb: xvfb-run -a ./Gloop",
        GlfwVersionUnavailable or GlfwFormatUnavailable => $"Gloop needs OpenGL 3.3, which this graphics driver does not offer ({description}). Update the graphics driver; on a machine without a graphics card, install Mesa's software renderer (Debian and Ubuntu: libgl1-mesa-dri).",
        GlfwApiUnavailable => $"Gloop could not load OpenGL ({description}). Install the graphics driver's OpenGL library (Debian and Ubuntu: libgl1 libglx-mesa0 libgl1-mesa-dri).",
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        string message;
        try
        {
            message = Logging.GetLogMessage((nint)text, (nint)args);
        }
        catch (Exception)
        {
            message = new string(text);
        }
        Log.Debug("raylib: " + message);
        s_listener?.Invoke(message);
        if (s_opening && s_fatal is { } fatal && GlfwError(message) is { } line)
        {
            fatal(line);
        }
    }

    // raylib reports GLFW errors as "GLFW: Error: <code> Description: <text>".
    private static string? GlfwError(string message)
    {
        const string Head = "GLFW: Error: ";
        const string Mid = " Description: ";
        if (!message.StartsWith(Head, StringComparison.Ordinal))
        {
            return null;
        }
        int mid = message.IndexOf(Mid, StringComparison.Ordinal);
        if (mid < 0 || !int.TryParse(message.AsSpan(Head.Length, mid - Head.Length), out int code))
        {
            return null;
        }
        return WindowProblem(code, message[(mid + Mid.Length)..].Trim());
    }

    // ALSA prints every failed lookup of a sound card to the terminal (dozens of lines on a
    // machine without one) unless a handler takes them. miniaudio loads the same libasound.so.2,
    // so a handler set here serves it. The handler is variadic in C; its named arguments arrive
    // as those of a plain function.
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint set))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        Log.Debug($"ALSA: {Text(file)}:{line} ({Text(function)}) {Text(format)} [error {error}]");
    }

    private static string Text(sbyte* s) => s == null ? "" : new string(s);
}
