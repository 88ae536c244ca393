using System.Diagnostics;
using System.Numerics;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay.LevelData;
using Gloop.Shell.Scene;

namespace Gloop.Bench;

/// <summary>
/// The simulation of a level frame on the main thread: the largest shipped level (the player
/// and 60 blobs with navigation agents and contact triggers), its routines and contacts, the
/// flow controller, everything but the surface jobs and drawing. The bot first gathers a tail
/// of blobs, then the player circles with it while the rest drift. Several rounds, each a fresh
/// world; prints the median and p95 of the whole step per round and the bytes allocated.
/// Options: --frames N (measured per round, default 600), --rounds N (default 5).
/// </summary>
public static class LevelBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int frames = 600, rounds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0;
            switch (args[i])
            {
                case "--frames" when ok: frames = int.Parse(args[++i]); break;
                case "--rounds" when ok: rounds = int.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"level: unknown option '{args[i]}' (use --frames N, --rounds N with N > 0)");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
        LevelDefinition? level = catalog.Levels.OrderByDescending(l => l.Blobs.Count).FirstOrDefault();
        if (level is null)
        {
            Console.Error.WriteLine("level: no level found in " + LevelCatalog.DefaultDirectory);
            return 1;
        }
        Console.WriteLine($"Machine: {Environment.ProcessorCount} logical cores, .NET {Environment.Version}; load average {LoadAverage()}.");
        Console.WriteLine($"Level '{level.Name}' ({level.Source}): player + {level.Blobs.Count} blobs; {frames} measured frames per round after the bot's gathering and 240 warm-up frames.");
        Console.WriteLine();
        Console.WriteLine("| Round | Step median (ms) | Step p95 (ms) | Bytes per frame | Following | Contacts |");
        Console.WriteLine("|---|---|---|---|---|---|");
        var medians = new List<double>();
        for (int r = 1; r <= rounds; r++)
        {
            (double median, double p95, double bytes, int following, int contacts) = Round(level, frames, (ulong)r);
            medians.Add(median);
            Console.WriteLine($"| {r} | {median:F3} | {p95:F3} | {bytes:F0} | {following} | {contacts} |");
        }
        medians.Sort();
        Console.WriteLine();
        Console.WriteLine($"Median of the rounds: {medians[medians.Count / 2]:F3} ms (range {medians[0]:F3}–{medians[^1]:F3} ms).");
        return 0;
    }

    private static (double Median, double P95, double Bytes, int Following, int Contacts) Round(LevelDefinition level, int frames, ulong seed)
    {
        using var world = new World(new WorldOptions { Seed = seed });
        GameBoot.Install(world, LevelCatalog.Of([level]), autoStart: true);
        world.Scenes.Load(LevelScene.SceneName);
        LevelAttempt attempt = LevelAttempt.Of(world);
        attempt.Surface!.Enabled = false; // the surface has its own benchmark
        world.Step(Dt);
        SolverRoute route = LevelSolver.Solve(level, attempt.Player!.metaballColors);
        RouteBot bot = world.CreateObject("Bot").AddComponent<RouteBot>();
        bot.Attempt = attempt;
        bot.Route = route;
        for (int i = 0; i < 60 * 20 && bot.LegsDone < 20; i++)
        {
            world.Step(Dt);
        }
        bot.Driving = false;
        var stick = attempt.Joystick!;
        int frame = 0;
        void Circle()
        {
            float a = frame++ * 0.02f;
            stick.Override = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.6f;
            world.Step(Dt);
        }
        for (int i = 0; i < 240; i++)
        {
            Circle();
        }
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Circle();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Array.Sort(times);
        int following = attempt.Spawner!.blobs.Count(b => b.Follow);
        return (times[frames / 2], times[(int)(frames * 0.95)], bytes, following, world.Physics.ContactCount);
    }

    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
