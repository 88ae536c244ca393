/*
 * Measures the metaball surface over a grid of presets and thread counts and prints a table row
 * for each pair. Run reads the options, then opens one job scheduler per pair and passes it to the
 * measuring methods. MeasureStages and MeasureWarm each drive a StageRunner of their own, while
 * MeasureWholeFrame drives a BenchScene. All three run unrecorded warm-up frames first and reduce
 * their samples by sorting them and picking an index.
 */
using System.Diagnostics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Bench;

/// <summary>
/// The metaball surface pipeline on three presets, single-threaded and on all cores: each stage
/// timed on its own (scheduled and completed alone) and the whole frame as the generator runs
/// it (stages overlapped), with vertex and triangle counts. Prints a markdown table.
/// Options: --frames N (measured frames, default 300), --preset a|b|c (default all),
/// --threads N (a job thread count to measure besides 1 and all cores), --warm (the mesh stage
/// alone over one fixed field, again and again), --other-work MS (also time frames in which MS
/// milliseconds of other main-thread work run while the jobs do, as in a game frame).
/// </summary>
public static class SurfaceBench
{
    internal sealed record Preset(string Name, int Resolution, float Size, int Layers, int Balls)
    {
        /// <summary>The default field values on this grid, with every vertex a 16-bit index can name.</summary>
        public SurfaceSettings Settings => new() { Resolution = Resolution, Size = Size, Layers = Layers, MaxVerticesCount = ushort.MaxValue };
    }

    /// <summary>
    /// Size / Resolution is about 0.169 in all three (22 / 130, 43.3 / 256, 86.6 / 512), so the
    /// presets grow the field at a constant spacing and their rows compare scale, not detail. Keep
    /// that ratio when adding one.
    /// </summary>
    private static readonly Preset[] Presets =
    [
        new("a", 130, 22f, 5, 61),
        new("b", 256, 43.3f, 8, 100),
        new("c", 512, 86.6f, 16, 800),
    ];

    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int frames = 300;
        bool warm = false;
        double otherWork = 0;
        string? only = null;
        // A `--threads` value is inserted between these two, so 4 on a 16-core machine gives 1, 4,
        // 16. Distinct later drops repeats, for instance when the value equals the core count.
        var threadCounts = new List<int> { 1, Environment.ProcessorCount };
        for (int i = 0; i < args.Length; i++)
        {
            // The `++i` inside the condition consumes the option's value, so the loop's own
            // increment moves on to the next option. Zero and negative counts are refused, which
            // keeps the sample arrays non-empty for the median lookups.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int f) && f > 0)
            {
                frames = f;
            }
            else if (args[i] == "--warm")
            {
                warm = true;
            }
            else if (args[i] == "--other-work" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out double ms) && ms > 0)
            {
                otherWork = ms;
            }
            else if (args[i] == "--preset" && i + 1 < args.Length)
            {
                only = args[++i];
            }
            else if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out int t) && t > 0)
            {
                threadCounts.Insert(1, t);
            }
            else
            {
                Console.Error.WriteLine($"surface: unknown option '{args[i]}' (use --frames N, --preset a|b|c, --threads N, --warm, --other-work MS)");
                return 2;
            }
        }
        // Log lines on the console would break up the markdown table.
        Log.ConsoleEnabled = false;
        Console.WriteLine($"Machine: {CpuName()}, {Environment.ProcessorCount} logical cores, .NET {Environment.Version}, {Environment.OSVersion}");
        Console.WriteLine($"Frames measured per row: {frames} (after {Warmup(frames)} warm-up frames); times are medians in ms, p95 in brackets for the whole frame.");
        Console.WriteLine();
        Console.WriteLine("| Preset | Threads | Distance | Field | Mesh with uv | Upload | Stages summed | Whole frame (p95) | Vertices | Triangles | Cut at capacity |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        // Rows of the second table wait here, because the first table's rows are printed as they
        // are measured.
        var overlapped = new List<string>();
        foreach (Preset p in Presets)
        {
            if (only is not null && only != p.Name)
            {
                continue;
            }
            foreach (int threads in threadCounts.Distinct())
            {
                // Disposed at the end of each pass, so the schedulers of two thread counts never
                // exist at once.
                using var scheduler = new JobScheduler(threads);
                StageTimes stages = MeasureStages(p, frames, scheduler, threads);
                if (warm)
                {
                    double mesh = MeasureWarm(p, frames, scheduler, threads);
                    Console.WriteLine($"same field again, preset {p.Name}, {threads} threads: mesh stage {mesh:F3} ms");
                    // Skips the table row and the whole-frame runs, so `--other-work` has no
                    // effect together with `--warm`.
                    continue;
                }
                (double median, double p95) = MeasureWholeFrame(p, frames, scheduler, 0);
                Console.WriteLine($"| {p.Name}: {p.Resolution}×{p.Resolution}×{p.Layers}, {p.Balls} balls | {threads} | {stages.Distance:F3} | {stages.Field:F3} | {stages.Mesh:F3} | {stages.Upload:F3} | {stages.Sum:F3} | {median:F3} ({p95:F3}) | {stages.Vertices} | {stages.Triangles} | {(stages.Cut ? "yes" : "no")} |");
                if (otherWork > 0)
                {
                    (double m, double q) = MeasureWholeFrame(p, frames, scheduler, otherWork);
                    // The last column subtracts the fixed work from the frame time: a 6.2 ms frame
                    // with 5 ms of other work shows 1.2 ms added by the surface.
                    overlapped.Add($"| {p.Name} | {threads} | {m:F3} ({q:F3}) | {m - otherWork:F3} ({q - otherWork:F3}) |");
                }
            }
        }
        if (overlapped.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"With {otherWork:0.###} ms of other main-thread work in each frame, running while the jobs do:");
            Console.WriteLine();
            Console.WriteLine("| Preset | Threads | Frame (p95) | Added by the surface (p95) |");
            Console.WriteLine("|---|---|---|---|");
            overlapped.ForEach(Console.WriteLine);
        }
        return 0;
    }

    /// <summary>
    /// Half the measured frames but at least 60: 300 gives 150, while 40 gives 60.
    /// </summary>
    private static int Warmup(int frames) => Math.Max(60, frames / 2);

    private static (double Median, double P95) MeasureWholeFrame(Preset p, int frames, JobScheduler scheduler, double otherWorkMs)
    {
        var scene = new BenchScene(p.Resolution, p.Size, p.Layers, p.Balls, scheduler, otherWorkMs);
        var times = new double[frames];
        for (int i = 0; i < Warmup(frames); i++)
        {
            scene.Frame(i);
        }
        // Frame numbers start again at 0, so measuring begins with the numbers the warm-up already
        // ran.
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Frame(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        scene.Dispose();
        Array.Sort(times);
        // With 300 sorted samples these are indexes 150 and 285. The factor is below 1, so the p95
        // index stays inside the array even for a single frame.
        return (times[frames / 2], times[(int)(frames * 0.95)]);
    }

    private static StageTimes MeasureStages(Preset p, int frames, JobScheduler scheduler, int threads)
    {
        using var stages = new StageRunner(p.Settings, BenchScene.Layout(p.Balls, p.Size, 1), threads);
        for (int i = 0; i < Warmup(frames); i++)
        {
            stages.Run(scheduler, i);
        }
        // One row per entry of StageRunner.Run's result, in its order: distance, field, mesh,
        // upload, sum.
        var samples = new double[5][];
        for (int k = 0; k < 5; k++)
        {
            samples[k] = new double[frames];
        }
        for (int i = 0; i < frames; i++)
        {
            double[] t = stages.Run(scheduler, i);
            for (int k = 0; k < 5; k++)
            {
                samples[k][i] = t[k];
            }
        }
        // Sorts the stage's samples in place, which unpairs them from the other stages' frames.
        // The sum's figure is therefore the median of per-frame sums and need not equal the four
        // stage medians added up.
        double Median(int k)
        {
            Array.Sort(samples[k]);
            return samples[k][frames / 2];
        }
        // The vertex and triangle counts and the cut flag describe the last measured frame only,
        // not a median.
        return new StageTimes(Median(0), Median(1), Median(2), Median(3), Median(4), stages.Vertices, stages.Triangles, stages.Cut);
    }

    // The same field meshed again and again: the mesh stage's own cost.
    private static double MeasureWarm(Preset p, int frames, JobScheduler scheduler, int threads)
    {
        using var stages = new StageRunner(p.Settings, BenchScene.Layout(p.Balls, p.Size, 1), threads);
        // One full run fills the field that every later RunMesh reads; without it there would be
        // nothing to mesh.
        stages.Run(scheduler, 0);
        var mesh = new double[frames];
        for (int i = 0; i < Warmup(frames); i++)
        {
            stages.RunMesh(scheduler);
        }
        for (int i = 0; i < frames; i++)
        {
            mesh[i] = stages.RunMesh(scheduler);
        }
        Array.Sort(mesh);
        return mesh[frames / 2];
    }

    internal static string CpuName()
    {
        try
        {
            // ReadLines is lazy, so reading stops at the first matching line. A line such as
            // "model name : X" yields "X". A missing file raises an IOException and ends, like a
            // file without such a line, in the fallback name.
            foreach (string line in File.ReadLines("/proc/cpuinfo"))
            {
                if (line.StartsWith("model name", StringComparison.Ordinal))
                {
                    return line[(line.IndexOf(':') + 1)..].Trim();
                }
            }
        }
        catch (IOException)
        {
        }
        return "unknown CPU";
    }

    private sealed record StageTimes(double Distance, double Field, double Mesh, double Upload, double Sum, int Vertices, int Triangles, bool Cut);
}
