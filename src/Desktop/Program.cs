using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop;

/// <summary>
/// The desktop entry point. With no command it opens the game window; commands run headless
/// tools (<c>mesh</c> exports the metaball surface of a ball layout, <c>sounds</c> writes the
/// game's sounds as WAV files).
/// </summary>
public static class Program
{
    /// <summary>Runs the game or a command; returns the process exit code.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            return RunCommand(args[0], args[1..]);
        }
        FileLogSink? logFile = OpenLogFile(args);
        try
        {
            Log.Info("Gloop starting; settings at {0}", UserPaths.SettingsFile(args));
            return GameLauncher.Run(args);
        }
        finally
        {
            // Detached before it closes, so lines logged while the game shuts down go to the console.
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    private static FileLogSink? OpenLogFile(string[] args)
    {
        string path = UserPaths.LogFile(args);
        try
        {
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Log file '{0}' could not be opened ({1}); logging to the console only", path, e.Message);
            return null;
        }
    }

    private static int RunCommand(string name, string[] args)
    {
        try
        {
            return Dispatch(name, args);
        }
        catch (Exception e)
        {
            // The last resort: a command never ends in a stack trace. The tests treat this line as a fault.
            Console.Error.WriteLine($"{name}: unexpected error ({e.GetType().Name}: {e.Message}); please report it");
            return 1;
        }
    }

    private static int Dispatch(string name, string[] args)
    {
        switch (name)
        {
            case "mesh":
                return Commands.MeshCommand.Run(args);
            case "solve":
                return Commands.SolveCommand.Run(args);
            case "levels":
                return Commands.LevelsCommand.Run(args);
            case "sounds":
                return Commands.SoundsCommand.Run(args);
            default:
                Console.Error.WriteLine($"Unknown command '{name}'. Commands: levels, mesh, solve, sounds");
                return 2;
        }
    }
}
