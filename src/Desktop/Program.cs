using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;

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
        // A file that reaches the size limit fails its write (and says so) instead of ending the game.
        SafeFile.IgnoreFileSizeSignal();
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            return RunCommand(args[0], args[1..]);
        }
        if (args.Contains("--version"))
        {
            Console.WriteLine(BuildInfo.Describe());
            return 0;
        }
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // The whole command line is read and checked before the log opens: a refused one creates
        // and appends nothing.
        LaunchOptions? options = GameLauncher.Check(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        FileLogSink? logFile = OpenLogFile(UserPaths.LogFile(options));
        try
        {
            Log.Info("{0} starting; settings at {1}", BuildInfo.Describe(), UserPaths.SettingsFile(options));
            return GameLauncher.Run(options, logOnConsoleOnly: logFile is null);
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

    private static FileLogSink? OpenLogFile(string path)
    {
        try
        {
            // A log grown large over many runs is kept as the older one; the run begins a new log.
            string? older = FileLogSink.KeepIfLarge(path);
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            if (older is not null)
            {
                Log.Info("The log had grown past {0}: it is kept as '{1}' and this one begun anew", SafeFile.Size(FileLogSink.MaxBytesKept), older);
            }
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The analytics live beside the log: without its folder they are not kept this run,
            // which this one line says for both (the analytics say nothing more).
            bool noFolder = !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)));
            Log.Warning("Log file '{0}' could not be opened ({1}); logging to the console only{2}", path, SafeFile.Reason(e, "", path),
                noFolder ? ", and no analytics are kept this run" : "");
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
        if (args is ["--help"] or ["-h"] && CommandUsage(name) is { } usage)
        {
            Console.WriteLine(usage);
            return 0;
        }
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

    private static string? CommandUsage(string name) => name switch
    {
        "mesh" => Commands.MeshCommand.Usage,
        "solve" => Commands.SolveCommand.Usage,
        "sounds" => Commands.SoundsCommand.Usage,
        _ => null,
    };
}
