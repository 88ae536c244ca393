using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Metaballs.Export;
using MarchingCubes;

namespace Gloop.Bench;

/// <summary>
/// The surface's mesh stage against VTK's flying-edges filter (vtkFlyingEdges3D, normals on,
/// Debian's python3-vtk9) on the identical field file, side by side in one run. For each case it
/// builds the field with the generator from a fixed layout, writes it to a temporary file, starts
/// one long-lived peer process per thread count (VTK fixes its thread count once per process) and
/// keeps our side warm in this process; then it runs rounds in which every side and thread count
/// times its runs once, the order reversed every round, and reports per side the median of the
/// round medians with their range, and the ratios of the goals with their range within the
/// rounds. Our side runs in both orders: the game's band order, which the goals are read off, and
/// the export's plain order. Preset a also times the whole frame of the generator (World.Step:
/// balls, ball grid, distance, field and mesh jobs, upload) on every thread count, interleaved
/// the same way. --sweep adds the whole frame over grid sizes and ball counts.
/// Options: --rounds R (default 9), --runs K (runs per round and side, default 200),
/// --threads LIST (default 1,8,all cores), --case a|wide|big (default all three), --sweep,
/// --python PATH (default /usr/bin/python3, the interpreter Debian's python3-vtk9 installs into),
/// --fields DIR (also keeps each case's field file there, for profiling the mesh command on it).
/// </summary>
public static class PeerBench
{
    internal static readonly SurfaceBench.Preset[] Cases =
    [
        new("a", 130, 22f, 5, 61),
        new("wide", 256, 43.3f, 8, 200),
        new("big", 256, 43.3f, 16, 200),
    ];

    /// <summary>Runs the comparison; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int rounds = 9, runs = 200;
        bool sweep = false;
        string? only = null;
        string python = "/usr/bin/python3";
        string? keep = null;
        var threads = new List<int> { 1, 8, Environment.ProcessorCount };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            if (a == "--rounds" && int.TryParse(next, out rounds) && rounds > 0 || a == "--runs" && int.TryParse(next, out runs) && runs > 0)
            {
                i++;
            }
            else if (a == "--threads" && next is not null && TryThreads(next, out List<int>? list))
            {
                threads = list;
                i++;
            }
            else if (a == "--case" && next is "a" or "wide" or "big")
            {
                only = next;
                i++;
            }
            else if (a == "--python" && next is not null)
            {
                python = next;
                i++;
            }
            else if (a == "--fields" && next is not null && Directory.Exists(next))
            {
                keep = next;
                i++;
            }
            else if (a == "--sweep")
            {
                sweep = true;
            }
            else
            {
                Console.Error.WriteLine($"peer: unknown or incomplete option '{a}' (use --rounds R, --runs K, --threads 1,8,15, --case a|wide|big, --sweep, --python PATH, --fields DIR)");
                return 2;
            }
        }
        threads = threads.Distinct().Order().ToList();
        string script = Path.Combine(AppContext.BaseDirectory, "Peer", "flying_edges.py");
        if (!File.Exists(script))
        {
            Console.Error.WriteLine($"peer: {script} is missing (it is copied next to the bench on build)");
            return 1;
        }
        Log.ConsoleEnabled = false;
        Console.WriteLine($"Machine: {SurfaceBench.CpuName()}, {Environment.ProcessorCount} logical cores, .NET {Environment.Version}; load average at start {LoadAverage()}");
        Console.WriteLine($"{rounds} rounds, {runs} runs per side and round, order reversed every round; ms, median of the round medians [lowest–highest round].");
        foreach (SurfaceBench.Preset p in Cases)
        {
            if (only is not null && only != p.Name)
            {
                continue;
            }
            int code = Compare(p, threads, rounds, runs, python, script, keep);
            if (code != 0)
            {
                return code;
            }
        }
        if (sweep)
        {
            Sweep(runs);
        }
        Console.WriteLine();
        Console.WriteLine($"Load average at the end: {LoadAverage()}");
        return 0;
    }

    private static int Compare(SurfaceBench.Preset p, List<int> threads, int rounds, int runs, string python, string script, string? keep)
    {
        SurfaceSettings s = p.Settings;
        BallLayout layout = Layout(p);
        SurfaceSnapshot? field = HeadlessSurface.FromLayout(layout, s, out string error);
        if (field is null)
        {
            Console.Error.WriteLine($"peer: case {p.Name}: {error}");
            return 1;
        }
        string path = Path.Combine(Path.GetTempPath(), $"gloop-peer-{p.Name}-{Environment.ProcessId}.bin");
        File.WriteAllBytes(path, field.FieldBytes);
        if (keep is not null)
        {
            string kept = Path.Combine(keep, $"peer-{p.Name}-{p.Resolution}x{p.Resolution}x{p.Layers}.bin");
            File.WriteAllBytes(kept, field.FieldBytes);
            Console.WriteLine($"field of case {p.Name}: {kept} (mesh --field {kept} --resolution {p.Resolution} --size {p.Size.ToString(CultureInfo.InvariantCulture)} --layers {p.Layers})");
        }
        var sides = new List<Side>();
        try
        {
            foreach (int t in threads)
            {
                sides.Add(new PeerSide(python, script, path, s, t));
            }
            foreach (int t in threads)
            {
                sides.Add(new OurSide(field.FieldBytes, s, t, MeshOrder.Bands));
            }
            foreach (int t in threads)
            {
                sides.Add(new OurSide(field.FieldBytes, s, t, MeshOrder.Plain));
            }
            if (p.Name == "a")
            {
                foreach (int t in threads)
                {
                    sides.Add(new FrameSide(p, t));
                }
            }
            for (int r = 0; r < rounds; r++)
            {
                IEnumerable<Side> order = r % 2 == 0 ? sides : Enumerable.Reverse(sides);
                foreach (Side side in order)
                {
                    side.Medians.Add(side.Time(runs));
                }
            }
            Report(p, field, sides, threads);
        }
        finally
        {
            foreach (Side side in sides)
            {
                side.Dispose();
            }
            File.Delete(path);
        }
        return 0;
    }

    private static void Report(SurfaceBench.Preset p, SurfaceSnapshot field, List<Side> sides, List<int> threads)
    {
        Console.WriteLine();
        Console.WriteLine($"### {p.Name}: {p.Resolution}×{p.Resolution}×{p.Layers}, {p.Balls} balls, ours {field.Positions.Length} vertices / {field.Indices.Length / 3} triangles, {sides.OfType<PeerSide>().First().Counts}");
        Console.WriteLine();
        Console.WriteLine("| Side | Threads | ms |");
        Console.WriteLine("|---|---|---|");
        foreach (Side side in sides)
        {
            Console.WriteLine($"| {side.Name} | {side.Threads} | {Summary(side.Medians)} |");
        }
        PeerSide PeerOn(int t) => sides.OfType<PeerSide>().First(x => x.Threads == t);
        OurSide OursOn(int t) => sides.OfType<OurSide>().First(x => x.Threads == t && x.Order == MeshOrder.Bands);
        int peerBestAt = threads.MinBy(t => Median(PeerOn(t).Medians));
        int oursBestAt = threads.MinBy(t => Median(OursOn(t).Medians));
        Console.WriteLine();
        Console.WriteLine("Ratios: of the medians above, and [lowest–highest] of the same ratio within each round.");
        Console.WriteLine();
        Console.WriteLine("| Ratio | Value | Goal |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| ours best ({oursBestAt} threads) / peer best ({peerBestAt} threads) | {Ratio(OursOn(oursBestAt), PeerOn(peerBestAt))} | ≤ 0.75 |");
        if (threads.Contains(1))
        {
            Console.WriteLine($"| ours on 1 thread / peer on 1 thread | {Ratio(OursOn(1), PeerOn(1))} | ≤ 0.75 |");
        }
        List<FrameSide> frames = sides.OfType<FrameSide>().ToList();
        if (frames.Count > 0)
        {
            FrameSide frame = frames.MinBy(f => Median(f.Medians))!;
            Console.WriteLine($"| our whole frame, best ({frame.Threads} threads) / peer's extraction, best | {Ratio(frame, PeerOn(peerBestAt))} | ≤ 1.5 |");
        }
    }

    // The ratio of two sides' medians, and its range over the rounds (both timed in each round).
    private static string Ratio(Side ours, Side peer)
    {
        double[] perRound = ours.Medians.Zip(peer.Medians, (a, b) => a / b).ToArray();
        return Invariant($"{Median(ours.Medians) / Median(peer.Medians):F2} [{perRound.Min():F2}–{perRound.Max():F2}]");
    }

    // The whole frame over grids of 1, 2 and 4 times the cells of preset a at the same ball
    // density, and over 4 to 16 times the balls on preset a's grid.
    private static void Sweep(int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"### Whole frame on {Environment.ProcessorCount} threads: cells and balls");
        Console.WriteLine();
        Console.WriteLine("| Grid | Balls | Cells | Vertices | ms | µs per 1,000 cells | µs per 1,000 vertices |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        // In the first three rows the cell width stays near 0.169 (22 / 130, 31.1 / 184, 44 / 260)
        // while the cells go from 84,500 to 169,280 to 338,000 and the balls double with them. The
        // last three keep the grid fixed and change only the balls.
        SurfaceBench.Preset[] grid =
        [
            new("a", 130, 22f, 5, 61), new("2a", 184, 31.1f, 5, 122), new("4a", 260, 44f, 5, 244),
            new("a 15", 130, 22f, 5, 15), new("a 240", 130, 22f, 5, 240), new("a 960", 130, 22f, 5, 960),
        ];
        foreach (SurfaceBench.Preset p in grid)
        {
            // Disposed at the end of each pass, so the threads of one row are gone before the next
            // row is timed.
            using var side = new FrameSide(p, Environment.ProcessorCount);
            var medians = new List<double>();
            // The sweep has its own fixed five rounds; --rounds has no effect here, while --runs
            // does.
            for (int r = 0; r < 5; r++)
            {
                medians.Add(side.Time(runs));
            }
            double ms = Median(medians);
            long cells = (long)p.Resolution * p.Resolution * p.Layers;
            // The factor 1e6 turns ms into µs and one cell into a thousand: 0.5 ms over 84,500
            // cells prints 5.92. Math.Max keeps an empty surface from dividing by zero. The vertex
            // count is that of the last frame, while the time is a median over many.
            Console.WriteLine(Invariant($"| {p.Resolution}×{p.Resolution}×{p.Layers} | {p.Balls} | {cells} | {side.Vertices} | {Summary(medians)} | {ms * 1e6 / cells:F2} | {ms * 1e6 / Math.Max(1, side.Vertices):F1} |"));
        }
    }

    internal static BallLayout Layout(SurfaceBench.Preset p)
    {
        var json = new StringBuilder("[");
        System.Numerics.Vector3[] centres = BenchScene.Layout(p.Balls, p.Size, 1);
        for (int i = 0; i < centres.Length; i++)
        {
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"x\": {centres[i].X:R}, \"z\": {centres[i].Z:R}, \"radius\": 0.5, \"color\": {i % 3}}}");
        }
        return BallLayout.Parse(json.Append(']').ToString(), "bench layout", out _)!;
    }

    internal static bool TryThreads(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<int>? list)
    {
        list = [];
        foreach (string part in text.Split(','))
        {
            if (!int.TryParse(part, out int t) || t < 1)
            {
                list = null;
                return false;
            }
            list.Add(t);
        }
        return list.Count > 0;
    }

    internal static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order. An even count takes the upper of
    /// the two middle values (index 2 of 4), and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Summary(List<double> values) => Invariant($"{Median(values):F3} [{values.Min():F3}–{values.Max():F3}]");

    /// <summary>
    /// Taking a FormattableString puts off the formatting until the culture is given, so the
    /// numbers print with a decimal point on any machine.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts the caller's array in place, which suits the callers here because each passes an array
    /// made for that one call.
    /// </summary>
    private static double MedianOf(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>
    /// One contestant in the rounds. Setup and warm-up belong in the constructor, since Compare
    /// builds all sides before the first round and whatever Time measures goes into the results.
    /// Threads is also the key by which Report finds a side.
    /// </summary>
    private abstract class Side : IDisposable
    {
        public abstract string Name { get; }

        public abstract int Threads { get; }

        /// <summary>
        /// Holds one entry per round, added by the caller of Time rather than by Time itself.
        /// </summary>
        public List<double> Medians { get; } = [];

        /// <summary>The median of <paramref name="runs"/> timed runs, ms.</summary>
        public abstract double Time(int runs);

        public abstract void Dispose();
    }

    // One VTK process at a fixed thread count, fed "run K" lines.
    private sealed class PeerSide : Side
    {
        private readonly Process _process;
        private readonly int _threads;

        public PeerSide(string python, string script, string field, in SurfaceSettings s, int threads)
        {
            _threads = threads;
            var start = new ProcessStartInfo(python)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // The script receives these by position, so their order is part of its interface. The
            // cell width is derived as Size / Resolution, and ArgumentList takes care of quoting,
            // so paths with spaces stay whole.
            foreach (string a in new[] { script, field, $"{s.Resolution}", $"{s.Layers}", Invariant($"{s.Size / s.Resolution:R}"), Invariant($"{s.CellHeight:R}"), $"{s.IsoLevel}", $"{threads}" })
            {
                start.ArgumentList.Add(a);
            }
            _process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {python}");
            // Blocks until the peer prints its first line, which keeps process start-up out of the
            // timed rounds. A null means its output closed before it wrote anything, for example
            // because the interpreter exited at once.
            string? ready = _process.StandardOutput.ReadLine();
            if (ready is null || !ready.StartsWith("ready", StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"the VTK peer did not start (is python3-vtk9 installed for {python}?)");
            }
        }

        public override string Name => "VTK flying edges, normals on";

        public override int Threads => _threads;

        public string Counts { get; private set; } = "";

        public override double Time(int runs)
        {
            _process.StandardInput.WriteLine($"run {runs}");
            _process.StandardInput.Flush();
            // One request gets exactly one reply line. Word 1 is the median and words 3 and 4 are
            // the counts, so a reply of fewer than five words throws, and Compare's finally block
            // then cleans up. The time is the peer's own figure, so the pipe traffic is not timed
            // here.
            string[] words = (_process.StandardOutput.ReadLine() ?? "").Split(' ');
            Counts = $"VTK {words[3]} points / {words[4]} triangles";
            return double.Parse(words[1], CultureInfo.InvariantCulture);
        }

        public override void Dispose()
        {
            try
            {
                _process.StandardInput.WriteLine("quit");
                _process.StandardInput.Flush();
                // Waits at most five seconds for the peer to leave. The finally block releases the
                // process handle even when writing to a peer that has already gone throws.
                _process.WaitForExit(5000);
            }
            finally
            {
                _process.Dispose();
            }
        }
    }

    // Our mesh stage (texture coordinates included) on the same field, on its own scheduler: the
    // calling thread and n − 1 workers, so on one thread the stage runs here, as the peer's does.
    // In band order as the game meshes its frames, or in the plain order the export writes.
    private sealed class OurSide : Side
    {
        private readonly JobScheduler _jobs;
        private readonly RawFieldSurface _surface;

        public OurSide(byte[] field, in SurfaceSettings s, int threads, MeshOrder order)
        {
            Order = order;
            _jobs = new JobScheduler(threads);
            _surface = new RawFieldSurface(field, s, SurfaceBuffers.BandsFor(threads, s.Resolution));
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 3;
            while (Stopwatch.GetTimestamp() < until)
            {
                _surface.Mesh(_jobs, Order);
            }
        }

        public MeshOrder Order { get; }

        public override string Name => Order == MeshOrder.Bands ? "ours, the game's mesh stage (band order)" : "ours, the export's mesh stage (plain order)";

        public override int Threads => _jobs.ThreadCount;

        public override double Time(int runs)
        {
            var t = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                t[i] = _surface.Mesh(_jobs, Order);
            }
            return MedianOf(t);
        }

        public override void Dispose()
        {
            // The surface is released before the scheduler that ran its jobs.
            _surface.Dispose();
            _jobs.Dispose();
        }
    }

    // The generator's whole frame in a world of its own, the balls wandering.
    private sealed class FrameSide : Side
    {
        private readonly JobScheduler _jobs;
        private readonly BenchScene _scene;
        /// <summary>
        /// Runs on through the warm-up and all Time calls, so the balls continue along their
        /// circles instead of starting over: the first timed frame is number 60.
        /// </summary>
        private int _frame;

        public FrameSide(SurfaceBench.Preset p, int threads)
        {
            _jobs = new JobScheduler(threads);
            _scene = new BenchScene(p.Resolution, p.Size, p.Layers, p.Balls, _jobs);
            for (int i = 0; i < 60; i++)
            {
                _scene.Frame(_frame++);
            }
        }

        public override string Name => "ours: whole frame (World.Step)";

        public override int Threads => _jobs.ThreadCount;

        public int Vertices => _scene.Vertices;

        public override double Time(int runs)
        {
            var t = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                // The timed span covers moving the balls as well as the world step, since Frame
                // does both.
                long t0 = Stopwatch.GetTimestamp();
                _scene.Frame(_frame++);
                t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            return MedianOf(t);
        }

        public override void Dispose()
        {
            // The scene's world was built on this scheduler, so the scene must go first.
            _scene.Dispose();
            _jobs.Dispose();
        }
    }
}
