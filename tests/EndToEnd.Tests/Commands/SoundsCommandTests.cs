/*
 * Runs the sounds command in process through ConsoleRun and checks the wave files it writes, its
 * messages and its exit codes: 0 for success, 2 for bad arguments, 1 when the folder cannot be
 * written. It shares the console collection with the mesh command's tests, since both redirect the
 * console.
 */
using System.Text;
using Gloop.Desktop.Commands;

namespace Gloop.Tests.Commands;

[Collection(nameof(ConsoleRedirect))]
public sealed class SoundsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-sounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void EveryClipIsWrittenAsAWaveFileNamedAfterIt()
    {
        // Neither folder level exists yet, so the command has to create both.
        string outDir = Path.Combine(_dir, "new", "sounds");
        (int code, string output, _) = Run("--out", outDir);
        Assert.Equal(0, code);
        string[] names = ["GoodPop", "BadPop", "Victory", "Fail", "Music"];
        // Both sides are sorted because the file system promises no order; equality also rules out
        // extra files.
        Assert.Equal(names.Order(), Directory.GetFiles(outDir).Select(Path.GetFileNameWithoutExtension).Order());
        foreach (string name in names)
        {
            // A RIFF file starts with a four-byte tag, a four-byte size and the form type, so WAVE
            // sits at byte 8. The size is not checked.
            byte[] head = File.ReadAllBytes(Path.Combine(outDir, name + ".wav"))[..12];
            Assert.Equal("RIFF", Encoding.ASCII.GetString(head, 0, 4));
            Assert.Equal("WAVE", Encoding.ASCII.GetString(head, 8, 4));
            Assert.Contains(name, output);
        }
        Assert.Contains("synthesised 5 clips in", output);
    }

    [Theory]
    [InlineData(new string[0], "--out DIR is required")]
    [InlineData(new[] { "--out" }, "--out needs a folder")]
    [InlineData(new[] { "--out", "a", "--out", "b" }, "--out is given twice")]
    [InlineData(new[] { "--loud" }, "unknown argument '--loud'")]
    public void BadArgumentsExitWithTwoAndSayWhy(string[] args, string message)
    {
        (int code, _, string error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void AnUnwritableFolderExitsWithOneAndLeavesNoFiles()
    {
        // A file where the folder should be.
        string blocked = Path.Combine(_dir, "taken");
        // A path below a plain file cannot be created as a folder, whatever rights the user has.
        File.WriteAllText(blocked, "not a folder");
        (int code, _, string error) = Run("--out", Path.Combine(blocked, "sounds"));
        Assert.Equal(1, code);
        Assert.Contains("cannot write the sounds into", error);
        // Only the blocking file may remain, so nothing was written beside it either.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_dir));
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => ConsoleRun.Run(SoundsCommand.Run, args);
}
