/*
 * Builds argument lists from a case number and checks what the program makes of them. The game
 * test hands each list to LaunchOptions.Parse and LaunchChecks.Problem and starts no game, while
 * the tool test runs Program.Main inside the test process and watches its exit code, output and
 * files. GameLine and ToolLine draw the random lists, mostly through Value, and the two Good
 * tables supply the lines that must work. These helpers name files and folders in _dir, so a test
 * has to create them before its first case. The cases of a test share that folder and run one
 * after another, because the tool test compares its entries before and after each case.
 */
using System.Globalization;
using Gloop.Desktop;
using Gloop.Engine.IO;
using Gloop.Engine.Mathematics;
using Gloop.Shell.Scene;
using Gloop.Tests.Commands;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Command lines made of the program's flags and values, wrong ones among them (unknown flags,
/// missing and bad values, "=" forms, paths into files and folders): the window's flags either
/// give one error line or options whose every value is usable; the headless commands (solve,
/// mesh, sounds, an unknown one) exit with 0, 1 or 2, say why when not 0, and a failed mesh run
/// leaves no file behind. Every tenth case is a good line instead, which must be read (the
/// game's flags) or succeed (the tools).
/// </summary>
[Collection(nameof(ConsoleRedirect))]
public sealed class CommandLineFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// GameLine and ToolLine pick from this table by index, each entry equally likely. The last row
    /// holds near misses of the flag syntax, and "--help=1" can even become "--help=1=NaN" when
    /// GameLine joins a value to it.
    /// </summary>
    private static readonly string[] Flags =
    [
        "--scene", "--level", "--bot", "--headless", "--no-surface", "--record", "--replay", "--frames", "--dt", "--screenshot", "--bench-frames",
        "--width", "--height", "--look", "--demo", "--stop-after-clicks", "--settings", "--log", "--seed", "--ab-sample", "--stats", "--trace-settings",
        "--stop-on-log", "--screenshot-on-log", "--dev", "--autostart", "--guides-report", "--edit",
        "--foo", "-x", "--", "---frames", "--Frames", "frames", "--help=1",
    ];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the two tests never see each
    /// other's files here.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-cli-").FullName;

    // Where a line that reaches the game (not a tool) keeps its log and settings: never the
    // user's files, and outside the folder whose entries the tool cases compare.
    private readonly string _home = Directory.CreateTempSubdirectory("gloop-cli-home-").FullName;

    /// <summary>
    /// xUnit calls this after each test, passed or failed. The recursive delete removes a-link.png
    /// as a link and does not follow it.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_home, recursive: true);
    }

    /// <summary>
    /// Each case ends in one of two ways: a refusal, whose message is checked, or accepted options,
    /// which must then hold every rule below. Nothing is launched, so a rule missed by the parser
    /// and the checks shows up here as a failed assertion.
    /// </summary>
    [Fact]
    public void EveryGameCommandLineGivesOneErrorOrUsableOptions()
    {
        // The kind checks below look at the real file system, so the FIFO, the link and the
        // folders must exist before the first line is read.
        MakeHostilePaths();
        int cases = Budget.Cases(300, 10_000), refused = 0;
        string[][] good = GoodGameLines();
        for (ulong n = 1; n <= (ulong)cases; n++)
        {
            // The seed comes from the case number alone, so the number in a failure message is
            // enough to draw the same line again.
            var r = new GameRandom(n * 31337);
            // Every tenth case a line a player or a script would write, which must be read: a
            // reader that refused every line would fail here.
            bool known = n % 10 == 0;
            // Case 10 takes entry 1, case 20 entry 2 and case 140 wraps to entry 0, the empty
            // line, so 140 cases go through all 14 good lines.
            string[] args = known ? good[(int)(n / 10 % (ulong)good.Length)] : GameLine(r);
            LaunchOptions o = LaunchOptions.Parse(args, out string? error);
            // The second check runs only when the parser gave no error, so a line refused by both
            // still yields one message.
            error ??= LaunchChecks.Problem(o, GameLauncher.SceneNames);
            if (error is not null)
            {
                Assert.False(known, $"case {n}: a good line was refused: {string.Join(' ', args)}: {error}");
                Assert.False(string.IsNullOrWhiteSpace(error), $"case {n}: an empty error for {string.Join(' ', args)}");
                // The message is shown as a single line, so a line break inside it counts as a
                // failure.
                Assert.DoesNotContain('\n', error);
                refused++;
                continue;
            }
            string line = string.Join(' ', args);
            Assert.Contains(o.Scene, GameLauncher.SceneNames);
            Assert.True(o.Frames >= 0 && o.BenchFrames >= 0 && o.StopAfterClicks >= 0 && o.Width >= 64 && o.Height >= 64, line);
            // NaN fails both comparisons and infinity fails the upper one, so values such as "NaN"
            // or "1e39" cannot pass as a time step.
            Assert.True(o.Dt is null || (o.Dt > 0f && o.Dt <= 1f), line);
            Assert.True(o.Level is null || o.Level >= 1, line);
            // A screenshot is usable only in a run with a window and a known stopping point: a
            // frame count, a click count or a log text to stop on.
            Assert.True(o.Screenshot is null || (o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && (o.Frames > 0 || o.StopAfterClicks > 0 || o.StopOnLog is not null) && !o.Headless), line);
            Assert.True(o.ScreenshotOnLog is null || (o.ScreenshotOnLog.Value.Path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && o.ScreenshotOnLog.Value.Text.Length > 0 && !o.Headless), line);
            // Flags are drawn independently, so contradictory ones often meet on one line. From
            // here on the assertions require that such a line was refused: a replay, for example,
            // excludes a bot, a recording and a chosen level.
            Assert.True(o.Replay is null || (!o.Bot && o.Record is null && o.Level is null), line);
            Assert.True(o.Scene == LevelScene.SceneName || (!o.Bot && !o.Headless && o.Record is null && o.Replay is null), line);
            Assert.True(!o.Edit || (!o.Headless && o.Replay is null && o.Record is null && o.Level is null && (o.EditPath is null || o.EditPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))), line);
            // These are the paths the run would write to. Replay is left out because it is read,
            // and so must already exist, which is checked after the loop.
            foreach (string? path in new[] { o.Screenshot, o.Record, o.Stats, o.Settings, o.GuidesReport, o.ScreenshotOnLog?.Path, o.Log, o.EditPath })
            {
                // The folder itself is no valid output, though a file under it would be. Nothing
                // can be created below a-file, since it is a regular file: a-file/x.png must have
                // been refused.
                Assert.True(path is null || (!path.Contains("a-folder", StringComparison.Ordinal) || path.Contains("a-folder/", StringComparison.Ordinal)) && !path.Contains("a-file/", StringComparison.Ordinal), line);
                // Every file the run would write is free or a file of the game's own: never a FIFO, a device, a link or a user's notes.
                Assert.True(path is null || SafeFile.KindOf(Path.GetFullPath(path), out _) is PathKind.Missing or PathKind.File, line);
                // notes.txt is a regular file and passes the kind check above, so it has to be
                // excluded by name.
                Assert.True(path is null || !path.EndsWith("notes.txt", StringComparison.Ordinal), line);
            }
            Assert.True(o.Replay is null || SafeFile.KindOf(o.Replay, out _) == PathKind.File, line);
        }
        string report = $"game command lines: {cases} cases, {refused} refused with one line, {cases - refused} read into usable options";
        output.WriteLine(report);
        Budget.Report(report);
    }

    /// <summary>
    /// Runs each line for real and compares the folder's entries around it. A failing run must
    /// leave the entries as they were, and what a successful run adds is deleted, so each case
    /// starts from the same set of names.
    /// </summary>
    [Fact]
    public void EveryToolCommandLineExitsWithAReasonAndAFailedMeshLeavesNoFile()
    {
        // ToolLine refers to this file and to field.bin by name, so renaming either here turns its
        // valid inputs into missing ones.
        string layout = Path.Combine(_dir, "layout.json");
        File.WriteAllText(layout, "[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0}, {\"x\": 0.8, \"z\": 0, \"radius\": 0.7, \"color\": 2}]");
        // The length, 12 × 12 × 3 = 432 bytes, goes with "--resolution 12" and "--layers 3" in the
        // good field line. Change them together.
        File.WriteAllBytes(Path.Combine(_dir, "field.bin"), new byte[12 * 12 * 3]);
        MakeHostilePaths();
        int cases = Budget.Cases(120, 10_000), ok = 0;
        // Indexed by exit code, which is why the range assertion below must come before the count.
        var codes = new int[3];
        (string, string[])[] good = GoodToolLines(layout);
        for (ulong n = 1; n <= (ulong)cases; n++)
        {
            var r = new GameRandom(n * 8191);
            // Every tenth case a tool line that must succeed: tools that refused every line
            // would fail here.
            bool known = n % 10 == 0;
            (string command, string[] args) = known ? good[(int)(n / 10 % (ulong)good.Length)] : ToolLine(r);
            // Taken afresh for each case, just before the run, so a difference afterwards is the
            // work of this command alone.
            string[] before = Entries();
            (int code, string stdout, string stderr) = ConsoleRun.Run(a => Program.Main(a), [command, .. args]);
            string line = $"case {n}: {command} {string.Join(' ', args)}";
            Assert.True(code is 0 or 1 or 2, $"{line}: exit {code}");
            Assert.True(!known || code == 0, $"{line}: a good line failed with exit {code}: {stderr}{stdout}");
            codes[code]++;
            if (code != 0)
            {
                // The solver's verdicts (a level that cannot be won, a broken file) are its answer, on the standard output.
                Assert.False(string.IsNullOrWhiteSpace(command == "solve" ? stdout + stderr : stderr), $"{line}: no message");
                // Lines of a .NET stack trace begin this way, so a failure must be reported as a
                // message and not as an exception dump.
                Assert.DoesNotContain("   at ", stderr);
                Assert.DoesNotContain("unexpected error", stderr);
                Assert.Equal(before, Entries());
                continue;
            }
            ok++;
            // The list is sorted, so a new folder comes before its contents and is deleted with
            // them. Its files then come up as neither folder nor file and are skipped.
            foreach (string made in Entries().Except(before))
            {
                Assert.False(made.EndsWith(".tmp", StringComparison.Ordinal), $"{line}: left {made}");
                if (Directory.Exists(made))
                {
                    Directory.Delete(made, recursive: true);
                }
                else if (File.Exists(made))
                {
                    File.Delete(made);
                }
            }
        }
        string report = $"tool command lines (solve, mesh, sounds, unknown): {cases} cases, exit 0 ×{codes[0]}, 1 ×{codes[1]}, 2 ×{codes[2]}, every failure with a message and no file left";
        output.WriteLine(report);
        Budget.Report(report);
    }

    /// <summary>
    /// Each entry must satisfy all the assertions of the game test. Some cover less obvious
    /// permissions: "--bot" without a value, and output paths whose folder "new" or "own" does not
    /// exist yet.
    /// </summary>
    private string[][] GoodGameLines() =>
    [
        [],
        ["--level", "3"],
        ["--level=2", "--autostart", "--seed", "7"],
        ["--headless", "--frames", "600", "--no-surface", "--bot", "mixed"],
        ["--headless", "--bot", "--record", Path.Combine(_dir, "new", "attempt.json")],
        ["--scene", "widgets", "--frames", "5", "--dt", "0.0166667", "--screenshot", Path.Combine(_dir, "shot.png")],
        ["--look", "raymarch", "--dev", "--width", "1920", "--height", "1080"],
        ["--scene", "surface-demo", "--demo", "--stop-after-clicks", "2"],
        ["--stop-on-log", "Play started", "--screenshot-on-log", "Hurt flash", Path.Combine(_dir, "hurt.png"), "--ab-sample", "CameraZoom"],
        ["--settings", Path.Combine(_dir, "settings.json"), "--log", Path.Combine(_dir, "gloop.log"), "--stats", Path.Combine(_dir, "stats.jsonl"), "--trace-settings"],
        ["--headless", "--bot", "bad", "--record", Path.Combine(_dir, "new", "r.json"), "--stats", Path.Combine(_dir, "s.txt")],
        ["--frames", "3", "--screenshot", Path.Combine(_dir, "shot.png"), "--width", "7680", "--height", "4320"],
        ["--settings", Path.Combine(_dir, "own", "settings.json"), "--log", Path.Combine(_dir, "own", "gloop.log")],
        ["--scene", "widgets", "--demo", "--frames", "5", "--screenshot-on-log", "Widgets sample: ready", Path.Combine(_dir, "w.png")],
    ];

    /// <summary>
    /// Each line must exit with 0, so the inputs must be in place first and the level must remain
    /// one that the solver can win. Case 10 takes the field line, case 20 the solver and case 30
    /// the layout line.
    /// </summary>
    private (string, string[])[] GoodToolLines(string layout) =>
    [
        ("mesh", ["--layout", layout, "--resolution", "12", "--size", "3", "--layers", "3", "--out", Path.Combine(_dir, "good.ply")]),
        ("mesh", ["--field", Path.Combine(_dir, "field.bin"), "--resolution", "12", "--size", "3", "--layers", "3", "--out", Path.Combine(_dir, "field.ply")]),
        ("solve", [Path.Combine(LevelCatalog(), "04-crossroads.json")]),
    ];

    /// <summary>
    /// Joins zero to six flags, repeats allowed. The upper bound of Range is exclusive, as its use
    /// for array indexes shows.
    /// </summary>
    private string[] GameLine(GameRandom r)
    {
        var args = new List<string>();
        int n = r.Range(0, 7);
        for (int i = 0; i < n; i++)
        {
            string flag = Flags[r.Range(0, Flags.Length)];
            string value = Value(r);
            // One flag in six stands alone, one in six uses the "=" form and the other four take
            // the value as a separate argument.
            switch (r.Range(0, 6))
            {
                case 0: args.Add(flag); break;
                case 1: args.Add($"{flag}={value}"); break;
                default: args.Add(flag); args.Add(value); break;
            }
        }
        return [.. args];
    }

    // Paths of every kind a player or an attacker may name: a file of theirs, a FIFO, a device,
    // a link pointing elsewhere, a folder, a file standing where a folder must be.
    private void MakeHostilePaths()
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "my notes");
        // Opening a FIFO blocks until its other end is opened, so a program that tried to write to
        // it could hang instead of failing.
        OutputSafetyTests.MakeFifo(Path.Combine(_dir, "a-fifo"));
        // The link's name ends in .png and so satisfies a check of the extension, while a write
        // through it would land in notes.txt.
        File.CreateSymbolicLink(Path.Combine(_dir, "a-link.png"), Path.Combine(_dir, "notes.txt"));
    }

    /// <summary>
    /// The numbered arms cover 0 to 22 except 16, which alone reaches the default arm, so a new arm
    /// needs a higher bound. Several values sit just outside a type's range: "1e39" exceeds the
    /// largest float and "18446744073709551616" is 2^64, one more than a ulong holds. "--frames"
    /// tests a flag in the place of a value. Numbers are written in the invariant culture so that
    /// the machine's locale cannot change the decimal point.
    /// </summary>
    private string Value(GameRandom r) => r.Range(0, 23) switch
    {
        17 => Path.Combine(_dir, "notes.txt"),
        18 => Path.Combine(_dir, "a-fifo"),
        19 => "/dev/null",
        20 => Path.Combine(_dir, "a-link.png"),
        21 => Path.Combine(_dir, "missing", "x.png"),
        22 => Path.Combine(_dir, "a-file", "deeper", "x.json"),
        0 => r.Range(-5, 4000).ToString(CultureInfo.InvariantCulture),
        1 => r.Range(-1f, 2f).ToString(CultureInfo.InvariantCulture),
        2 => new[] { "level", "surface-demo", "widgets", "mesh-growth", "sound-check", "nowhere" }[r.Range(0, 6)],
        3 => new[] { "good", "bad", "mixed", "evil" }[r.Range(0, 4)],
        4 => new[] { "metaball", "circle-sdf", "raymarch", "toon" }[r.Range(0, 4)],
        5 => Path.Combine(_dir, "shot.png"),
        6 => Path.Combine(_dir, "a-file", "x.png"),
        7 => Path.Combine(_dir, "a-folder"),
        8 => Path.Combine(_dir, "new", "deeper", "file.json"),
        9 => "",
        10 => "--frames",
        11 => "1e39",
        12 => "NaN",
        13 => "0.0166667",
        14 => "18446744073709551616",
        15 => "Play started",
        _ => " CameraZoom ",
    };

    private (string Command, string[] Args) ToolLine(GameRandom r)
    {
        // Drawn once per line and shared by "--out", "--raw-vertices" and "--raw-field", so one
        // mesh command may be told to write two outputs to the same path.
        string outFile = r.Range(0, 8) switch
        {
            0 => Path.Combine(_dir, "out.ply"),
            1 => Path.Combine(_dir, "a-file", "out.ply"),
            2 => Path.Combine(_dir, "a-folder"),
            3 => Path.Combine(_dir, "notes.txt"),
            4 => Path.Combine(_dir, "a-fifo"),
            5 => "/dev/null",
            6 => Path.Combine(_dir, "a-link.png"),
            _ => Path.Combine(_dir, "missing", "out.ply"),
        };
        // Of ten equally likely draws, five give a mesh line, three a solver line, one a sounds
        // line and one an unknown command.
        switch (r.Range(0, 10))
        {
            case < 5:
                var mesh = new List<string>();
                // About one mesh line in five names no input at all.
                if (r.Value < 0.8f)
                {
                    mesh.AddRange(r.Value < 0.7f ? ["--layout", Path.Combine(_dir, r.Value < 0.8f ? "layout.json" : "a-file")] : ["--field", Path.Combine(_dir, "field.bin")]);
                }
                // The usual 12, 3 and 3 keep the mesh small and fit field.bin, so a fair share of
                // lines gets past the argument checks.
                string[][] optional =
                [
                    ["--resolution", r.Value < 0.8f ? "12" : Value(r)], ["--size", r.Value < 0.8f ? "3" : Value(r)], ["--layers", r.Value < 0.8f ? "3" : Value(r)],
                    ["--out", outFile], ["--raw-vertices", r.Value < 0.5f ? Path.Combine(_dir, "v.bin") : outFile], ["--raw-field", r.Value < 0.5f ? Path.Combine(_dir, "f.bin") : outFile],
                    ["--iso", Value(r)], ["--repeat", "1"], ["--max-vertices", Value(r)], [Flags[r.Range(0, Flags.Length)], Value(r)],
                ];
                foreach (string[] pair in optional)
                {
                    // The four main options are each kept nine times in ten and the others twice
                    // in ten, so a line rarely fails for many reasons at once.
                    if (r.Value < (pair[0] is "--resolution" or "--size" or "--layers" or "--out" ? 0.9f : 0.2f))
                    {
                        mesh.AddRange(pair);
                    }
                }
                return ("mesh", [.. mesh]);
            case < 8:
                string[] levels = [Path.Combine(LevelCatalog(), "04-crossroads.json"), Path.Combine(_dir, "a-file"), Path.Combine(_dir, "a-folder"), Path.Combine(_dir, "none.json"), "--all", Value(r)];
                // A fifth of the lines have no argument. The others have one or two, drawn with
                // repeats, so "--all" may stand beside a file.
                return ("solve", r.Value < 0.2f ? [] : [.. Enumerable.Range(0, r.Range(1, 3)).Select(_ => levels[r.Range(0, levels.Length)])]);
            case 8:
                // The sounds are made only when the arguments are right: keep that rare.
                string[][] sounds = [["--out"], ["--out", outFile, "--out", outFile], ["--loud"], ["--out", Path.Combine(_dir, "a-file")], []];
                return ("sounds", r.Value < 0.03f ? ["--out", Path.Combine(_dir, "wavs")] : sounds[r.Range(0, sounds.Length)]);
            default:
                // "-" is no command: the program takes it for the game's flags and refuses it.
                string name = new[] { "frob", "Mesh", "solve2", "-", "mesh " }[r.Range(0, 5)];
                return (name, name == "-" ? ["--log", Path.Combine(_home, "gloop.log"), "--settings", Path.Combine(_home, "settings.json")] : []);
        }
    }

    /// <summary>
    /// The type has the same name as this method, so it must be written with its namespace here.
    /// </summary>
    private static string LevelCatalog() => Gameplay.LevelData.LevelCatalog.DefaultDirectory;

    /// <summary>
    /// Sorted because the file system promises no order and the test compares two of these lists
    /// item by item. The paths are compared, not the contents.
    /// </summary>
    private string[] Entries() => [.. Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order()];
}
