/*
 * Checks how the settings store reads, writes and protects its JSON file, working on real files in
 * a temporary folder. The usual pattern is to plant a file or link, open a store on it, set a
 * value, and then look at both the store's state and the disk, often through a second store that
 * has to read what was saved. Damaged settings are moved aside and replaced, while content that is
 * not settings, or that cannot be reached, stays untouched and the store keeps its values in
 * memory only. NotSavedReason tells the two outcomes apart: null means that writes reach the disk.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;

namespace Gloop.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own folder and no file leaks from one case into another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-settings-").FullName;

    /// <summary>
    /// The "nested" folder does not exist at first: the store has to create it on its first write,
    /// and a test that plants a file must create it beforehand.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Set and delete calls must reach the disk before they return, because the second and third
    /// stores open the file without the earlier one being disposed.
    /// </summary>
    [Fact]
    public void ValuesSurviveReopeningAndDefaultsFillGaps()
    {
        var store = new SettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        store.SetInt("Level", 3);
        store.SetString("ab", "2-CameraZoom");

        var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Equal("2-CameraZoom", again.GetString("ab"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(9, again.GetInt("ab", 9)); // a string is not an integer
        again.DeleteKey("Level");
        Assert.False(new SettingsStore(FilePath).HasKey("Level"));
    }

    /// <summary>
    /// The hook runs once the temporary file is written and before it replaces the real one. Its
    /// exception must not escape SetInt. On reopening, the existing settings file wins over the
    /// newer temporary one, so Level is 4 and not 5.
    /// </summary>
    [Fact]
    public void AWriteInterruptedBeforeTheRenameLosesNothingAlreadyStored()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Level", 4);
        store.SetInt("sound", 0);

        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("Level", 5); // the temp file is complete, the rename never happens

        Assert.True(File.Exists(store.TempPath));
        var reopened = new SettingsStore(FilePath);
        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.Equal(0, reopened.GetInt("sound", 1));
        Assert.False(File.Exists(store.TempPath)); // the leftover is cleared on the next open
    }

    /// <summary>
    /// These contents start like settings but break off or turn into garbage, or consist of NUL
    /// characters. Nothing is salvaged from them: the first row contains a readable Level of 3, yet
    /// the store answers 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, \"sou")]
    [InlineData("{ \"Level\": 3 ]")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("{\"Level\": \"\u0000\u0001binary")]
    public void TheGamesOwnDamagedFileIsMovedAsideLoggedAndTheDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(0, store.GetInt("Level"));
        Assert.True(log.Contains(LogLevel.Warning, FilePath));
        // The damaged bytes must survive under the new name, so that a player can still recover
        // them by hand. With the old file out of the way, saving works again.
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("Level", 1);
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("Level"));
    }

    /// <summary>
    /// Unlike damaged settings, this content may belong to something else, so the store neither
    /// moves nor overwrites it. Being valid JSON is not enough: an array at the top, or an object
    /// with nested values, is refused too, even when it holds a Level.
    /// </summary>
    [Theory]
    [InlineData("shopping list: eggs, milk")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0001binary")]
    [InlineData("# settings\nLevel=3")]
    [InlineData("{ \"name\": \"my-app\", \"Level\": 2, \"dependencies\": { \"left-pad\": \"^1.3\" } }")]
    [InlineData("{ \"Level\": 2, \"recent\": [[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]] }")]
    public void AFileThatIsNotSettingsIsLeftExactlyAsItIsAndNothingIsWritten(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);
        store.SetInt("Level", 5);

        Assert.Equal(content, File.ReadAllText(FilePath));
        // A single entry in the folder proves that no temporary file and no moved copy was left
        // beside the original.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!));
        Assert.NotNull(store.NotSavedReason);
        Assert.NotNull(store.LastWriteError);
        Assert.Equal(5, store.GetInt("Level")); // the run goes on with it in memory
        Assert.True(log.Contains(LogLevel.Warning, "left as it is"));
        Assert.NotNull(SettingsStore.Problem(FilePath)); // and the launch refuses the path before anything opens
    }

    /// <summary>
    /// Accepted here are a byte order mark, comments, a trailing comma, leading white space and a
    /// repeated key. The repeated Level has the same value both times, so the row does not settle
    /// which one wins.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{ \"Level\": 3, \"sound\": 0 }")]
    [InlineData("// written by hand\n{ \"Level\": 3, /* off */ \"sound\": 0, }")]
    [InlineData("  \n{\"Level\":3,\"sound\":0,\"Level\":3}")]
    public void SettingsAreReadAsLenientlyAsTheOtherJsonFiles(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(FilePath);

        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(0, store.GetInt("sound", 1));
        Assert.Null(store.NotSavedReason);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.corrupt-*"));
    }

    /// <summary>
    /// Only the bad key is dropped: CurrentLevel falls back to the caller's default while Level is
    /// still read, and the file stays in place and writable. 99999999999 is a whole number but
    /// exceeds the int maximum of 2147483647, so it gets the same message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("99999999999", "holds 99999999999, which is no whole number")]
    [InlineData("1e39", "holds 1e39, which is no whole number")]
    [InlineData("1.5", "holds 1.5, which is no whole number")]
    [InlineData("true", "holds neither an integer nor a string")]
    public void AValueNoSettingCanHoldIsIgnoredWithAWarningThatSaysWhatItIs(string value, string warning)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, $"{{ \"CurrentLevel\": {value}, \"Level\": 3 }}");
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        // The joined log lines are the failure message, so a changed wording shows up directly in
        // the test output.
        Assert.True(log.Contains(LogLevel.Warning, "key 'CurrentLevel' " + warning), string.Join("\n", log.Lines.Select(l => l.Message)));
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Null(store.NotSavedReason);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.corrupt-*"));
    }

    /// <summary>
    /// An empty file is treated like a missing one rather than as damage, so the next write simply
    /// fills it.
    /// </summary>
    [Fact]
    public void AnEmptyFileHoldsNoSettingYetAndIsNotMovedAside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "");
        var store = new SettingsStore(FilePath);
        Assert.Null(store.NotSavedReason);
        store.SetInt("Level", 2);
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("Level"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.corrupt-*"));
    }

    [Fact]
    public void AFileLargerThanTheLimitIsLeftAsItIs()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The padding alone is as long as the limit, and the JSON around it adds 13 bytes. The
        // text is otherwise well formed, so size is the reason for the refusal.
        string big = "{ \"pad\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" }";
        File.WriteAllText(FilePath, big);
        var store = new SettingsStore(FilePath);
        store.SetInt("Level", 1);
        Assert.Equal(big, File.ReadAllText(FilePath));
        Assert.NotNull(store.NotSavedReason);
        Assert.NotNull(SettingsStore.Problem(FilePath));
    }

    /// <summary>
    /// With 3 failures it is the fourth read that succeeds, so the store has to try at least four
    /// times; 99 stands for a failure that outlasts the retries. In that case Level reads as 0, the
    /// new value 1 stays in memory and the file keeps its 6.
    /// </summary>
    [Theory]
    [InlineData(1, true)]  // a lock held for a moment: the retry reads the file
    [InlineData(3, true)]
    [InlineData(99, false)] // no permission for good: kept, never replaced by the defaults
    public void AFileThatCannotBeReadForAPassingReasonIsRetriedOrKept(int failures, bool readInTheEnd)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{ \"Level\": 6 }");
        int calls = 0;
        var store = new SettingsStore(FilePath, false, (path, limit) =>
        {
            // The path is compared first, so reads of other files go through normally and do not
            // use up the planned failures.
            if (path == FilePath && calls++ < failures)
            {
                return (Gloop.Engine.IO.SafeFile.ReadFailure.Unreadable, [], "permission denied");
            }
            Gloop.Engine.IO.SafeFile.ReadFailure f = Gloop.Engine.IO.SafeFile.TryRead(path, limit, out byte[] b, out string e);
            return (f, b, e);
        });

        Assert.Equal(readInTheEnd ? 6 : 0, store.GetInt("Level"));
        Assert.Equal(readInTheEnd, store.NotSavedReason is null);
        store.SetInt("Level", 1);
        Assert.Equal(readInTheEnd ? 1 : 6, new SettingsStore(FilePath).GetInt("Level"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.corrupt-*"));
    }

    /// <summary>
    /// The first store holds the file for as long as it lives. A second exclusive store still opens
    /// and reads, but its changes stay in memory; stores opened without the flag can read the file
    /// meanwhile.
    /// </summary>
    [Fact]
    public void ASecondExclusiveStoreOnTheSameFileReadsTheProgressAndWritesNothing()
    {
        using var first = new SettingsStore(FilePath, exclusive: true);
        first.SetInt("Level", 4);
        using var log = new LogCapture();

        using (var second = new SettingsStore(FilePath, exclusive: true))
        {
            Assert.Equal(4, second.GetInt("Level"));
            Assert.Contains("another copy", second.NotSavedReason);
            second.SetInt("Level", 9);
            Assert.NotNull(second.LastWriteError);
            // Separate temporary names keep the second store from touching a write the first has
            // in progress.
            Assert.NotEqual(first.TempPath, second.TempPath);
        }
        Assert.True(log.Contains(LogLevel.Warning, "not saved"));
        Assert.Equal(4, new SettingsStore(FilePath).GetInt("Level"));

        // The using declaration disposes this store again at the end of the test, so a second
        // Dispose must do no harm.
        first.Dispose(); // let go: the next copy may write
        using var third = new SettingsStore(FilePath, exclusive: true);
        Assert.Null(third.NotSavedReason);
        third.SetInt("Level", 5);
        Assert.Equal(5, new SettingsStore(FilePath).GetInt("Level"));
    }

    /// <summary>
    /// Neither opening nor setting a value may throw here, and the folder must still be there
    /// afterwards.
    /// </summary>
    [Fact]
    public void SomethingThatIsNotAFileIsNeverOpenedReplacedOrMoved()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var store = new SettingsStore(FilePath);
        store.SetInt("Level", 2);
        Assert.True(Directory.Exists(FilePath));
        Assert.NotNull(store.NotSavedReason);
        Assert.NotNull(SettingsStore.Problem(FilePath));
    }

    /// <summary>
    /// The counterpart of the interrupted overwrite above: with no settings file to prefer, the
    /// complete temporary file is the only copy of the value, so the next open must use it instead
    /// of clearing it away.
    /// </summary>
    [Fact]
    public void AFirstWriteInterruptedBeforeTheRenameIsRecoveredFromItsTemporaryFile()
    {
        var store = new SettingsStore(FilePath);
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("FirstLaunch", 1);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("FirstLaunch"));
    }

    // A dotfiles manager's link in the default place: read through it, written to the file it
    // leads to (renamed over that file, beside it), and the link itself kept as it is.
    [Fact]
    public void ALinkInTheDefaultPlaceIsReadAndWrittenThroughAndStaysALink()
    {
        string target = Path.Combine(_dir, "dotfiles", "gloop.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{ \"Level\": 3 }");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.CreateSymbolicLink(FilePath, target);

        Assert.Null(SettingsStore.Problem(FilePath, defaultPlace: true));
        // Following a link has to be asked for. The block ends before the disk is inspected, so
        // the checks below see the state after the store has let go.
        using (var store = new SettingsStore(FilePath, exclusive: true, followLink: true))
        {
            Assert.Null(store.NotSavedReason);
            Assert.Equal(3, store.GetInt("Level"));
            store.SetInt("Level", 4);
            Assert.Null(store.LastWriteError);
        }

        // The link still names its target, which shows that the rename replaced the file behind it
        // and not the link.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal(4, new SettingsStore(target).GetInt("Level"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        // Named by the player (--settings), the same link is refused, as every path flag's link is.
        Assert.Contains("symbolic link", SettingsStore.Problem(FilePath));
        // The store itself refuses the link as well when followLink is not given, even if the
        // caller skipped the Problem check.
        Assert.NotNull(new SettingsStore(FilePath).NotSavedReason);
    }

    [Theory]
    [InlineData("nowhere", "where nothing is")]
    [InlineData("folder", "a symbolic link to a folder")]
    [InlineData("damaged", "damaged")]
    [InlineData("loop", "a loop of links")]
    public void ALinkInTheDefaultPlaceThatCannotBeFollowedIsKeptAndNothingIsSaved(string leads, string why)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        string target = Path.Combine(_dir, "target.json");
        // The "nowhere" row matches no case on purpose, so the link created below dangles. In the
        // "loop" row the target links back to the settings path, which itself becomes a link to
        // the target.
        switch (leads)
        {
            case "folder": Directory.CreateDirectory(target); break;
            case "damaged": File.WriteAllText(target, "{ \"Level\": 3, \"sou"); break;
            case "loop": File.CreateSymbolicLink(target, FilePath); break;
        }
        File.CreateSymbolicLink(FilePath, target);
        using var log = new LogCapture();

        using var store = new SettingsStore(FilePath, exclusive: true, followLink: true);
        store.SetInt("Level", 9);

        Assert.Contains(why, store.NotSavedReason);
        Assert.Equal(store.NotSavedReason, store.LastWriteError);
        // Opening and writing are both refused, but the log may carry only one warning that names
        // the path.
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(FilePath, StringComparison.Ordinal)));
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        // Setting a value must not create the missing target of a dangling link.
        Assert.Equal(leads == "nowhere", !Path.Exists(target));
        if (leads == "damaged")
        {
            Assert.Equal("{ \"Level\": 3, \"sou", File.ReadAllText(target)); // not moved aside from under the link
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A path in GLOOP_SETTINGS is used as it stands, and one of only spaces counts as unset.
    /// XDG_CONFIG_HOME is used only when it is an absolute path: both the empty string and the
    /// relative "cfg" lead to .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x/settings.json", "/cfg", "/tmp/x/settings.json")]
    [InlineData(null, "/cfg", "/cfg/gloop/settings.json")]
    [InlineData("  ", "/cfg", "/cfg/gloop/settings.json")]
    [InlineData(null, null, "/home/p/.config/gloop/settings.json")]
    [InlineData(null, "", "/home/p/.config/gloop/settings.json")]
    [InlineData(null, "cfg", "/home/p/.config/gloop/settings.json")]
    public void DefaultPathHonoursTheOverrideThenTheConfigFolder(string? gloopSettings, string? xdgConfig, string expected)
    {
        // The lookup and the home folder are passed in, so the test neither reads nor changes the
        // real environment of the process.
        var variables = new Dictionary<string, string?> { ["GLOOP_SETTINGS"] = gloopSettings, ["XDG_CONFIG_HOME"] = xdgConfig };
        Assert.Equal(expected, SettingsStore.DefaultPath(name => variables.GetValueOrDefault(name), "/home/p"));
    }
}
