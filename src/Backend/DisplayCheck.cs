using System.Runtime.InteropServices;

namespace Gloop.Backend;

/// <summary>
/// Whether the window can reach a display, asked before anything opens: raylib's window library
/// crashes the process when it finds none. On Linux the window goes through X11 (XWayland on a
/// Wayland desktop), so DISPLAY must name a server this user may connect to. Windows and macOS
/// always have their desktop.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>The one line to show when no display can be reached, or null.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) : null;

    /// <summary>The problem for these values of DISPLAY and WAYLAND_DISPLAY, or null when the X server answers.</summary>
    public static string? X11Problem(string? display, string? wayland)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "Gloop needs a display, and none was found (DISPLAY is not set). Start it from your desktop session; on a machine without a screen, run it under Xvfb: xvfb-run -a ./Gloop"
                : "Gloop opens its window through X11, and this Wayland session has no X server for it (DISPLAY is not set). Install or turn on XWayland, then start the game again.";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return "Gloop needs the X11 client library (libX11.so.6), which is not installed. Install it (Debian and Ubuntu: libx11-6), then start the game again.";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
            {
                return "Gloop could not use the X11 client library (libX11.so.6 lacks XOpenDisplay). Reinstall it (Debian and Ubuntu: libx11-6).";
            }
            nint name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                nint connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
                if (connection == 0)
                {
                    return $"Gloop could not open the display '{display}' (no X server answers there, or this user may not connect to it). Start the game from your desktop session, or set DISPLAY to a display you can use.";
                }
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
                return null;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
