/*
 * Runs the levels command inside the test process through ConsoleRun and judges it by its exit
 * code, its captured text and the files it leaves. The folder of shipped levels is only read:
 * tests copy what they need into a temporary folder and point the command there with --dir. xUnit
 * makes a new instance for every test case, so each case starts with an empty folder, which
 * Dispose deletes afterwards. The collection, shared with MeshCommandTests, keeps tests that swap
 * the console from overlapping.
 */
using System.Text;
using Gloop.Desktop.Commands;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Commands;

/// <summary>
/// The levels command: it remakes the built levels exactly as shipped, measures a folder's levels
/// into a table and a PNG (or writes nothing when a level is broken), proves daily levels, and
/// refuses bad arguments with exit 2 and a reason.
/// </summary>
[Collection(nameof(ConsoleRedirect))]
public sealed class LevelsCommandTests : IDisposable
{
    private static readonly string Shipped = LevelCatalog.DefaultDirectory;
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void BuildRemakesTheShippedBuiltLevelsAndTheirList()
    {
        // The hand-made levels and the list as they were before the campaign grew.
        foreach (string f in Directory.GetFiles(Shipped, "*.json").Where(f => string.CompareOrdinal(Path.GetFileName(f), "13") < 0))
        {
            // The ordinal filter keeps names that sort below "13": 12-finale.json is copied, while
            // 17-one-lane.json is not and has to come from build.
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        }
        // The list already names 17-breather.json, which the filter above left out, so build
        // starts with an entry that has no file in the folder.
        File.WriteAllText(Path.Combine(_dir, LevelCatalog.ListFileName), "{ \"levels\": [\"01-first-steps.json\", \"02-three-colours.json\", \"03-clusters.json\", \"04-crossroads.json\", \"05-garden.json\", \"06-corridors.json\", \"07-rooms.json\", \"08-zigzag.json\", \"09-islands.json\", \"10-spiral.json\", \"11-maze.json\", \"12-finale.json\", \"17-breather.json\"] }");

        (int code, string output, string error) = Run("build", "--dir", _dir);

        Assert.True(code == 0, output + error);
        foreach (string f in Directory.GetFiles(Shipped, "*.json"))
        {
            // A level that build did not write makes ReadAllText throw, so a missing file fails
            // the test just as a differing one does.
            Assert.Equal(File.ReadAllText(f), File.ReadAllText(Path.Combine(_dir, Path.GetFileName(f))));
        }
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void MeasureWritesTheTableAndThePlotAndNothingWhenALevelIsBroken()
    {
        File.Copy(Path.Combine(Shipped, "02-three-colours.json"), Path.Combine(_dir, "a.json"));
        File.Copy(Path.Combine(Shipped, "17-one-lane.json"), Path.Combine(_dir, "b.json"));
        File.WriteAllText(Path.Combine(_dir, LevelCatalog.ListFileName), "{ \"levels\": [\"a.json\", \"b.json\"] }");
        // Both outputs get a folder of their own, so that the last assertion can look for new
        // files without meeting the levels.
        string table = Path.Combine(_dir, "out", "table.md"), plot = Path.Combine(_dir, "out", "curve.png");
        Directory.CreateDirectory(Path.Combine(_dir, "out"));

        (int code, string output, string error) = Run("measure", "--dir", _dir, "--table", table, "--plot", plot);

        Assert.True(code == 0, output + error);
        string[] rows = File.ReadAllLines(table);
        Assert.Equal(4, rows.Length);
        // Two levels give four lines: two come ahead of the level rows, and rows[3] is the second
        // level, b.
        Assert.StartsWith("| 2 | b | 12 | corridors |", rows[3]);
        byte[] png = File.ReadAllBytes(plot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG ends with the IEND chunk, whose type and checksum take four bytes each, so the
        // type starts eight bytes before the end. A file cut short fails here.
        Assert.Equal("IEND", Encoding.ASCII.GetString(png, png.Length - 8, 4));

        // A broken level: exit 1, the problem said, the old outputs left as they were.
        File.Delete(table);
        // With both outputs deleted, an empty folder after the second run proves that it wrote
        // neither.
        File.Delete(plot);
        // Only b.json is spoilt; a.json stays valid, so one bad level must be enough to hold back
        // both outputs.
        File.WriteAllText(Path.Combine(_dir, "b.json"), "{ \"name\": \"b\" }");
        (code, output, _) = Run("measure", "--dir", _dir, "--table", table, "--plot", plot);
        Assert.Equal(1, code);
        Assert.Contains("broken  b.json: at 'arena': is missing", output);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "out")));
    }

    [Fact]
    public void DailyProvesEachDateItIsGiven()
    {
        (int code, string output, _) = Run("daily", "2027-02-27", "3");
        Assert.Equal(0, code);
        // 2027 is not a leap year, so three days from 27 February cross into 1 March. The file
        // name is the second word of each "ok" line, less its colon.
        Assert.Equal(["daily-2027-02-27.json", "daily-2027-02-28.json", "daily-2027-03-01.json"], output.Split('\n').Where(l => l.StartsWith("ok", StringComparison.Ordinal)).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1].TrimEnd(':')));
    }

    [Theory]
    [InlineData(new string[0], "give build, measure or daily")]
    [InlineData(new[] { "fly" }, "unknown subcommand 'fly'")]
    [InlineData(new[] { "measure", "--dir" }, "--dir needs a value")]
    [InlineData(new[] { "measure", "--loud" }, "unknown option '--loud'")]
    [InlineData(new[] { "build", "extra" }, "wrong arguments for build")]
    [InlineData(new[] { "daily" }, "wrong arguments for daily")]
    [InlineData(new[] { "daily", "2027-13-01" }, "'2027-13-01' is not a date")]
    [InlineData(new[] { "daily", "2027-01-01", "0" }, "'0' is not a number of days from 1 to 3660")]
    public void BadArgumentsExitWithTwoAndSayWhy(string[] args, string message)
    {
        (int code, _, string error) = Run(args);
        Assert.Equal(2, code);
        // The reason is looked for on the error stream, whereas the report of a broken level is
        // read from standard output.
        Assert.Contains(message, error);
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => ConsoleRun.Run(LevelsCommand.Run, args);
}
