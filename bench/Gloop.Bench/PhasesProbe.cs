/*
 * Splits the mesh stage into its band, stitch and copy phases, times each, then times the stage as
 * ScheduleMesh runs it, and prints one line of medians. A StageRunner fills the buffers first, and
 * both measurements in a round work on them. With a single band there is nothing to split, so the
 * mesh job runs directly on the calling thread.
 */
using System.Diagnostics;
using Gloop.Engine.Jobs;
using MarchingCubes;
namespace Gloop.Bench;
internal static class PhasesProbe
{
    public static int Run(string[] args)
    {
        int threads = int.Parse(args[0]);
        using var jobs = new JobScheduler(threads);
        var p = new SurfaceBench.Preset("a", 130, 22f, 5, 61);
        // Any second argument, whatever its text, picks the larger preset.
        if (args.Length > 1) p = new SurfaceBench.Preset("big", 256, 43.3f, 16, 200);
        var s = p.Settings;
        var grid = SurfaceGrid.Create(s);
        using var stages = new StageRunner(s, BenchScene.Layout(p.Balls, p.Size, 1), threads);
        for (int i = 0; i < 50; i++) stages.Run(jobs, 0);
        var b = stages.Buffers;
        // Rows are bands, stitch, copy and whole. With one band, rows 1 and 2 are never written
        // and print as 0.000.
        var t = new double[4][];
        for (int k = 0; k < 4; k++) t[k] = new double[400];
        for (int r = 0; r < 600; r++)
        {
            b.ResetMeshOutputs();
            var mesh = b.MeshJob(SurfaceBuffers.READ, s, SurfaceJobOptions.All, 0.15f);
            var bands = b.BandsForProbe;
            long t0 = Stopwatch.GetTimestamp();
            if (b.MeshBandCount > 1) {
            // Each phase is completed before the next is scheduled, so every pair of stamps
            // encloses one phase.
            jobs.ScheduleEach(new JobMeshBands { Mesh = mesh, Bands = bands }, bands.Count).Complete();
            long t1 = Stopwatch.GetTimestamp();
            jobs.Schedule(new JobStitchBands { Mesh = mesh, Bands = bands }).Complete();
            long t2 = Stopwatch.GetTimestamp();
            jobs.ScheduleEach(new JobCopyBands { Mesh = mesh, Bands = bands }, bands.Count).Complete();
            long t3 = Stopwatch.GetTimestamp();
            // The first 200 of the 600 rounds are warm-up, which leaves the 400 samples each row
            // holds.
            if (r >= 200) { t[0][r-200] = (t1-t0)*1000.0/Stopwatch.Frequency; t[1][r-200]=(t2-t1)*1000.0/Stopwatch.Frequency; t[2][r-200]=(t3-t2)*1000.0/Stopwatch.Frequency; }
            } else { mesh.Execute(); long t1 = Stopwatch.GetTimestamp(); if (r>=200) t[0][r-200]=(t1-t0)*1000.0/Stopwatch.Frequency; }
            // Both measurements write the same mesh outputs, so they are cleared again before the
            // second.
            b.ResetMeshOutputs();
            long a0 = Stopwatch.GetTimestamp();
            b.ScheduleMesh(jobs, SurfaceBuffers.READ, s, default, true).Complete();
            if (r >= 200) t[3][r-200] = Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
        }
        foreach (var x in t) Array.Sort(x);

        Console.WriteLine($"threads {threads} bands {b.MeshBandCount}: bands {t[0][200]:F3} stitch {t[1][200]:F3} copy {t[2][200]:F3} | whole {t[3][200]:F3} (min {t[3][0]:F3}) verts {b.VertexCount} alone {b.LastMeshRanAlone}");
        return 0;
    }
}
