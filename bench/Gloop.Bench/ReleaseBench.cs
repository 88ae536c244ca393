/*
 * Compares published builds of the game by running each one as a child process and reading its
 * figures from the text it prints. Run checks the arguments and owns a temporary folder that holds
 * all unpacked builds and home folders; Measure unpacks, collects samples and prints one table row
 * per form. StartUp and FrameTime differ in their arguments and in the line they look for, and
 * both launch the program through Play. One index ties a form to its program path and its four
 * sample lists, so these collections must keep the same order. The two patterns near the end must
 * match the wording of the game's log lines, or the run stops with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gloop.Bench;

/// <summary>
/// Release archives side by side: each NAME=ARCHIVE (a .tar.gz that <c>bash .ci/release</c>
/// built, one publish form each) is unpacked once; then, round after round with the forms'
/// order turned each round, every form starts in a window on one private Xvfb with a fresh home
/// folder, and the time from starting the process to its "First frame drawn" line is taken from
/// outside. Every round also plays level 1 with the route bot for --frames frames
/// (<c>--bench-frames</c>) and reads the game's mean frame time. Prints the archive and unpacked
/// sizes and each figure's min / median / max, with the load average before and after.
/// Options: --rounds N (default 7), --frames N (default 600).
/// </summary>
public static partial class ReleaseBench
{
    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int rounds = 7, frames = 600;
        var forms = new List<(string Name, string Archive)>();
        for (int i = 0; i < args.Length; i++)
        {
            // Checks the following argument before an option consumes it. A missing, non-numeric
            // or non-positive value, as in "--rounds 0", fails the case guard and falls to the
            // default branch, which finds no '=' and returns 2.
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0;
            switch (args[i])
            {
                case "--rounds" when ok: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when ok: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    // Splits at the first '=', so the path may contain more of them:
                    // "a=/x/b=c.tar.gz" gives the name "a" and the path "/x/b=c.tar.gz". An index
                    // of 0 would mean an empty name, and -1 no '=' at all.
                    int eq = args[i].IndexOf('=');
                    if (eq <= 0 || !File.Exists(args[i][(eq + 1)..]))
                    {
                        Console.Error.WriteLine($"release: '{args[i]}' is not NAME=ARCHIVE.tar.gz of an existing archive (options: --rounds N, --frames N)");
                        return 2;
                    }
                    forms.Add((args[i][..eq], Path.GetFullPath(args[i][(eq + 1)..])));
                    break;
            }
        }
        if (forms.Count == 0)
        {
            Console.Error.WriteLine("release: give at least one NAME=ARCHIVE.tar.gz");
            return 2;
        }
        string root = Directory.CreateTempSubdirectory("gloop-release-bench-").FullName;
        try
        {
            return Measure(forms, rounds, frames, root);
        }
        finally
        {
            // Also runs when Measure throws; by then Measure's own using has stopped the X server.
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Measure(List<(string Name, string Archive)> forms, int rounds, int frames, string root)
    {
        var programs = new List<string>();
        foreach ((string name, string archive) in forms)
        {
            string into = Path.Combine(root, name);
            Directory.CreateDirectory(into);
            Exec("tar", "-xzf", archive, "-C", into);
            // Finds the program at whatever depth the archive puts it. Single throws unless
            // exactly one file has this name, so an unexpected archive layout stops the run before
            // any timing.
            programs.Add(Directory.GetFiles(into, "Gloop", SearchOption.AllDirectories).Single());
        }
        Console.WriteLine($"Machine: {Environment.ProcessorCount} logical cores; load average {LevelBench.LoadAverage()} before.");
        using var xvfb = new Xvfb();
        var start = forms.Select(_ => new List<double>()).ToArray();
        var own = forms.Select(_ => new List<double>()).ToArray();
        var frame = forms.Select(_ => new List<double>()).ToArray();
        var simulation = forms.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < forms.Count; k++)
            {
                // Rotates the order so that no form keeps the same place: with three forms, round
                // 0 runs 0, 1, 2 and round 1 runs 1, 2, 0. Samples are stored under f, not k, so
                // they stay with their form.
                int f = (k + r) % forms.Count;
                (double outside, double inside) = StartUp(programs[f], xvfb.Display, root);
                start[f].Add(outside);
                own[f].Add(inside);
            }
            for (int k = 0; k < forms.Count; k++)
            {
                int f = (k + r) % forms.Count;
                (double whole, double sim) = FrameTime(programs[f], xvfb.Display, root, frames);
                frame[f].Add(whole);
                simulation[f].Add(sim);
            }
        }
        Console.WriteLine($"{rounds} rounds, forms in turn; load average {LevelBench.LoadAverage()} after.");
        Console.WriteLine();
        Console.WriteLine("| form | archive (MB) | unpacked (MB) | start to first frame, outside (ms) | as the game logs it (ms) | frame in level 1, bot playing (ms) | of which simulation and surface jobs (ms) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int f = 0; f < forms.Count; f++)
        {
            double archive = new FileInfo(forms[f].Archive).Length / 1e6;
            // The home folders lie beside the form folders under root, so they do not count here.
            double unpacked = Directory.GetFiles(Path.Combine(root, forms[f].Name), "*", SearchOption.AllDirectories).Sum(p => new FileInfo(p).Length) / 1e6;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {forms[f].Name} | {archive:F1} | {unpacked:F1} | {Range(start[f], "F0")} | {Range(own[f], "F0")} | {Range(frame[f], "F2")} | {Range(simulation[f], "F2")} |"));
        }
        return 0;
    }

    // Median with the min and max beside it.
    private static string Range(List<double> v, string format)
    {
        // The list is never empty, because rounds is at least 1 and a failed run throws instead of
        // adding nothing. The middle index is 3 of 7 samples; for an even count it is the upper of
        // the two middle ones, such as index 4 of 8.
        double[] s = [.. v.Order()];
        return string.Create(CultureInfo.InvariantCulture, $"{s[s.Length / 2].ToString(format, CultureInfo.InvariantCulture)} ({s[0].ToString(format, CultureInfo.InvariantCulture)}–{s[^1].ToString(format, CultureInfo.InvariantCulture)})");
    }

    private static (double Outside, double Inside) StartUp(string program, string display, string root)
    {
        // A negative value means the line has not been seen yet; it makes the callback keep only
        // the first match and lets the check after Play detect a run without one.
        double outside = -1, inside = -1;
        // Started before Play, so the outside figure also covers creating the home folder and
        // launching the process.
        var clock = Stopwatch.StartNew();
        string output = Play(program, display, root, line =>
        {
            if (outside < 0 && FirstFrame().Match(line) is { Success: true } m)
            {
                outside = clock.Elapsed.TotalMilliseconds;
                inside = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }, "--frames", "1");
        if (outside < 0)
        {
            throw new InvalidOperationException($"{program} drew no first frame:\n{output}");
        }
        return (outside, inside);
    }

    // The mean frame and the mean of its simulation and surface-job parts (the managed code's share; the drawing is the software renderer's).
    private static (double Frame, double Simulation) FrameTime(string program, string display, string root, int frames)
    {
        // Level, bot and seed are the same for every form, so the builds are compared on the same
        // setup.
        string output = Play(program, display, root, _ => { }, "--level", "1", "--bot", "--autostart", "--seed", "7", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture));
        Match m = FrameReport().Match(output);
        if (!m.Success)
        {
            throw new InvalidOperationException($"{program} printed no frame report:\n{output}");
        }
        double Number(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        // Group 3 is the whole frame, groups 1 and 2 are its parts: simulation 1.20, surface jobs
        // 0.80 and frame 6.50 give (6.50, 2.00).
        return (Number(3), Number(1) + Number(2));
    }

    // Runs the game with a home folder of its own; each line of its standard output goes to onLine as it comes.
    private static string Play(string program, string display, string root, Action<string> onLine, params string[] args)
    {
        string home = Directory.CreateDirectory(Path.Combine(root, "home-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Drops the inherited environment, so the caller's own display and settings variables
            // do not reach the game; only the three set below do.
            info.Environment.Clear();
            info.Environment["HOME"] = home;
            info.Environment["PATH"] = "/usr/bin:/bin";
            info.Environment["DISPLAY"] = display;
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }
            var all = new System.Text.StringBuilder();
            using Process p = Process.Start(info)!;
            // Error output is read and discarded. Without a reader, a full pipe could block the
            // game while this thread waits on standard output.
            p.ErrorDataReceived += (_, e) => { };
            p.BeginErrorReadLine();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                onLine(line);
                all.AppendLine(line);
            }
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
            }
            // The exit code is not consulted; callers judge the run by whether their line is in
            // this text.
            return all.ToString();
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Runs a tool to its end and throws on a non-zero exit code. Arguments go through
    /// ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static void Exec(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info)!;
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode})");
        }
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// All three figures must stand on one line in this order, since '.' does not match a line
    /// break. The trailing "(median" picks the frame figure that is followed by its median.
    /// </summary>
    [GeneratedRegex(@"simulation ([0-9.]+) ms .*surface jobs ([0-9.]+) ms .*frame ([0-9.]+) ms \(median")]
    private static partial Regex FrameReport();

    // A private X server for the whole run.
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _server;

        public Xvfb()
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server chooses a free display number itself and writes it to
            // its standard output, so no number has to be fixed here.
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }
            _server = Process.Start(info)!;
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginErrorReadLine();
            // Blocks until the server reports its number, which it does once it is ready for
            // clients; "99" becomes ":99". No game may start before this.
            Display = ":" + _server.StandardOutput.ReadLine();
        }

        public string Display { get; }

        public void Dispose()
        {
            _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
