/*
 * Checks LevelWriter against LevelLoader, using files on disk. A level is written with Json or
 * Save, read back with Parse or Load, and compared by Difference, which gives null when the two
 * agree. Refused saves are judged by the error text and by the folder, whose entries must be as
 * they were. Levels come from the shipped files or from Edited, which builds one through
 * EditorDocument.
 */
using System.Numerics;
using Gloop.Editor;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Editor;

/// <summary>
/// What the editor saves, the loader reads back as the same level; a save is all or nothing and
/// replaces only a level file; a level the loader would refuse is not written, and the message
/// names the file and the place.
/// </summary>
public sealed class LevelWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share a folder
    /// and a test may list the whole of it. Dispose removes it with all it holds.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-writer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // The pattern takes names with two characters before a dash, such as 04-crossroads.json.
        // Sorting gives the cases a steady order, as GetFiles promises none.
        foreach (string f in Directory.GetFiles(LevelCatalog.DefaultDirectory, "??-*.json").Order())
        {
            data.Add(Path.GetFileName(f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedLevelWrittenOutReadsBackTheSame(string file)
    {
        LevelDefinition level = LevelLoader.Load(Path.Combine(LevelCatalog.DefaultDirectory, file), out List<string> problems)!;
        Assert.Empty(problems);
        // Parse replaces the problems list, so the one from Load has to be checked before this
        // call.
        LevelDefinition? back = LevelLoader.Parse(LevelWriter.Json(level), file, out problems);
        Assert.Empty(problems);
        Assert.Null(LevelWriter.Difference(level, back!));
        Assert.Empty(LevelWriter.Check(level, file));
    }

    [Fact]
    public void ASavedLevelLoadsEqualAndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(_dir, "made.json");
        LevelDefinition level = Edited();
        Assert.True(LevelWriter.Save(level, path, out string error), error);
        Assert.Null(LevelWriter.Difference(level, LevelLoader.Load(path, out _)!));

        // Saving again replaces the level file the editor wrote.
        LevelDefinition changed = level with { Name = "Changed" };
        Assert.True(LevelWriter.Save(changed, path, out error), error);
        Assert.Equal("Changed", LevelLoader.Load(path, out _)!.Name);
        // After two saves the folder must hold just the level, which shows that neither the first
        // write nor the replacement left a temporary file.
        Assert.Equal(["made.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Folder, Link and OtherFile put something at the target path; MissingFolder and NotJsonName
    /// leave it free and change the path itself.
    /// </summary>
    public enum InTheWay { Folder, Link, OtherFile, MissingFolder, NotJsonName }

    [Theory]
    [InlineData(InTheWay.Folder, "is a folder")]
    [InlineData(InTheWay.Link, "is a symbolic link, not a file")]
    [InlineData(InTheWay.OtherFile, "holds something that is not a Gloop level")]
    [InlineData(InTheWay.MissingFolder, "does not exist")]
    [InlineData(InTheWay.NotJsonName, "ends in .json")]
    public void ASaveOverWhatIsNoLevelFileIsRefusedAndTouchesNothing(InTheWay what, string message)
    {
        // Serves as the link's target. Writing through the link would change this text and not the
        // folder's listing, so the text is read again at the end.
        string other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "my notes");
        string path = Path.Combine(_dir, "level.json");
        switch (what)
        {
            case InTheWay.Folder: Directory.CreateDirectory(path); break;
            case InTheWay.Link: File.CreateSymbolicLink(path, other); break;
            // This is valid JSON but no level, so the refusal has to come from what the file
            // holds, not from its name or from a syntax error.
            case InTheWay.OtherFile: File.WriteAllText(path, "{\"levels\": []}"); break;
            case InTheWay.MissingFolder: path = Path.Combine(_dir, "nowhere", "level.json"); break;
            case InTheWay.NotJsonName: path = Path.Combine(_dir, "level.txt"); break;
        }
        // Taken after the obstacle is in place, so equal listings mean the save added and removed
        // nothing, temporary files included.
        string[] before = [.. Directory.GetFileSystemEntries(_dir).Order()];
        Assert.False(LevelWriter.Save(Edited(), path, out string error));
        Assert.True(error.Contains(message, StringComparison.Ordinal), error);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order());
        Assert.Equal("my notes", File.ReadAllText(other));
        // The listing shows names alone, so an overwritten file would pass it; its content has to
        // be compared as well.
        if (what == InTheWay.OtherFile)
        {
            Assert.Equal("{\"levels\": []}", File.ReadAllText(path));
        }
    }

    [Theory]
    [InlineData("blob in a wall", "'blobs[0].position'", "inside walls[0]")]
    [InlineData("blobs too close", "'blobs[1].position'", "closer than 1.6")]
    [InlineData("no blobs", "'blobs'", "at least one blob")]
    [InlineData("wall outside", "'walls[0]'", "reaches outside the arena")]
    [InlineData("empty name", "'name'", "")]
    public void ALevelTheLoaderRefusesIsNotSavedAndTheMessageNamesThePlace(string fault, string place, string what)
    {
        LevelDefinition level = Edited();
        // Each arm breaks one rule by a clear margin. The wall is 0.5 thick, so it reaches 0.25
        // from its centre line and a blob at 0.2 is inside; the two close blobs are 0.5 apart
        // where 1.6 is needed; the wall centred at x = 4 with length 4 reaches x = 6. The last arm
        // gives a name of 300 characters.
        level = fault switch
        {
            "blob in a wall" => level with { Blobs = [new BlobPlacement(new Vector2(0f, 0.2f), null)], Walls = [new WallBox(Vector2.Zero, new Vector2(4f, 0.5f), 0f, 0f)] },
            "blobs too close" => level with { Blobs = [new BlobPlacement(new Vector2(2f, 2f), null), new BlobPlacement(new Vector2(2.5f, 2f), null)] },
            "no blobs" => level with { Blobs = [] },
            "wall outside" => level with { Walls = [new WallBox(new Vector2(4f, 0f), new Vector2(4f, 0.5f), 0f, 0f)] },
            _ => level with { Name = new string('x', 300) },
        };
        string path = Path.Combine(_dir, "refused.json");
        Assert.False(LevelWriter.Save(level, path, out string error));
        // The message starts with the bare file name, not the full path, and then the place in the
        // JSON.
        Assert.StartsWith("refused.json: at " + place, error, StringComparison.Ordinal);
        Assert.Contains(what, error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>A level with something of every kind, made as the editor makes it.</summary>
    internal static LevelDefinition Edited()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("made.json"), null);
        d.AddBlob(new Vector2(0f, 1f));
        d.AddBlob(new Vector2(-3f, 3f));
        d.AddWall(new Vector2(-2f, -1f), new Vector2(1.3f, 0.2f));
        d.AddProp(new Vector2(3f, -3f), PropKind.Crate);
        d.Rotate(new EditorItem(EditorItemKind.Prop, 0), 30f);
        d.AddLight(new Vector2(-4f, -4f));
        d.NextSequence();
        d.SetTutorial(true);
        d.NextTheme();
        // Snapping goes off before the last move, so the blob keeps thousandths (-3.1234567
        // becomes -3.123) and the round trip has to carry values that are not on the grid.
        d.Snap = false;
        d.Move(new EditorItem(EditorItemKind.Blob, 1), new Vector2(-3.1234567f, 3.3333f));
        return d.Level;
    }
}
