/*
 * Runs the mesh command, and for the help cases the program's entry point, inside the test process
 * through ConsoleRun, which hands back the exit code, the normal output and the error text. Each
 * test fills a temporary folder, records what is in it, runs the command, then compares the folder
 * with that record, so setup must be finished before the record is taken. Being in one xUnit
 * collection, these cases don't run in parallel with others of that collection.
 */
using Gloop.Desktop.Commands;
using Gloop.Tests.Commands;

namespace Gloop.Tests.Reliability;

/// <summary>A mesh export writes all its files or none: a run that fails on any one of them leaves neither its other files nor a temporary file.</summary>
[Collection(nameof(ConsoleRedirect))]
public sealed class MeshOutputsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so rows never see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-outputs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The rows block the last output in three ways: its parent is missing, its parent is a file,
    /// or the path itself is a folder. The other three outputs could be written, so anything they
    /// leave behind shows up.
    /// </summary>
    [Theory]
    [InlineData("missing-folder/f.bin")]
    [InlineData("a-file/f.bin")]
    [InlineData("a-folder")]
    public void AnUnwritableRawFieldLeavesNoOtherOutputBehind(string rawField)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        string layout = Path.Combine(_dir, "l.json");
        File.WriteAllText(layout, "[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0}]");
        string kept = Path.Combine(_dir, "v.bin");
        File.WriteAllText(kept, new string('v', 44)); // one vertex of an earlier run
        string[] before = Directory.GetFileSystemEntries(_dir);

        (int code, _, string err) = ConsoleRun.Run(MeshCommand.Run, "--layout", layout, "--resolution", "24", "--size", "6", "--layers", "4",
            "--out", Path.Combine(_dir, "s.ply"), "--raw-vertices", kept, "--raw-indices", Path.Combine(_dir, "i.bin"), "--raw-field", Path.Combine(_dir, rawField));

        Assert.Equal(1, code);
        Assert.Contains(rawField, err);
        // The error must name the path that was asked for, not a temporary name used on the way to
        // it.
        Assert.DoesNotContain(".tmp", err);
        Assert.Equal(before.Order(), Directory.GetFileSystemEntries(_dir).Order());
        // The listing compares names only; this shows that v.bin also kept its content.
        Assert.Equal(new string('v', 44), File.ReadAllText(kept));
    }

    /// <summary>
    /// Rows with a bad number exit 2, those about files exit 1. The table is static and can't know
    /// the test's folder, so a message writes it as {dir}.
    /// </summary>
    public static TheoryData<string, int, string> Refused => new()
    {
        { "--layout . --out s.ply", 1, ": cannot read the ball layout (it is a folder, not a file)" },
        { "--layout l.json --out same.ply --raw-vertices same.ply", 1, "--out and --raw-vertices name the same file" },
        { "--layout l.json --out l.json", 1, "--layout and --out name the same file" },
        { "--layout l.json --out notes.txt", 1, "--out: '{dir}/notes.txt' holds something that is not a PLY file; it is left as it is" },
        { "--layout l.json --out s.ply --raw-field notes.txt", 1, "holds something that is not a raw field of this grid (2304 bytes)" },
        { "--layout l.json --out /dev/null", 1, "--out: '/dev/null' is a device, not a file" },
        { "--field f.bin --threads 30000", 2, "--threads must be a whole number from 1 to 256, got '30000'" },
        { "--field f.bin --repeat 100000000", 2, "--repeat must be a whole number from 1 to 10000" },
        { "--field notes.txt", 1, "notes.txt: " },
        { "--field f.bin --amplitude 1e39", 2, "--amplitude: 1e39 is too big for it" },
        { "--field f.bin --max-vertices 99999999999", 2, "--max-vertices: 99999999999 is too big for it" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedMeshRunSaysWhyAndLeavesEveryFileAsItWas(string line, int exit, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "l.json"), "[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0}]");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "my notes");
        // 24 * 24 * 4 = 2304, the size quoted in the raw field row.
        File.WriteAllBytes(Path.Combine(_dir, "f.bin"), new byte[24 * 24 * 4]);
        // Starts like a PLY file, so the row that also names notes.txt is refused for notes.txt
        // and not for this one.
        File.WriteAllText(Path.Combine(_dir, "s.ply"), "ply\nformat binary_little_endian 1.0\nfrom an earlier run\n");
        // Pairs each path with its text. ReadAllText throws on a folder, so setup may create only
        // files here.
        string[] before = Directory.GetFileSystemEntries(_dir).Order().Select(f => f + ":" + File.ReadAllText(f)).ToArray();
        // A word with a dot becomes a path in the test's folder: s.ply does, 1e39 and /dev/null
        // stay as they are, and a lone dot is the folder itself. A row therefore can't hold a
        // decimal number or an argument with a space.
        string[] args = [.. line.Split(' ').Select(a => a.Contains('.') && a != "." && !a.StartsWith('/') ? Path.Combine(_dir, a) : a == "." ? _dir : a), "--resolution", "24", "--size", "6", "--layers", "4"];

        (int code, _, string err) = ConsoleRun.Run(MeshCommand.Run, args);

        Assert.Equal(exit, code);
        Assert.Contains(message.Replace("{dir}", _dir, StringComparison.Ordinal), err);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order().Select(f => f + ":" + File.ReadAllText(f)).ToArray());
    }

    [Theory]
    [InlineData("mesh", "--help", "Gloop mesh --layout")]
    [InlineData("solve", "-h", "Gloop solve [LEVEL.json ...]")]
    [InlineData("sounds", "--help", "Gloop sounds --out DIR")]
    public void EveryCommandAnswersHelpWithItsUsageAndWritesNothing(string command, string flag, string usage)
    {
        string[] before = Directory.GetFileSystemEntries(_dir);
        (int code, string output, string err) = ConsoleRun.Run(Gloop.Desktop.Program.Main, command, flag);
        Assert.Equal(0, code);
        Assert.StartsWith(usage, output, StringComparison.Ordinal);
        Assert.Equal("", err);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void ARunThatSucceedsReplacesItsOwnEarlierOutputs()
    {
        File.WriteAllText(Path.Combine(_dir, "l.json"), "[{\"x\": 0, \"z\": 0, \"radius\": 1, \"color\": 0}]");
        string ply = Path.Combine(_dir, "s.ply");
        File.WriteAllText(ply, "ply\nfrom an earlier run\n");
        (int code, _, string err) = ConsoleRun.Run(MeshCommand.Run, "--layout", Path.Combine(_dir, "l.json"), "--resolution", "24", "--size", "6", "--layers", "4", "--out", ply);
        // Passing err as the message makes a failure show why the run failed.
        Assert.True(code == 0, err);
        Assert.NotEqual("ply\nfrom an earlier run\n", File.ReadAllText(ply));
        // The two are l.json and s.ply.
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir).Length); // no temporary or kept copy left
    }
}
