using System.Diagnostics;

namespace Gloop.Tests;

/// <summary>
/// Runs the game executable (built next to the tests) in a window on a private Xvfb display of
/// 1280×720×24, with a home of its own (<see cref="PrivateHome"/>), and returns how it ended.
/// Tests that use it are <see cref="WindowFactAttribute"/> tests, skipped where Xvfb is missing.
/// </summary>
internal static class GameProcess
{
    /// <summary>Runs the game with the arguments and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>Runs the game with extra environment variables and the arguments; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string home = Directory.CreateTempSubdirectory("gloop-e2e-").FullName;
        try
        {
            using IDisposable slot = GameSlots.Take();
            using var server = new XServer(1280, 720);
            // Every run starts from fresh files of its own, never the user's nor another run's.
            ProcessStartInfo start = PrivateHome.Game(home, server.Display, args);
            foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            {
                start.Environment[name] = value;
            }
            using Process p = Process.Start(start)!;
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(GameSlots.Patience))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not exit within {GameSlots.Patience.TotalMinutes:0} minutes");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
