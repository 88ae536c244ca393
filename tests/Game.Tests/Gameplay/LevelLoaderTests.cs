/*
 * Checks how level JSON is parsed and how a catalogue is built from a directory of level files.
 * One valid document, Good, is the base: it is parsed unchanged, altered fragment by fragment into
 * the bad cases of Broken, and written to disk for the catalogue. The expected failures come back
 * as lists of problem texts, not as exceptions, so the tests match fragments of those messages and
 * a reworded message must be changed here too. Tests that need their own files use a temporary
 * directory and delete it in a finally block, even when an assertion fails.
 */
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class LevelLoaderTests
{
    /// <summary>
    /// Broken finds fragments of this text by exact match, and Replace returns the text unchanged
    /// when nothing matches. Changing a space or a number here can therefore turn a bad case back
    /// into a valid level. The wall is 4 by 0.5 turned by 90 degrees, so it covers x from -0.25 to
    /// 0.25 and z from -2 to 2.
    /// </summary>
    private const string Good = """
        { "name": "ok", "arena": { "size": [12, 10], "theme": "Mint" },
          "walls": [ { "center": [0, 0], "size": [4, 0.5], "rotation": 90 } ],
          "player": { "start": [-4, -3] },
          "blobs": [ { "position": [4, 3] }, { "position": [-4, 3] } ],
          "props": [ { "kind": "Plant", "position": [5, -4] } ],
          "lights": [ { "position": [5, 1.2, -4], "flicker": true } ] }
        """;

    [Fact]
    public void AGoodLevelReadsWithItsDefaults()
    {
        LevelDefinition? level = LevelLoader.Parse(Good, "ok.json", out List<string> problems);
        Assert.Empty(problems);
        Assert.NotNull(level);
        Assert.Equal(LevelTheme.Mint, level.Theme);
        // The JSON gives no wall height, no player colours and no spawner section, so this and the
        // next two checks pin the values used when those are absent.
        Assert.Equal(0.6f, level.WallHeight);
        Assert.Null(level.ColorSequence);
        Assert.False(level.ManualSetBlobsColor);
        Assert.Equal(2, level.Blobs.Count);
        Assert.Single(level.Walls);
    }

    /// <summary>
    /// Each row pairs an input with a fragment of the problem it must cause. The arena is 12 wide,
    /// so x = 5.8 lies within the half width of 6 and is still refused: a blob needs a margin to
    /// the edge. Moving the second blob to (4, 2) leaves it 1 from the blob at (4, 3), under the
    /// 1.6 limit. A wall 14 long, turned by 90 degrees, reaches z = 7 where the arena ends at 5.
    /// The number 1e39 is valid JSON but too large for a float.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ nope", "is not valid JSON" },
        { "[]", "expected an object" },
        { Good.Replace("\"name\": \"ok\",", "\"nmae\": \"ok\",", StringComparison.Ordinal), "at 'nmae': unknown field" },
        { Good.Replace("\"size\": [12, 10]", "\"size\": \"big\"", StringComparison.Ordinal), "at 'arena.size': expected 2 numbers" },
        { Good.Replace("\"size\": [12, 10]", "\"size\": [40, 10]", StringComparison.Ordinal), "at 'arena.size[0]': 40 is outside 6 to 20" },
        { Good.Replace("[4, 3]", "[1e39, 3]", StringComparison.Ordinal), "at 'blobs[0].position[0]': expected a number" },
        { Good.Replace("[4, 3]", "[0, 0.5]", StringComparison.Ordinal), "at 'blobs[0].position': (0, 0.5) is inside walls[0]" },
        { Good.Replace("[4, 3]", "[5.8, 3]", StringComparison.Ordinal), "at 'blobs[0].position': (5.8, 3) is outside the arena" },
        { Good.Replace("[-4, -3]", "[0.2, 1]", StringComparison.Ordinal), "at 'player.start': (0.2, 1) is inside walls[0]" },
        { Good.Replace("[-4, 3]", "[4, 2]", StringComparison.Ordinal), "is closer than 1.6 to blobs[0]" },
        { Good.Replace("\"blobs\": [ { \"position\": [4, 3] }, { \"position\": [-4, 3] } ],", "\"blobs\": [],", StringComparison.Ordinal), "at 'blobs': a level needs at least one blob" },
        { Good.Replace("\"blobs\": [ { \"position\": [4, 3] }, { \"position\": [-4, 3] } ],", "", StringComparison.Ordinal), "at 'blobs': is missing" },
        { Good.Replace("\"Plant\"", "\"Tree\"", StringComparison.Ordinal), "at 'props[0].kind': 'Tree' is not one of Plant, Crate, Lamp, Cone" },
        { Good.Replace("\"Mint\"", "\"2\"", StringComparison.Ordinal), "at 'arena.theme': '2' is not one of" },
        { Good.Replace("\"flicker\": true", "\"flicker\": \"yes\"", StringComparison.Ordinal), "at 'lights[0].flicker': expected true or false" },
        { Good.Replace("\"start\": [-4, -3]", "\"start\": [-4, -3], \"colors\": []", StringComparison.Ordinal), "at 'player.colors': names no colour" },
        { Good.Replace("\"start\": [-4, -3]", "\"start\": [-4, -3], \"colors\": [\"Green\"]", StringComparison.Ordinal), "at 'player.colors[0]': 'Green' is not one of Yellow, Blue, Red" },
        { Good.Replace("\"player\"", "\"spawner\": { \"manualColors\": true }, \"player\"", StringComparison.Ordinal), "at 'blobs[0].color': is missing" },
        { Good.Replace("\"size\": [4, 0.5]", "\"size\": [14, 0.5]", StringComparison.Ordinal), "at 'walls[0]': reaches outside the arena" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void EveryProblemNamesTheFileThePlaceAndWhatIsWrong(string json, string expected)
    {
        LevelDefinition? level = LevelLoader.Parse(json, "bad.json", out List<string> problems);
        // One problem is enough to withhold the whole level; no partly read definition is
        // returned.
        Assert.Null(level);
        // The file name and the expected fragment must be in the same problem, but further
        // problems may be reported beside it.
        Assert.Contains(problems, p => p.StartsWith("bad.json: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCatalogueSkipsBrokenAndUnsafeEntriesAndKeepsTheRest()
    {
        string dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir, "b.json"), "{ broken");
            // Five entries cover a good file, a broken one, a path that leaves the directory, a
            // missing file and a repeat of the good one.
            File.WriteAllText(Path.Combine(dir, LevelCatalog.ListFileName), """{ "levels": ["a.json", "b.json", "../a.json", "missing.json", "a.json"] }""");
            LevelCatalog catalog = LevelCatalog.Load(dir);
            // The two levels are both a.json: a repeated entry is kept, so a level can be played
            // twice in one list.
            Assert.Equal(2, catalog.Levels.Count);
            Assert.Contains(catalog.Problems, p => p.StartsWith("b.json: is not valid JSON", StringComparison.Ordinal));
            // The entry is refused for its name, although it is not known here whether such a file
            // exists.
            Assert.Contains(catalog.Problems, p => p.Contains("'../a.json' is not a level file name", StringComparison.Ordinal));
            Assert.Contains(catalog.Problems, p => p.StartsWith("missing.json: could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AMissingOrEmptyListIsAProblemNotACrash()
    {
        string dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;
        try
        {
            // The directory is empty, so the list file itself cannot be read. That gives two
            // problems, one for the list and one for ending up with no usable level.
            LevelCatalog none = LevelCatalog.Load(dir);
            Assert.Empty(none.Levels);
            Assert.Contains(none.Problems, p => p.Contains("could not be read", StringComparison.Ordinal));
            Assert.Contains(none.Problems, p => p.Contains("no usable level", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheShippedLevelsAllLoad()
    {
        // This reads the real level directory instead of a temporary one, so a mistake in the
        // shipped level data fails here.
        LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Levels.Count >= 1);
    }
}
