/*
 * Starts the game as a separate process through GloopRun, waits for it, then judges it by its exit
 * code, its printed text and the files in a temporary folder. The bad inputs come from a table of
 * command lines that share one set of prepared files. The fresh start test instead points the
 * settings at a folder that doesn't exist yet.
 */
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The entry program, started as a new user would start it, on inputs it used to get wrong:
/// each ends with a clear message and a non-zero exit (no stack trace, no window opened, no
/// file left), or runs and logs nothing it should not.
/// </summary>
public sealed class ProgramInputTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row is a command line, its exit code and a piece of the message. The table can't know
    /// the temporary folder, so messages hold just the tail of a path. A replay that exists but
    /// can't be understood exits 1, as the mesh rows do; the rest exit 2.
    /// </summary>
    public static TheoryData<string, int, string> BadRuns() => new()
    {
        { "--foo", 2, "unknown option '--foo'" },
        { "--headless --frames 3 --bogus=1", 2, "unknown option '--bogus'" },
        { "--screenshot a-file/shot.png --frames 3", 2, "a-file' is a file, not a folder" },
        { "--screenshot shot.jpg --frames 3", 2, "does not end in .png" },
        { "--settings a-folder --headless --frames 3", 2, "a-folder' is a folder, not a file" },
        { "--replay missing.json --headless", 2, "missing.json': no such file" },
        { "--replay a-file --headless", 1, "a-file: not a replay file" },
        { "--headless --width 800", 2, "need the window" },
        { "--scene widgets --bot", 2, "play the level scene" },
        { "--bot=sometimes --headless", 2, "--bot takes good, bad, mixed or person, not 'sometimes'" },
        { "frobnicate", 2, "Unknown command 'frobnicate'" },
        { "mesh --layout huge.json --resolution 16 --size 4 --layers 4 --out s.ply", 1, "huge.json: ball 0: 'radius' is too large for a 32-bit float" },
        { "mesh --layout one.json --resolution 16 --size 4 --layers 4 --out s.ply --raw-field no-folder/f.bin", 1, "no-folder/f.bin' cannot be written: its folder" },
        { "mesh --layout one.json --resolution 16 --size 4 --layers 4 --out s.ply --raw-field a-file/f.bin", 1, "a-file' is a file, not a folder" },
        { "--screenshot-on-log Play a-file/x.png --frames 3", 2, "a-file' is a file, not a folder" },
        { "--headless --screenshot-on-log Play x.png", 2, "need the window" },
    };

    /// <summary>
    /// Rows are split at spaces, and a word becomes a path in the test's folder if it holds a dot
    /// or starts with "a-" or "no-". So a-folder and shot.png are moved there, while Play and
    /// frobnicate pass unchanged; a new row has to name its files that way.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRuns))]
    public void ABadInputEndsWithAMessageAndNothingLeftBehind(string args, int exit, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        // 1e39 is a valid JSON number but lies above the largest 32-bit float, about 3.4e38.
        File.WriteAllText(Path.Combine(_dir, "huge.json"), "[{\"x\": 0, \"z\": 0, \"radius\": 1e39, \"color\": 0}]");
        // A valid layout, so the rows using it fail on their raw field path instead.
        File.WriteAllText(Path.Combine(_dir, "one.json"), "[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0}]");
        string[] before = Entries();
        // Paths are relative to the run's folder, as a person at a prompt would give them.
        string[] argv = args.Split(' ').Select(a => a.Contains('.') || a.StartsWith("a-", StringComparison.Ordinal) || a.StartsWith("no-", StringComparison.Ordinal) ? Path.Combine(_dir, a) : a).ToArray();

        using var game = new GloopRun(_dir, argv);
        int code = game.Wait(GameSlots.Patience);

        output.WriteLine(game.Output);
        Assert.Equal(exit, code);
        Assert.Contains(message, game.Output);
        Assert.DoesNotContain("   at ", game.Output); // no stack trace
        Assert.DoesNotContain("Level placed", game.Output); // nothing started
        // The log and analytics files are left out because a run may add them; any other new
        // entry, at any depth, fails the test.
        Assert.Equal(before, Entries().Where(e => !e.EndsWith("gloop.log", StringComparison.Ordinal) && !e.EndsWith(".analytics.jsonl", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFirstStartOnAFreshMachineLogsNoWarning()
    {
        string config = Path.Combine(_dir, "fresh", "config");
        // With GLOOP_SETTINGS null, the settings are expected under XDG_CONFIG_HOME.
        var fresh = new Dictionary<string, string?> { ["GLOOP_SETTINGS"] = null, ["XDG_CONFIG_HOME"] = config };

        using var game = new GloopRun(_dir, ["--headless", "--frames", "60"], environment: fresh);
        int code = game.Wait(GameSlots.Patience);

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.DoesNotContain("[warning]", game.Output);
        Assert.DoesNotContain("[error]", game.Output);
        // Shows that the run really used the new folder; otherwise the checks above could pass on
        // settings kept elsewhere.
        Assert.True(File.Exists(Path.Combine(config, "gloop", "settings.json")));
    }

    /// <summary>
    /// Sorted because the file system promises no order, and the listings are compared item by
    /// item.
    /// </summary>
    private string[] Entries() => [.. Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order()];
}
