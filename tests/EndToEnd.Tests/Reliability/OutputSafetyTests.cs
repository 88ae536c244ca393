using System.Diagnostics;
using Gloop.Desktop;
using Gloop.Engine.IO;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The game's outputs against a hostile machine, with the real program: a refused command line
/// creates nothing, a path that holds something not the game's is refused and left untouched
/// (for every path flag and every kind of thing), and a full disk (a file-size limit set in the
/// shell that starts the game) ends in a clear line and the right exit, with no half file and
/// no crash on the way out.
/// </summary>
public sealed class OutputSafetyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-outputs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string OldLog = "2027-01-01T00:00:00.000Z [info] an earlier run\n";

    public static TheoryData<string> Refused() =>
    [
        "--log --headless",
        "--headless --log",
        "--foo",
        "--help",
        "--headless --width 800",
        "--width 100000",
        "--settings notes.txt --headless --frames 3",
        "--record notes.txt --headless --frames 3",
        "--headless --frames 3 --record same.json --stats same.json",
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedCommandLineAndHelpCreateAndAppendNothing(string line)
    {
        File.WriteAllText(Path.Combine(_dir, "gloop.log"), OldLog);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "my notes");
        string[] before = Entries();
        string[] args = [.. line.Split(' ').Select(a => a.Contains('.') ? Path.Combine(_dir, a) : a)];

        using var game = new GloopRun(_dir, args);
        int code = game.Wait(TimeSpan.FromSeconds(60));

        output.WriteLine(game.Output);
        Assert.Equal(line == "--help" ? 0 : 2, code);
        Assert.Equal(before, Entries());
        Assert.Equal(OldLog, File.ReadAllText(Path.Combine(_dir, "gloop.log")));
        Assert.Equal("my notes", File.ReadAllText(Path.Combine(_dir, "notes.txt")));
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "--headless")), "a log file named after the next flag");
        Assert.DoesNotContain("[info]", game.Output);
    }

    public enum Thing
    {
        UserFile,
        OtherProgramsJson,
        Folder,
        Fifo,
        Device,
        LinkElsewhere,
        FileAsFolder,
    }

    public static TheoryData<string, Thing> EveryPathFlag()
    {
        var data = new TheoryData<string, Thing>();
        foreach (string flag in new[] { "--screenshot", "--screenshot-on-log", "--record", "--stats", "--guides-report", "--settings", "--log", "--replay" })
        {
            foreach (Thing thing in Enum.GetValues<Thing>())
            {
                // The replay is only read: a user's file is refused when it is read (not a replay),
                // and a link to a regular file is followed as any program's input is.
                if (!(flag == "--replay" && thing is Thing.UserFile or Thing.OtherProgramsJson or Thing.LinkElsewhere))
                {
                    data.Add(flag, thing);
                }
            }
        }
        return data;
    }

    // The paths are checked by the launch's own code here (every flag and kind, quickly); the
    // real program is started on a sample of them below.
    [Theory]
    [MemberData(nameof(EveryPathFlag))]
    public void APathHoldingSomethingNotTheGamesIsRefusedAndLeftUntouched(string flag, Thing thing)
    {
        string path = Make(thing, flag is "--screenshot" or "--screenshot-on-log" ? "x.png" : "x.json");
        string[] args = flag switch
        {
            "--screenshot" => ["--frames", "3", flag, path],
            "--screenshot-on-log" => [flag, "Play", path, "--frames", "3"],
            "--guides-report" => ["--frames", "3", flag, path],
            "--replay" => ["--headless", flag, path],
            _ => ["--headless", "--frames", "3", flag, path],
        };
        string state = Describe(path);

        LaunchOptions options = LaunchOptions.Parse(args, out string? error);
        Assert.Null(error);
        string? problem = LaunchChecks.Problem(options, GameLauncher.SceneNames);

        Assert.NotNull(problem);
        Assert.StartsWith(flag, problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal(state, Describe(path));
    }

    // The analytics file beside a log the player names is the game's only when it holds the
    // game's lines; another program's JSON there is refused with the log, not appended to.
    [Fact]
    public void AnotherProgramsJsonWhereTheAnalyticsGoIsRefusedAndKept()
    {
        string log = Path.Combine(_dir, "mine.log");
        string beside = Path.Combine(_dir, "mine.analytics.jsonl");
        File.WriteAllText(beside, "{ \"name\": \"my-app\" }\n");
        LaunchOptions options = LaunchOptions.Parse(["--headless", "--frames", "3", "--log", log], out string? error);
        Assert.Null(error);

        string? problem = LaunchChecks.Problem(options, GameLauncher.SceneNames);

        Assert.StartsWith("the analytics file beside the log: ", problem);
        Assert.Equal("{ \"name\": \"my-app\" }\n", File.ReadAllText(beside));
        File.WriteAllText(beside, "{\"time\":\"2027-01-04T09:00:00.000Z\",\"event\":\"level_start\",\"level\":1,\"sample\":\"\"}\n");
        Assert.Null(LaunchChecks.Problem(options, GameLauncher.SceneNames)); // the game's own lines are appended to
    }

    public static TheoryData<string, Thing> Started() => new()
    {
        { "--settings", Thing.Fifo },
        { "--settings", Thing.Device },
        { "--settings", Thing.UserFile },
        { "--log", Thing.Fifo },
        { "--replay", Thing.Fifo },
        { "--record", Thing.Device },
        { "--stats", Thing.LinkElsewhere },
    };

    [Theory]
    [MemberData(nameof(Started))]
    public void TheProgramRefusesSuchAPathAtOnceWithoutHangingOrTouchingIt(string flag, Thing thing)
    {
        string path = Make(thing, "x.json");
        string state = Describe(path);
        string[] args = flag == "--replay" ? ["--headless", flag, path] : ["--headless", "--frames", "3", flag, path];

        using var game = new GloopRun(_dir, args);
        int code = game.Wait(TimeSpan.FromSeconds(60)); // a FIFO opened for reading the plain way would hang here

        output.WriteLine(game.Output);
        Assert.Equal(2, code);
        Assert.Contains(flag, game.Output);
        Assert.Equal(state, Describe(path));
        Assert.False(File.Exists(Path.Combine(_dir, "gloop.log")));
    }

    [Fact]
    public void WithNoRoomAtAllTheRunSaysWhatWasNotWrittenExitsOneAndLeavesNoHalfFile()
    {
        // A file-size limit of 0: every byte the game writes is refused, as on a full disk.
        string record = Path.Combine(_dir, "r.json"), stats = Path.Combine(_dir, "s.txt");
        const string EarlierFigures = "attempt 1 level 0 managed_kb 2702 native_live 77\n";
        File.WriteAllText(stats, EarlierFigures); // an earlier run's figures: neither emptied nor cut
        using var game = new GloopRun(_dir, ["--headless", "--frames", "240", "--bot", "--seed", "3", "--record", record, "--stats", stats, "--trace-settings"], fileSizeLimitKb: 0);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(1, code); // the recording was the run's purpose: not 153 (SIGXFSZ) nor 134 (a crash)
        Assert.Contains("r.json: the replay cannot be written (the file size limit was reached)", game.Output);
        Assert.Contains("could not be written (the file size limit was reached); the rest of this run's log goes to the console only", game.Output);
        Assert.Contains("settings not saved", game.Output);
        Assert.Contains("--stats: '" + stats + "' could not be written (the file size limit was reached)", game.Output);
        Assert.DoesNotContain("settings saved", game.Output);
        Assert.DoesNotContain("Unhandled", game.Output);
        Assert.False(File.Exists(record));
        Assert.Equal(EarlierFigures, File.ReadAllText(stats));
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ALogThatFillsUpMidSessionStopsWithALineAndTheRunGoesOn()
    {
        // A log already near the limit: the first lines fit, a later one does not.
        string log = Path.Combine(_dir, "gloop.log");
        File.WriteAllText(log, OldLog + new string('-', (16 * 1024) - OldLog.Length - 600) + "\n");
        using var game = new GloopRun(_dir, ["--headless", "--frames", "600", "--bot", "--seed", "4"], fileSizeLimitKb: 16);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.Contains("the rest of this run's log goes to the console only", game.Output);
        Assert.Contains("Headless run ended after 600 frames", game.Output);
        Assert.StartsWith(OldLog, File.ReadAllText(log));
        Assert.True(new FileInfo(log).Length <= 16 * 1024);
    }

    [Fact]
    public void AHomeFolderThatDoesNotExistYetStillHoldsTheSettingsAndTheLogNotTheCurrentFolder()
    {
        // A new account, or HOME pointed at a folder not made yet: the game's folders go under
        // that home (made with them), never under whatever folder the game was started from.
        string home = Path.Combine(_dir, "new-home");
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_HOME"] = null,
            ["GLOOP_SETTINGS"] = null,
            ["GLOOP_LOG"] = null,
        };
        using var game = new GloopRun(_dir, ["--headless", "--frames", "30"], environment: environment);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        string settings = Path.Combine(home, ".config", "gloop", "settings.json");
        Assert.Contains($"settings at {settings}", game.Output);
        Assert.True(File.Exists(settings), "the settings were not written under the new home");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "gloop", "gloop.log")), "the log was not written under the new home");
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, ".config")), "the game made its folders under the folder it was started from");
    }

    [Fact]
    public void AReplayTooBigForTheRoomLeftIsNotWrittenAndTheOldOneStays()
    {
        string record = Path.Combine(_dir, "r.json");
        using (var first = new GloopRun(_dir, ["--headless", "--frames", "60", "--seed", "5", "--record", record]))
        {
            Assert.Equal(0, first.Wait(TimeSpan.FromSeconds(120)));
        }
        byte[] old = File.ReadAllBytes(record);
        // A second of play fits the room; the bad bot's first level (1,100 frames and more, about
        // ten bytes a frame) does not, however long it takes to end it.
        Assert.True(old.Length < 4 * 1024);

        using var game = new GloopRun(_dir, ["--headless", "--frames", "5000", "--bot", "bad", "--seed", "5", "--record", record], fileSizeLimitKb: 4);
        int code = game.Wait(TimeSpan.FromSeconds(180));

        output.WriteLine(game.Output);
        Assert.Equal(1, code);
        Assert.Contains("the replay cannot be written (the file size limit was reached)", game.Output);
        Assert.Equal(old, File.ReadAllBytes(record));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [WindowFact]
    public void AScreenshotThatDoesNotFitIsNotLeftHalfWrittenAndTheRunExitsOne()
    {
        using var x = new XServer(1280, 720);
        string shot = Path.Combine(_dir, "shot.png");
        using var game = new GloopRun(_dir, ["--frames", "5", "--screenshot", shot], display: x.Display, fileSizeLimitKb: 32);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(1, code);
        Assert.Contains("could not be written (the file size limit was reached)", game.Output);
        Assert.DoesNotContain("Screenshot saved", game.Output);
        Assert.False(File.Exists(shot));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [WindowTheory]
    [InlineData("--screenshot-on-log")]
    [InlineData("--guides-report")]
    public void AWindowOutputWithNoRoomIsReportedAndTheRunExitsOne(string flag)
    {
        using var x = new XServer(1280, 720);
        string file = Path.Combine(_dir, flag == "--guides-report" ? "guides.json" : "shot.png");
        string[] args = flag == "--guides-report" ? ["--frames", "20", flag, file] : ["--frames", "20", flag, "Level placed", file];
        using var game = new GloopRun(_dir, args, display: x.Display, fileSizeLimitKb: 0);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(1, code);
        Assert.Contains("(the file size limit was reached)", game.Output);
        Assert.False(File.Exists(file));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    // A picture asked for at a log line that never comes is a run that missed its purpose.
    [WindowTheory]
    [InlineData("--screenshot-on-log", 1, "--screenshot-on-log: no log line held 'no such line'")]
    [InlineData("--stop-on-log", 1, "--stop-on-log: no log line held 'no such line'; the run ran to its end and")]
    [InlineData("--stop-on-log alone", 0, "--stop-on-log: no log line held 'no such line'; the run ran to its end")]
    public void ALogLineThatNeverComesIsSaidAndAMissedPictureExitsOne(string how, int exit, string message)
    {
        using var x = new XServer(1280, 720);
        string shot = Path.Combine(_dir, "shot.png");
        string[] args = how switch
        {
            "--screenshot-on-log" => ["--frames", "20", how, "no such line", shot],
            "--stop-on-log" => ["--frames", "20", how, "no such line", "--screenshot", shot],
            _ => ["--frames", "20", "--stop-on-log", "no such line"],
        };
        using var game = new GloopRun(_dir, args, display: x.Display);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(exit, code);
        Assert.Contains(message, game.Output);
        Assert.Equal(how == "--stop-on-log", File.Exists(shot)); // the last frame, said to be that
    }

    // The player named neither: the game plays, without saving and with the log on the console,
    // and says so, rather than refusing to start.
    // Each says what really stopped it (not "the disk is full" for /proc), once: the analytics
    // beside the log are off for the run, told in the log's one line, not at every level start.
    [Theory]
    [InlineData("a file in the way", "is a file, not a folder")]
    [InlineData("/proc", "'/proc' is a folder of the system's own, which takes no new folders")]
    public void DefaultPlacesWhoseFoldersCannotBeMadeRunTheGameWithoutSavingAndSaySo(string where, string why)
    {
        string inTheWay = Path.Combine(_dir, "a-file");
        File.WriteAllText(inTheWay, "x");
        string root = where == "/proc" ? $"/proc/gloop-{Guid.NewGuid():N}" : inTheWay;
        var environment = new Dictionary<string, string?>
        {
            ["GLOOP_SETTINGS"] = null,
            ["GLOOP_LOG"] = null,
            ["XDG_CONFIG_HOME"] = Path.Combine(root, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
        };
        using var game = new GloopRun(_dir, ["--headless", "--bot", "--seed", "2", "--frames", "1500"], environment: environment);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.Contains("logging to the console only, and no analytics are kept this run", game.Output);
        Assert.Contains("this run's changes are not saved", game.Output);
        Assert.Equal(2, game.Output.Split('\n').Count(l => l.Contains(why, StringComparison.Ordinal))); // the log's line and the settings' line
        Assert.DoesNotContain("is full", game.Output);
        Assert.DoesNotContain("[error]", game.Output);
        Assert.DoesNotContain("Analytics file", game.Output);
        Assert.Contains("Level placed", game.Output);
        Assert.Contains("Play started", game.Output); // a level start, which wrote an analytics record before
        Assert.Equal("x", File.ReadAllText(inTheWay));
    }

    // A dotfiles manager's link where the settings go by default is read and written through to
    // its file, the link kept; a settings file the game may not read is kept and the game plays
    // without saving, said in one line. Neither stops the game.
    [Fact]
    public void ADefaultSettingsFileReachedThroughALinkIsReadAndWrittenThrough()
    {
        string dotfiles = Path.Combine(_dir, "dotfiles", "gloop.json");
        Directory.CreateDirectory(Path.GetDirectoryName(dotfiles)!);
        File.WriteAllText(dotfiles, "{ \"Level\": 2, \"CurrentLevel\": 3 }");
        string settings = Path.Combine(_dir, "config", "gloop", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.CreateSymbolicLink(settings, dotfiles);

        using var game = new GloopRun(_dir, ["--headless", "--frames", "60"], environment: new Dictionary<string, string?> { ["GLOOP_SETTINGS"] = null });
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.Contains($"is a link: read and written at '{dotfiles}'", game.Output);
        Assert.Contains("(level 3, template 3 of", game.Output);
        Assert.DoesNotContain("[warning]", game.Output);
        Assert.Equal(dotfiles, new FileInfo(settings).LinkTarget);
        Assert.Contains("\"ABSample\"", File.ReadAllText(dotfiles)); // written through: the sample drawn at this first start
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [OtherUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADefaultSettingsFileTheGameMayNotReadIsKeptAndTheGamePlaysWithoutSaving()
    {
        string settings = Path.Combine(_dir, "config", "gloop", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{ \"Level\": 4 }");
        OtherUser.Own(_dir);
        File.SetUnixFileMode(settings, UnixFileMode.None);

        using var game = new GloopRun(_dir, ["--headless", "--frames", "60"], environment: new Dictionary<string, string?> { ["GLOOP_SETTINGS"] = null }, asOtherUser: true);
        int code = game.Wait(TimeSpan.FromSeconds(120));

        output.WriteLine(game.Output);
        Assert.Equal(0, code);
        Assert.Single(game.Output.Split('\n'), l => l.Contains("[warning]", StringComparison.Ordinal));
        Assert.Contains($"Settings file '{settings}' is left as it is (permission denied); the defaults are used and this run's changes are not saved", game.Output);
        Assert.Contains("Level placed", game.Output);
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{ \"Level\": 4 }", File.ReadAllText(settings));
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void ARecordingIntoAFolderNotYetThereHasItsFolderMadeBeforePlayBegins()
    {
        string record = Path.Combine(_dir, "new", "deeper", "r.json");
        using var game = new GloopRun(_dir, ["--headless", "--frames", "30", "--record", record]);
        Assert.Equal(0, game.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(File.Exists(record));
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        using var refused = new GloopRun(_dir, ["--headless", "--frames", "30", "--record", Path.Combine(_dir, "a-file", "r.json")]);
        Assert.Equal(2, refused.Wait(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("Level placed", refused.Output); // refused before the attempt, not after it
    }

    [Fact]
    public void AReplayReachedThroughALinkIsPlayedAndALinkToNothingIsRefused()
    {
        string record = Path.Combine(_dir, "kept", "r.json");
        using (var recording = new GloopRun(_dir, ["--headless", "--frames", "20", "--seed", "5", "--record", record]))
        {
            Assert.Equal(0, recording.Wait(TimeSpan.FromSeconds(60)));
        }
        string link = Path.Combine(_dir, "latest.json");
        File.CreateSymbolicLink(link, record);
        File.CreateSymbolicLink(Path.Combine(_dir, "gone.json"), Path.Combine(_dir, "nothing-here.json"));

        using var replay = new GloopRun(_dir, ["--headless", "--replay", link]);
        Assert.Equal(0, replay.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("all 20 frames match", replay.Output);
        using var dangling = new GloopRun(_dir, ["--headless", "--replay", Path.Combine(_dir, "gone.json")]);
        Assert.Equal(2, dangling.Wait(TimeSpan.FromSeconds(60)));
        Assert.Contains("--replay: ", dangling.Output);
        Assert.Contains("leads nowhere", dangling.Output);
    }

    private string Make(Thing thing, string name)
    {
        string path = Path.Combine(_dir, name);
        switch (thing)
        {
            case Thing.UserFile: File.WriteAllText(path, "my own notes, not the game's"); break;
            case Thing.OtherProgramsJson: File.WriteAllText(path, "{ \"name\": \"my-app\", \"scripts\": { \"test\": \"jest\" } }"); break;
            case Thing.Folder: Directory.CreateDirectory(path); break;
            case Thing.Fifo: MakeFifo(path); break;
            case Thing.Device: return "/dev/null";
            case Thing.LinkElsewhere:
                File.WriteAllText(Path.Combine(_dir, "target"), "theirs");
                File.CreateSymbolicLink(path, Path.Combine(_dir, "target"));
                break;
            case Thing.FileAsFolder:
                File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
                return Path.Combine(_dir, "a-file", name);
        }
        return path;
    }

    internal static void MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // What stands at the path and what it holds, to compare before and after.
    private static string Describe(string path)
    {
        PathKind kind = SafeFile.KindOf(path, out long size);
        string content = kind == PathKind.File ? File.ReadAllText(path) : kind == PathKind.Link ? File.ReadAllText(path) + "@" + new FileInfo(path).LinkTarget : "";
        return $"{kind} {size} {content}";
    }

    private string[] Entries() => [.. Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order()];
}
