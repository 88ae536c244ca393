using System.Diagnostics;
using System.Numerics;
using Gloop.Bots;
using Gloop.Editor;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay.LevelData;
using Gloop.Services;

namespace Gloop.Bench;

/// <summary>
/// The level editor beside its solver. First the solver's verdict on every shipped level (all
/// its sequences, with the route and its tightest place), timed on this thread: what a designer
/// waits for after an edit. Then the editor's main-thread frame on the largest level while one
/// of its blobs is dragged every frame, so every frame is a new level that the loader checks
/// and the solver is asked about: the frame's median, p95 and worst step beside how many
/// verdicts came back meanwhile, the frames paced at 60 a second as in the window. Drawing is
/// the window's and is not in these figures.
/// Options: --frames N (default 600), --runs N (verdicts timed per level, default 5).
/// </summary>
public static class EditorBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int frames = 600, runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0;
            switch (args[i])
            {
                case "--frames" when ok: frames = int.Parse(args[++i]); break;
                case "--runs" when ok: runs = int.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"editor: unknown option '{args[i]}' (use --frames N, --runs N with N > 0)");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
        var judge = new SolverJudge();
        Console.WriteLine("level                 blobs  verdict ms (median of runs, min-max)");
        foreach (LevelDefinition level in catalog.Levels)
        {
            var ms = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                long t = Stopwatch.GetTimestamp();
                judge.Judge(level, default);
                ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            ms.Sort();
            Console.WriteLine(FormattableString.Invariant($"{level.Source,-22}{level.Blobs.Count,6}  {ms[ms.Count / 2],8:0.0} ({ms[0]:0.0}-{ms[^1]:0.0})"));
        }

        LevelDefinition largest = catalog.Levels.MaxBy(l => l.Blobs.Count)!;
        string path = Path.Combine(LevelCatalog.DefaultDirectory, largest.Source);
        // Side by side, interleaved: the editor with its solver and the same editor without one.
        for (int round = 0; round < 3; round++)
        {
            foreach (bool solver in new[] { true, false })
            {
                Console.WriteLine(Frames(path, frames, solver));
            }
        }
        return 0;
    }

    private static string Frames(string path, int frames, bool solver)
    {
        var publisher = new PublisherOptions { Config = new QZConfig(), Adverts = new ScriptedAdverts(1), Analytics = new RecordingAnalytics() };
        using World world = EditorWorld.Create(path, publisher, null, null, null, false, out EditorSession? session, out string error, judge: solver)
            ?? throw new InvalidOperationException(error);
        var item = new EditorItem(EditorItemKind.Blob, 0);
        Vector2 home = session!.Document.PlaceOf(item);
        session.Document.Snap = false;
        // Warm up (the scene's first frames, the first verdict), then frames paced at 60 a second.
        for (int f = 0; f < 60; f++)
        {
            world.Step(Dt);
        }
        session.Solver.Settle(TimeSpan.FromSeconds(30));
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var steps = new double[frames];
        int verdicts = 0, lastVerdict = session.Solver.VerdictVersion;
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < f * Dt)
            {
                Thread.Sleep(1);
            }
            // A small circle around the blob's place: every frame another level, mostly a valid one.
            session.Document.Move(item, home + new Vector2(MathF.Cos(f * 0.05f), MathF.Sin(f * 0.05f)) * 0.3f);
            long t = Stopwatch.GetTimestamp();
            world.Step(Dt);
            steps[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (session.Solver.VerdictVersion != lastVerdict)
            {
                lastVerdict = session.Solver.VerdictVersion;
                verdicts++;
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gen2 = GC.CollectionCount(2) - gen2;
        Array.Sort(steps);
        return FormattableString.Invariant($"{(solver ? "with the solver   " : "without a solver ")} {Path.GetFileName(path)}, a blob dragged every frame, {frames} frames: step median {steps[frames / 2]:0.000} ms, p95 {steps[frames * 95 / 100]:0.000}, p99 {steps[frames * 99 / 100]:0.000}, worst {steps[^1]:0.000}; {verdicts} verdicts came back; {gen0} collections, {gen2} full");
    }
}
