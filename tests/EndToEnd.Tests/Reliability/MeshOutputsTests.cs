/*
 * Runs the mesh command with four output paths, of which only the raw-field one cannot be written,
 * then compares the folder's listing with the one taken just before the run. The three cases fail
 * in different ways: the parent folder is missing, the parent is a plain file, or the target
 * itself is a folder.
 */
using Gloop.Desktop.Commands;
using Gloop.Tests.Commands;

namespace Gloop.Tests.Reliability;

/// <summary>A mesh export writes all its files or none: a run that fails on any one of them leaves neither its other files nor a temporary file.</summary>
[Collection(nameof(ConsoleRedirect))]
public sealed class MeshOutputsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-outputs-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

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
        File.WriteAllText(kept, "from an earlier run");
        string[] before = Directory.GetFileSystemEntries(_dir);

        (int code, _, string err) = ConsoleRun.Run(MeshCommand.Run, "--layout", layout, "--resolution", "24", "--size", "6", "--layers", "4",
            "--out", Path.Combine(_dir, "s.ply"), "--raw-vertices", kept, "--raw-indices", Path.Combine(_dir, "i.bin"), "--raw-field", Path.Combine(_dir, rawField));

        Assert.Equal(1, code);
        Assert.Contains(rawField, err);
        Assert.DoesNotContain(".tmp", err);
        Assert.Equal(before.Order(), Directory.GetFileSystemEntries(_dir).Order());
        // The listing holds names only, so an overwritten v.bin would pass the check above; its
        // old text shows that the failed run did not replace it.
        Assert.Equal("from an earlier run", File.ReadAllText(kept));
    }
}
