/*
 * Tests the file helpers against real things in a temporary folder: files, folders, symbolic
 * links, FIFOs and devices. Most tests let Make put one of these at a fixed path, call a SafeFile
 * method on it, and then check both the answer and that nothing on disk changed which should not
 * have. The rest cover temporary names, the lock file, and a log sink whose disk is full. They
 * need Linux, as they use /proc, /sys, /dev and the C library's mkfifo.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;

namespace Gloop.Tests.IO;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-safefile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The things Make can put at the path under test. Nothing leaves the path free.
    /// </summary>
    public enum Thing
    {
        Nothing,
        File,
        Folder,
        LinkToFile,
        LinkToNowhere,
        Fifo,
        Device,
    }

    // Longer than the system takes: said so in a line of reasonable length, not "cannot be looked at".
    [Theory]
    [InlineData(300, 1, "a name in it is longer than 255 bytes")]
    [InlineData(200, 25, "it is longer than 4095 bytes")]
    public void APathTooLongForTheSystemIsSaidToBeSo(int nameLength, int depth, string why)
    {
        // The first case breaks the limit for one name, with 300 letters. The second keeps each
        // name at 200, but 25 of them with their slashes come to over 5000 bytes, past the limit
        // for a whole path.
        string path = Path.Combine(_dir, string.Join('/', Enumerable.Repeat(new string('d', nameLength), depth)), "x.json");

        string? output = SafeFile.CheckOutput(path, "a replay", null, folderMayBeMade: true);
        SafeFile.ReadFailure read = SafeFile.TryRead(path, 1024, out _, out string error);

        Assert.NotNull(output);
        Assert.EndsWith(why, output);
        // The path itself is longer than 200 characters in both cases, so the message cannot
        // contain all of it.
        Assert.InRange(output.Length, 1, 200);
        Assert.Equal(SafeFile.ReadFailure.NotAFile, read);
        Assert.Equal(why, error);
    }

    // What stands at the path: made fresh in this test's own folder (the device is the system's /dev/null).
    private string Make(Thing thing, string content = "{}")
    {
        string path = Path.Combine(_dir, "target.json");
        // Only a file and a link to a file use the content; for the link it goes into
        // elsewhere.json, so tests can check that the file behind the link was left alone.
        switch (thing)
        {
            case Thing.File: File.WriteAllText(path, content); break;
            case Thing.Folder: Directory.CreateDirectory(path); break;
            case Thing.LinkToFile:
                File.WriteAllText(Path.Combine(_dir, "elsewhere.json"), content);
                File.CreateSymbolicLink(path, Path.Combine(_dir, "elsewhere.json"));
                break;
            case Thing.LinkToNowhere: File.CreateSymbolicLink(path, Path.Combine(_dir, "missing.json")); break;
            case Thing.Fifo: MakeFifo(path); break;
            // The only case whose path lies outside the test's folder, so a test that takes it may
            // look but not write or delete.
            case Thing.Device: return "/dev/null";
        }
        return path;
    }

    // Made by the C library, not by starting mkfifo: a process forked by one test holds every open
    // file of the test run until it execs, the settings' lock of a test beside it included, which
    // then looks held by another copy of the game.
    internal static void MakeFifo(string path) => Assert.Equal(0, MakeFifo(path, 0b110_100_100));

    /// <summary>
    /// The mode passed above is binary because C# has no octal literals: 110 100 100 is 0644, read
    /// and write for the owner and read for the others, before the umask. The call returns 0 when
    /// it succeeds.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// Both links answer Link, whether or not their target exists, which shows that the link itself
    /// is looked at.
    /// </summary>
    [Theory]
    [InlineData(Thing.Nothing, PathKind.Missing)]
    [InlineData(Thing.File, PathKind.File)]
    [InlineData(Thing.Folder, PathKind.Folder)]
    [InlineData(Thing.LinkToFile, PathKind.Link)]
    [InlineData(Thing.LinkToNowhere, PathKind.Link)]
    [InlineData(Thing.Fifo, PathKind.Fifo)]
    [InlineData(Thing.Device, PathKind.Device)]
    public void KindOfSeesWhatStandsAtThePathWithoutFollowingALink(Thing thing, PathKind expected) =>
        Assert.Equal(expected, SafeFile.KindOf(Make(thing), out _));

    [Theory]
    [InlineData(Thing.Folder, true)]
    [InlineData(Thing.LinkToFile, false)]
    [InlineData(Thing.LinkToNowhere, false)]
    [InlineData(Thing.Fifo, true)]
    [InlineData(Thing.Device, true)]
    public void OnlyARegularFileIsReadAndAFifoNeverBlocks(Thing thing, bool evenThroughALink)
    {
        string path = Make(thing);
        // Runs on the test's thread: a blocking open of a FIFO without a writer would hang the test run here.
        Assert.Equal(SafeFile.ReadFailure.NotAFile, SafeFile.TryRead(path, 1024, out byte[] bytes, out string error, followLinks: false));
        Assert.Empty(bytes);
        Assert.Contains("not a file", error);
        // The two link cases are left out because following them gives other answers: the file
        // would be read, and the dangling one would be missing.
        if (evenThroughALink)
        {
            // This read follows links, as is the default, and the folder, FIFO or device at the
            // far end must still be refused.
            string link = Path.Combine(_dir, "link-to-it");
            File.CreateSymbolicLink(link, path);
            Assert.Equal(SafeFile.ReadFailure.NotAFile, SafeFile.TryRead(link, 1024, out _, out _));
        }
    }

    [Fact]
    public void AnInputReachedThroughALinkIsReadWhenItLeadsToAFile()
    {
        string path = Make(Thing.LinkToFile, "{ \"level\": 1 }");
        Assert.Equal(SafeFile.ReadFailure.None, SafeFile.TryRead(path, 1024, out byte[] bytes, out _));
        Assert.Equal("{ \"level\": 1 }", System.Text.Encoding.UTF8.GetString(bytes));
        // Once links are followed, one that leads nowhere counts as a missing file and not as
        // something that is not a file.
        string dangling = Path.Combine(_dir, "dangling");
        File.CreateSymbolicLink(dangling, Path.Combine(_dir, "gone"));
        Assert.Equal(SafeFile.ReadFailure.Missing, SafeFile.TryRead(dangling, 1024, out _, out _));
    }

    [Fact]
    public void AReadPastTheLimitIsRefusedAndAMissingFileSaysSo()
    {
        string path = Make(Thing.File, new string('x', 2000));
        Assert.Equal(SafeFile.ReadFailure.TooLarge, SafeFile.TryRead(path, 1000, out _, out string error));
        Assert.Contains("1000 bytes", error);
        // The limit is inclusive: 2000 bytes are read with a limit of 2000.
        Assert.Equal(SafeFile.ReadFailure.None, SafeFile.TryRead(path, 2000, out byte[] bytes, out _));
        Assert.Equal(2000, bytes.Length);
        Assert.Equal(SafeFile.ReadFailure.Missing, SafeFile.TryRead(Path.Combine(_dir, "none"), 10, out _, out _));
    }

    [Theory]
    [InlineData(Thing.Nothing, "{}", null)]
    [InlineData(Thing.File, "{ \"ours\": 1 }", null)]
    [InlineData(Thing.File, "", null)]
    [InlineData(Thing.File, "dear diary", "is not a JSON thing")]
    [InlineData(Thing.Folder, "", "is a folder")]
    [InlineData(Thing.LinkToFile, "{}", "is a symbolic link")]
    [InlineData(Thing.LinkToNowhere, "", "is a symbolic link")]
    [InlineData(Thing.Fifo, "", "is a FIFO")]
    [InlineData(Thing.Device, "", "is a device")]
    public void AnOutputMustBeFreeOrAFileOfItsKind(Thing thing, string content, string? problem)
    {
        string path = Make(thing, content);
        // Kind and size are taken before the check and compared after it, so a check that created,
        // emptied or replaced something would show.
        PathKind before = SafeFile.KindOf(path, out long size);
        // The predicate looks at the first byte, which an empty file does not have, so CheckOutput
        // has to accept an empty file without its consent. The text "dear diary" is what it turns
        // down.
        string? found = SafeFile.CheckOutput(path, "a JSON thing", b => b[0] == (byte)'{', folderMayBeMade: false);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
        Assert.Equal(before, SafeFile.KindOf(path, out long after)); // looking changed nothing
        Assert.Equal(size, after);
    }

    [Fact]
    public void AnOutputsFolderMustExistOrBeMakeableAndNoFileMayStandInIt()
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        // The same missing folder is a problem or not depending only on folderMayBeMade. With it
        // set, several missing levels are fine, but a file standing where a folder is needed still
        // is not.
        Assert.Contains("does not exist", SafeFile.CheckOutput(Path.Combine(_dir, "missing", "x.png"), "", null, folderMayBeMade: false));
        Assert.Null(SafeFile.CheckOutput(Path.Combine(_dir, "missing", "deeper", "x.png"), "", null, folderMayBeMade: true));
        Assert.Contains("is a file, not a folder", SafeFile.CheckOutput(Path.Combine(_dir, "a-file", "x.png"), "", null, folderMayBeMade: true));
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing"))); // looking made nothing
    }

    [Fact]
    public void AReadOnlyFolderIsFoundBeforeTheWork()
    {
        // Root passes every permission check, so a folder without write permission proves nothing
        // there; /proc takes no new files for anyone.
        Assert.Contains("cannot be written", SafeFile.CheckOutput("/proc/gloop-test.png", "", null, folderMayBeMade: false));
    }

    // A folder that cannot be made says what really stopped it, from the system's own answer:
    // /proc is no full disk (it counts no blocks at all), /sys refuses even root, a file in the way.
    [Theory]
    [InlineData("/proc/gloop-{0}/gloop", "'/proc' is a folder of the system's own, which takes no new folders", "'/proc' is a folder of the system's own, which takes no new files")]
    [InlineData("/sys/gloop-{0}/gloop", "'/sys' does not let this user make folders in it: permission denied", "'/sys' is a folder of the system's own, which takes no new files")]
    [InlineData("{1}/a-file/gloop", "'{1}/a-file' is a file, not a folder", "'{1}/a-file' is a file, not a folder")]
    [InlineData("{1}/new/deeper", null, null)]
    public void AFolderThatCannotBeMadeSaysWhatReallyStoppedIt(string pattern, string? made, string? looked)
    {
        // Stands in the way for the third case. In the patterns {0} becomes a fresh GUID, so the
        // folder cannot exist already, and {1} becomes the test's own folder.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        string folder = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Guid.NewGuid().ToString("N"), _dir);

        // Looking comes before making, because in the last case MakeFolder really creates the
        // folder and the check would then find it there.
        string? looking = SafeFile.CheckOutput(Path.Combine(folder, "settings.json"), "", null, folderMayBeMade: true);
        string? making = SafeFile.MakeFolder(folder);

        // CheckOutput puts an introduction ending in ": " before its reason, so everything up to
        // the first one is cut off to compare the reason alone. The expected texts hold {1} as
        // well and are filled in here.
        Assert.Equal(looked?.Replace("{1}", _dir, StringComparison.Ordinal), looking is null ? null : looking[(looking.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        Assert.Equal(made?.Replace("{1}", _dir, StringComparison.Ordinal), making);
        Assert.Equal(made is null, Directory.Exists(folder));
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesTheOldFileAndNoTemporaryFile()
    {
        string path = Make(Thing.File, "old");
        // The callback writes part of the new content and then fails the way a full disk does: 28
        // is ENOSPC on Linux. The old file can only survive this if the content goes somewhere
        // else first and replaces it at the end.
        bool ok = SafeFile.WriteWhole(path, s =>
        {
            s.Write("new, half"u8);
            throw new IOException("No space left on device", 28);
        }, out string error);
        Assert.False(ok);
        Assert.Equal("the disk is full", error);
        Assert.Equal("old", File.ReadAllText(path));
        // The target is the only entry left in the folder, so the half-written temporary file is
        // gone.
        Assert.Single(Directory.GetFileSystemEntries(_dir));
        // A normal write right afterwards works, so the failed one left nothing behind that blocks
        // the path.
        Assert.True(SafeFile.WriteWhole(path, "new"u8.ToArray(), out _));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Theory]
    [InlineData(Thing.LinkToFile)]
    [InlineData(Thing.Fifo)]
    [InlineData(Thing.Folder)]
    public void AWriteNeverGoesThroughALinkNorOverAFifoOrFolder(Thing thing)
    {
        string path = Make(thing, "theirs");
        Assert.False(SafeFile.WriteWhole(path, "ours"u8.ToArray(), out string error));
        Assert.Contains("not a file", error);
        // What stood at the path must still be of the same kind: replacing the link or the FIFO
        // with a regular file would count as a failure too.
        Assert.Equal(thing == Thing.LinkToFile ? PathKind.Link : thing == Thing.Fifo ? PathKind.Fifo : PathKind.Folder, SafeFile.KindOf(path, out _));
        if (thing == Thing.LinkToFile)
        {
            Assert.Equal("theirs", File.ReadAllText(Path.Combine(_dir, "elsewhere.json")));
        }
        // Opening reports the refusal by throwing, where WriteWhole returns false. The Dispose
        // only matters if the open wrongly succeeds, so that no handle stays behind.
        Assert.Throws<IOException>(() => SafeFile.OpenForWriting(path, append: true, makeFolders: false).Dispose());
    }

    [Fact]
    public void TemporaryFilesAreUniquePerCallAndRecognisedAsTheFilesOwn()
    {
        string a = SafeFile.TempPath("/x/settings.json"), b = SafeFile.TempPath("/x/settings.json");
        Assert.NotEqual(a, b);
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), a);
        // IsTempOf takes a bare file name, not a path. The name "settings.js" is the beginning of
        // "settings.json", so a plain prefix test would wrongly claim the other file's temporary
        // file.
        Assert.True(SafeFile.IsTempOf(Path.GetFileName(a), "settings.json"));
        Assert.False(SafeFile.IsTempOf(Path.GetFileName(a), "settings.js"));
    }

    [Fact]
    public void ALockIsHeldByOneHolderAtATime()
    {
        string path = Path.Combine(_dir, "settings.json.lock");
        // The lock is held until the end of this block, so the attempt inside it fails and the one
        // after it succeeds.
        using (FileLock? first = FileLock.TryTake(path, out _, out _))
        {
            Assert.NotNull(first);
            // Even a second attempt in the same process is turned away, and the first out value
            // tells a lock that is held from one that could not be taken for another reason.
            Assert.Null(FileLock.TryTake(path, out bool elsewhere, out string reason));
            Assert.True(elsewhere, reason);
        }
        using FileLock? again = FileLock.TryTake(path, out _, out _);
        Assert.NotNull(again);
        // Linux lets an open file be deleted, so a link can take its place while "again" is still
        // held. The link must be refused without being reported as held, and no file may be
        // created where it points.
        File.Delete(path);
        File.CreateSymbolicLink(path, Path.Combine(_dir, "elsewhere"));
        Assert.Null(FileLock.TryTake(path, out bool held, out _));
        Assert.False(held);
        Assert.False(File.Exists(Path.Combine(_dir, "elsewhere")));
    }

    [Fact]
    public void ALogOnAFullDiskSaysSoOnceAndNeverThrowsNotEvenWhenDisposed()
    {
        // /dev/full answers every write with "no space left on device".
        var sink = new FileLogSink("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1));
        // With a buffer size of 1 the stream holds nothing back, so the failure shows at this
        // write and not only when the sink is disposed. The later calls must all return quietly.
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");
        Assert.Equal("the disk is full", sink.Failure);
        sink.Dispose();
        sink.Dispose();
        sink.Write(LogLevel.Info, "late");
    }

    /// <summary>
    /// A line counts as the log's own when it begins with the timestamp, with T between date and
    /// time and Z at the end, and then a level in brackets. The third text does not begin with its
    /// date, and the fourth has a space for the T and no Z.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T08:01:54.123Z [info] Gloop starting", true)]
    [InlineData("2027-01-04T08:01:54.123Z [warn] x", true)]
    [InlineData("Dear diary, 2027-01-04", false)]
    [InlineData("2027-01-04 08:01:54 [info] someone else's log", false)]
    public void TheLogRecognisesOnlyItsOwnLines(string head, bool ours) =>
        Assert.Equal(ours, FileLogSink.IsLogText(System.Text.Encoding.UTF8.GetBytes(head)));
}
