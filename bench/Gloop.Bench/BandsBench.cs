/*
 * Breaks one meshing run into phases and compares band configurations over interleaved rounds. Run
 * parses the options, builds one field, and makes a Traced side for each thread and band count,
 * plus a serial side for each distinct band count. In a round, each side calls Once to mesh and
 * Read to turn the trace that run left behind into figures, and Round keeps the medians. A trace
 * holds one run only, so Read has to come before the next Once. The table is printed while the
 * sides are alive; the per-band lines come after disposal and use only managed lists.
 */
using System.Diagnostics;
using System.Globalization;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Metaballs.Export;
using MarchingCubes;

namespace Gloop.Bench;

/// <summary>
/// Where the game's mesh stage spends its time on many threads: the band order run on the peer
/// comparison's fields with the bands' trace on (when each band was listed and meshed, and on
/// which thread), interleaved over rounds with the same bands run one after another on the
/// calling thread and with the single job. Per run it reads off the listing phase, the gap to
/// the first band meshing, the meshing phase, the settling, the bands' summed work and the
/// longest band, and the busiest thread's share; the tables give medians of the runs' figures,
/// median and range over the rounds.
/// Options: --case a|wide|big (default wide), --threads LIST (default 8,15), --bands LIST (band
/// counts to try on each thread count; default the game's, <see cref="SurfaceBuffers.BandsFor"/>),
/// --rounds R (default 7), --runs K (default 200).
/// </summary>
public static class BandsBench
{
    /// <summary>Runs the breakdown; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int rounds = 7, runs = 200;
        string which = "wide";
        var threads = new List<int> { 8, Environment.ProcessorCount };
        List<int>? bandCounts = null;
        bool perBand = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // A failed parse leaves 0 in rounds or runs, but control then falls to the last branch
            // and returns 2, so a zero never reaches the loops. Both stay at 1 or more, which the
            // medians need because they index into non-empty arrays.
            if (a == "--rounds" && int.TryParse(next, out rounds) && rounds > 0 || a == "--runs" && int.TryParse(next, out runs) && runs > 0)
            {
                i++;
            }
            else if (a == "--case" && next is "a" or "wide" or "big")
            {
                // Only the three names accepted above get here, and each has an entry in
                // PeerBench.Cases, so the First lookup below finds a match.
                which = next;
                i++;
            }
            else if (a == "--threads" && next is not null && PeerBench.TryThreads(next, out List<int>? list))
            {
                threads = list;
                i++;
            }
            else if (a == "--bands" && next is not null && PeerBench.TryThreads(next, out List<int>? counts))
            {
                bandCounts = counts;
                i++;
            }
            else if (a == "--per-band")
            {
                perBand = true;
            }
            else
            {
                Console.Error.WriteLine($"bands: unknown or incomplete option '{a}' (use --case a|wide|big, --threads 8,15, --bands 16,30, --rounds R, --runs K)");
                return 2;
            }
        }
        SurfaceBench.Preset p = PeerBench.Cases.First(c => c.Name == which);
        SurfaceSettings s = p.Settings;
        SurfaceSnapshot? field = HeadlessSurface.FromLayout(PeerBench.Layout(p), s, out string error);
        if (field is null)
        {
            Console.Error.WriteLine($"bands: case {p.Name}: {error}");
            return 1;
        }
        // Keeps engine log lines from landing in the middle of the printed tables.
        Log.ConsoleEnabled = false;
        Console.WriteLine($"Machine: {SurfaceBench.CpuName()}, {Environment.ProcessorCount} logical cores, .NET {Environment.Version}; load average at start {PeerBench.LoadAverage()}");
        Console.WriteLine($"Case {p.Name}: {p.Resolution}×{p.Resolution}×{p.Layers}; {rounds} rounds of {runs} runs per side, order reversed every round; ms, median of the round medians [lowest–highest round].");
        var sides = new List<Traced>();
        // The baseline surface has a single band and its scheduler a single thread.
        using var single = new RawFieldSurface(field.FieldBytes, s, 1);
        using var one = new JobScheduler(1);
        try
        {
            foreach (int t in threads)
            {
                // An explicit band list is crossed with the thread counts: threads 8,15 with bands
                // 16,30 asks for four sides. Without one, each thread count gets just the count
                // BandsFor picks for it.
                foreach (int b in bandCounts ?? [SurfaceBuffers.BandsFor(t, s.Resolution)])
                {
                    sides.Add(new Traced(field.FieldBytes, s, t, b, serial: false));
                }
            }
            // ToList takes a snapshot before the loop adds to sides; enumerating the live list
            // while adding would throw. Distinct gives one serial side per band count, however
            // many thread counts share it.
            foreach (int b in sides.Select(x => x.Bands).Distinct().ToList())
            {
                sides.Add(new Traced(field.FieldBytes, s, 1, b, serial: true));
            }
            var singleMedians = new List<double>();
            Warm(() => single.Mesh(one, MeshOrder.Bands));
            for (int r = 0; r < rounds; r++)
            {
                // Even rounds time the single job first and odd rounds time it last, so together
                // with the reversed sides an odd round is the exact mirror of an even one. Slow
                // drift in machine speed then doesn't favour whichever side sits at one end.
                if (r % 2 == 0)
                {
                    singleMedians.Add(TimeSingle(single, one, runs));
                }
                // Called as a static method because List's own Reverse works in place and returns
                // nothing.
                foreach (Traced side in r % 2 == 0 ? sides : Enumerable.Reverse(sides))
                {
                    side.Round(runs);
                }
                if (r % 2 == 1)
                {
                    singleMedians.Add(TimeSingle(single, one, runs));
                }
            }
            Console.WriteLine();
            Console.WriteLine($"The single job on the calling thread: {Summary(singleMedians)}");
            Console.WriteLine();
            // After Threads and Bands, the thirteen columns must stay in the order of the array
            // Read returns, since the rows are joined by position.
            Console.WriteLine("| Threads | Bands | run | first listing | listing done | to first mesh | meshing phase | settling | listing work | meshing work | longest band | busiest thread | threads used | settled to done | of the settling, closing |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (Traced side in sides)
            {
                Console.WriteLine($"| {(side.Serial ? "1 (bands in turn)" : side.Threads)} | {side.Bands} | {string.Join(" | ", side.Figures.Select(Summary))} |");
            }
        }
        finally
        {
            foreach (Traced side in sides)
            {
                side.Dispose();
            }
        }
        if (perBand)
        {
            Console.WriteLine();
            Console.WriteLine("Each band's meshing, median of every run of every round (ms), in row order:");
            foreach (Traced side in sides)
            {
                Console.WriteLine($"- {(side.Serial ? "bands in turn" : $"{side.Threads} threads")}, {side.Bands} bands: {string.Join(" ", side.BandMedians().Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))}");
                Console.WriteLine($"  when the 1st, 2nd, ... thread first started meshing a band (median of the runs in which it took part): {string.Join(" ", side.ArrivalMedians().Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))}");
            }
        }
        Console.WriteLine();
        Console.WriteLine($"Load average at the end: {PeerBench.LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Sorts the runs and takes index runs / 2, which for 200 runs is the 101st fastest, the upper
    /// of the two middle values.
    /// </summary>
    private static double TimeSingle(RawFieldSurface single, JobScheduler one, int runs)
    {
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            t[i] = single.Mesh(one, MeshOrder.Bands);
        }
        Array.Sort(t);
        return t[runs / 2];
    }

    /// <summary>
    /// Repeats the action for a third of a second, so that first-run costs such as JIT compilation
    /// stay out of the timed rounds.
    /// </summary>
    private static void Warm(Action run)
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 3;
        while (Stopwatch.GetTimestamp() < until)
        {
            run();
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. With 7 rounds it picks index 3; an
    /// even count gives the upper middle value. The list must not be empty.
    /// </summary>
    private static string Summary(List<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[sorted.Count / 2]:F3} [{sorted[0]:F3}–{sorted[^1]:F3}]");
    }

    // One band configuration, traced: on its own scheduler, or (serial) the bands one after
    // another on the calling thread.
    private sealed unsafe class Traced : IDisposable
    {
        /// <summary>
        /// Must equal the length of the array Read returns and the number of figure columns in the
        /// table.
        /// </summary>
        private const int FigureCount = 13;
        private readonly JobScheduler _jobs;
        private readonly RawFieldSurface _surface;
        private readonly SurfaceSettings _settings;
        /// <summary>
        /// Points at records of TraceStride longs, one per band in band order, followed by one more
        /// at index Bands for the settling. It comes from the surface's buffers and is not freed
        /// here.
        /// </summary>
        private readonly long* _trace;

        public Traced(byte[] field, in SurfaceSettings s, int threads, int bands, bool serial)
        {
            Threads = threads;
            Serial = serial;
            _settings = s;
            _jobs = new JobScheduler(Math.Max(2, threads));
            _surface = new RawFieldSurface(field, s, bands);
            // Read back from the buffers instead of taken from the argument, because this count
            // bounds the walk over the trace and locates the settling record.
            Bands = _surface.Buffers.MeshBandCount;
            _trace = _surface.Buffers.TraceBands();
            for (int f = 0; f < FigureCount; f++)
            {
                Figures.Add([]);
            }
            // Warms through Once alone, without Read, so no warm-up run enters the figures or the
            // per-band lists.
            Warm(() => Once(out _));
        }

        public int Threads { get; }

        public int Bands { get; }

        public bool Serial { get; }

        /// <summary>
        /// Outer index is the figure, inner list holds one median per round.
        /// </summary>
        public List<List<double>> Figures { get; } = [];

        /// <summary>
        /// Meshing times in ms from every measured run, indexed by band. Bands from index 64 on are
        /// not kept here, though they still count in the other figures.
        /// </summary>
        private readonly List<double>[] _perBand = Enumerable.Range(0, 64).Select(_ => new List<double>()).ToArray();

        // Per run, when the k-th thread to take part first started a band (listing or meshing), from scheduling.
        private readonly List<double>[] _arrivals = Enumerable.Range(0, 64).Select(_ => new List<double>()).ToArray();

        /// <summary>
        /// List k grows only in runs where more than k threads took part, so the lists never get
        /// longer with k and the first empty one ends the sequence. If a third thread joined in 50
        /// of 200 runs, its median is over those 50.
        /// </summary>
        public IEnumerable<double> ArrivalMedians() => _arrivals.TakeWhile(l => l.Count > 0).Select(l => l.Order().ElementAt(l.Count / 2));

        public IEnumerable<double> BandMedians() => _perBand.Take(Bands).Select(l => l.Order().ElementAt(l.Count / 2));

        /// <summary>
        /// Takes each figure's median on its own, so the numbers in one row may come from different
        /// runs and need not add up.
        /// </summary>
        public void Round(int runs)
        {
            var perRun = new double[FigureCount][];
            for (int f = 0; f < FigureCount; f++)
            {
                perRun[f] = new double[runs];
            }
            for (int i = 0; i < runs; i++)
            {
                long t0 = Once(out long t1);
                double[] figures = Read(t0, t1);
                for (int f = 0; f < FigureCount; f++)
                {
                    perRun[f][i] = figures[f];
                }
            }
            for (int f = 0; f < FigureCount; f++)
            {
                Array.Sort(perRun[f]);
                Figures[f].Add(perRun[f][runs / 2]);
            }
        }

        /// <summary>
        /// Resets the outputs and sets the order before taking the start stamp, so neither is
        /// timed. Complete blocks until the scheduled work is done, so the trace can be read once
        /// this returns.
        /// </summary>
        private long Once(out long end)
        {
            SurfaceBuffers buffers = _surface.Buffers;
            buffers.ResetMeshOutputs();
            buffers.Order = MeshOrder.Bands;
            long t0 = Stopwatch.GetTimestamp();
            if (Serial)
            {
                buffers.MeshHere(SurfaceBuffers.READ, _settings, withUv: true);
            }
            else
            {
                buffers.ScheduleMesh(_jobs, SurfaceBuffers.READ, _settings, default, withUv: true).Complete();
            }
            end = Stopwatch.GetTimestamp();
            return t0;
        }

        // run, first listing, listing done, to first mesh, meshing phase, settling, listing work, meshing work,
        // longest band, busiest thread's meshing, threads used, settled to done.
        private double[] Read(long t0, long t1)
        {
            const int S = MeshBands.TraceStride;
            int n = Bands;
            long firstList = long.MaxValue, listDone = 0, firstMesh = long.MaxValue, lastMesh = 0, listWork = 0, meshWork = 0, longest = 0;
            // Each band adds at most one new thread, so n slots are enough.
            long* ids = stackalloc long[n];
            long* sums = stackalloc long[n];
            int threadsUsed = 0;
            for (int b = 0; b < n; b++)
            {
                long* e = _trace + b * S;
                firstList = Math.Min(firstList, e[MeshBands.TraceListStart]);
                listDone = Math.Max(listDone, e[MeshBands.TraceListEnd]);
                firstMesh = Math.Min(firstMesh, e[MeshBands.TraceMeshStart]);
                lastMesh = Math.Max(lastMesh, e[MeshBands.TraceMeshEnd]);
                listWork += e[MeshBands.TraceListEnd] - e[MeshBands.TraceListStart];
                long mesh = e[MeshBands.TraceMeshEnd] - e[MeshBands.TraceMeshStart];
                if (b < _perBand.Length)
                {
                    _perBand[b].Add(mesh * 1000.0 / Stopwatch.Frequency);
                }
                // Summed over threads, so it can exceed the meshing phase: eight bands of 0.1 ms
                // spread evenly over four threads make 0.8 ms of work in about 0.2 ms.
                meshWork += mesh;
                longest = Math.Max(longest, mesh);
                int k = 0;
                // Looks the band's thread up among those seen so far; stopping at threadsUsed
                // means it is new and gets the next slot.
                while (k < threadsUsed && ids[k] != e[MeshBands.TraceThread])
                {
                    k++;
                }
                if (k == threadsUsed)
                {
                    ids[threadsUsed] = e[MeshBands.TraceThread];
                    sums[threadsUsed++] = 0;
                }
                sums[k] += mesh;
            }
            // Earliest mesh start per thread, in the same slots as ids; listing times play no
            // part.
            long* first = stackalloc long[n];
            for (int k = 0; k < threadsUsed; k++)
            {
                first[k] = long.MaxValue;
            }
            for (int b = 0; b < n; b++)
            {
                long* e = _trace + b * S;
                for (int k = 0; k < threadsUsed; k++)
                {
                    if (ids[k] == e[MeshBands.TraceThread])
                    {
                        first[k] = Math.Min(first[k], e[MeshBands.TraceMeshStart]);
                    }
                }
            }
            // Sorting drops the link to ids on purpose: entry k becomes the k-th arrival of this
            // run, whichever thread that was. Starts of 40 and 10 ticks put 10 in the first list.
            new Span<long>(first, threadsUsed).Sort();
            for (int k = 0; k < threadsUsed && k < _arrivals.Length; k++)
            {
                _arrivals[k].Add((first[k] - t0) * 1000.0 / Stopwatch.Frequency);
            }
            long busiest = 0;
            for (int k = 0; k < threadsUsed; k++)
            {
                busiest = Math.Max(busiest, sums[k]);
            }
            // The record after the last band reuses the band slots: the listing pair brackets the
            // settling, and the meshing pair its closing part.
            long* settle = _trace + n * S;
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            // Same order as the table's columns. The fourth value would be negative if a band
            // began meshing before the last one was listed, and threadsUsed is a plain count, not
            // a time.
            return
            [
                Ms(t1 - t0), Ms(firstList - t0), Ms(listDone - t0), Ms(firstMesh - listDone), Ms(lastMesh - firstMesh),
                Ms(settle[MeshBands.TraceListEnd] - settle[MeshBands.TraceListStart]),
                Ms(listWork), Ms(meshWork), Ms(longest), Ms(busiest), threadsUsed, Ms(t1 - settle[MeshBands.TraceListEnd]),
                Ms(settle[MeshBands.TraceMeshEnd] - settle[MeshBands.TraceMeshStart]),
            ];
        }

        /// <summary>
        /// Once waits for its work before returning, so no band is still running when the surface
        /// goes. _trace must not be read after this.
        /// </summary>
        public void Dispose()
        {
            _surface.Dispose();
            _jobs.Dispose();
        }
    }
}
