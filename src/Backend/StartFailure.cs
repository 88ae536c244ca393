using System.Diagnostics;
using System.Runtime.InteropServices;
using Gloop.Engine.Diagnostics;

namespace Gloop.Backend;

/// <summary>
/// Tells the player why the game cannot start: the line goes to the log (and so to the
/// terminal), and where no terminal shows it (the Windows program has no console; a macOS app
/// opened from the Finder writes to nowhere) into a message box as well.
/// </summary>
public static unsafe class StartFailure
{
    /// <summary>Logs the line as an error and shows it in a message box where the terminal is not seen.</summary>
    public static void Report(string line)
    {
        Log.Error(line);
        try
        {
            if (OperatingSystem.IsWindows() && !Console.IsErrorRedirected && NoConsole())
            {
                WindowsMessageBox(line);
            }
            else if (OperatingSystem.IsMacOS() && Console.IsErrorRedirected && Console.IsOutputRedirected && Environment.GetEnvironmentVariable("TERM") is null)
            {
                MacAlert(line);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // The line is in the log; a box that cannot be shown changes nothing.
        }
    }

    private static bool NoConsole() =>
        NativeLibrary.TryLoad("kernel32.dll", out nint k) && NativeLibrary.TryGetExport(k, "GetConsoleWindow", out nint f) && ((delegate* unmanaged<nint>)f)() == 0;

    private static void WindowsMessageBox(string line)
    {
        if (!NativeLibrary.TryLoad("user32.dll", out nint user32) || !NativeLibrary.TryGetExport(user32, "MessageBoxW", out nint box))
        {
            return;
        }
        const uint IconError = 0x10;
        fixed (char* text = line)
        fixed (char* title = "Gloop")
        {
            ((delegate* unmanaged<nint, char*, char*, uint, int>)box)(0, text, title, IconError);
        }
    }

    private static void MacAlert(string line)
    {
        var info = new ProcessStartInfo("/usr/bin/osascript") { UseShellExecute = false };
        info.ArgumentList.Add("-e");
        info.ArgumentList.Add("on run argv\ndisplay alert \"Gloop cannot start\" message (item 1 of argv) as critical\nend run");
        info.ArgumentList.Add(line);
        using Process? p = Process.Start(info);
        p?.WaitForExit(TimeSpan.FromMinutes(10));
    }
}
