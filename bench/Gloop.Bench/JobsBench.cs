/*
 * Measures what scheduling costs around the mesh stage and prints one markdown table row per case.
 * Run reads the options, builds a single scheduler and hands closures to Row, which calls each one
 * repeatedly and prints its median and minimum. The first two rows fill a shared native array
 * through a trivial parallel job; the last two time a StageRunner's mesh stage on a field left
 * alone or rewritten before each sample. Because the rows share the scheduler, its threads stay
 * alive from one case to the next.
 */
using System.Diagnostics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace Gloop.Bench;

/// <summary>
/// What the job threads cost around the surface pipeline: waking workers for a light parallel
/// job the size of the field job, and the mesh stage on a field met again or just rewritten.
/// Options: --threads N (default 8), --runs N (measured runs per row, default 400).
/// </summary>
public static class JobsBench
{
    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int threads = 8, runs = 400;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out int t) && t > 0)
            {
                threads = t;
            }
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0)
            {
                runs = r;
            }
            else
            {
                Console.Error.WriteLine($"jobs: unknown option '{args[i]}' (use --threads N, --runs N)");
                return 2;
            }
        }
        using var scheduler = new JobScheduler(threads);
        Console.WriteLine($"{threads} job threads, {runs} runs a row; ms, median (min)");
        Console.WriteLine();
        Console.WriteLine("| Case | Time |");
        Console.WriteLine("|---|---|");

        var output = new NativeArray<int>(84_500, Allocator.Persistent);
        Row("84,500 light items in batches of 32, workers still spinning", runs, () => Time(() => scheduler.Schedule(new LightJob { Out = output }, output.Length, 32).Complete()));
        Row("the same after a 2 ms pause (workers asleep)", runs, () =>
        {
            // The sleep happens before Time starts its clock, so the sample includes waking the
            // workers but not the pause.
            Thread.Sleep(2);
            return Time(() => scheduler.Schedule(new LightJob { Out = output }, output.Length, 32).Complete());
        });
        // Each sample waits on Complete, so no job can still be writing to the array when its
        // memory is released.
        output.Dispose();

        var preset = new SurfaceBench.Preset("a", 130, 22f, 5, 61);
        using var stages = new StageRunner(preset.Settings, BenchScene.Layout(preset.Balls, preset.Size, 1), threads);
        for (int i = 0; i < 100; i++)
        {
            stages.Run(scheduler, i);
        }
        Row("preset a mesh stage, same field again", runs, () => stages.RunMesh(scheduler));
        Row("preset a mesh stage, the field just rewritten by all threads", runs, () =>
        {
            // The time of the rewrite is dropped; the sample is only what RunMesh returns.
            stages.RefreshField(scheduler);
            return stages.RunMesh(scheduler);
        });
        return 0;
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Row(string name, int runs, Func<double> sample)
    {
        var t = new double[runs];
        // Warm-up: a quarter of the run count is sampled and discarded, 100 calls for the default
        // 400.
        for (int i = 0; i < runs / 4; i++)
        {
            sample();
        }
        for (int i = 0; i < runs; i++)
        {
            t[i] = sample();
        }
        Array.Sort(t);
        Console.WriteLine($"| {name} | {t[runs / 2]:F3} ({t[0]:F3}) |");
    }

    private struct LightJob : IJobParallelFor
    {
        public NativeArray<int> Out;

        public void Execute(int i) => Out[i] = i * 3;
    }
}
