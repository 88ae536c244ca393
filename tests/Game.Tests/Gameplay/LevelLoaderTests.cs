/*
 * Checks how level JSON becomes a LevelDefinition or a list of problems, and how a directory of
 * level files becomes a catalogue. The parser tests start from the valid text in Good and edit it
 * by exact string replacement, so a reworded or respaced Good makes an edit silently miss and the
 * test then fails on an unexpected result. Catalogue tests write their files to a temporary
 * directory, load it and delete it again. Other tests compare the blob grid with a brute force
 * search and check the start screen's note, which is built from the catalogue's two counts.
 */
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class LevelLoaderTests
{
    /// <summary>
    /// The arena spans x -6 to 6 and z -5 to 5. The wall is 4 by 0.5, but its rotation of 90 turns
    /// the long side along z, so it covers x -0.25 to 0.25 and z -2 to 2. That is why a player at
    /// [0.2, 1] counts as inside it, although an unturned wall would end at z 0.25. Keep the
    /// bracketed pairs distinct: the edits below find a position by its text, and "[4, 3]" must
    /// match the first blob alone.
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
        // Good gives no wall height, so 0.6 can only come from the loader's default. The two
        // checks below work the same way: without "colors" the sequence is null rather than empty,
        // and without a "spawner" object manual colours are off.
        Assert.Equal(0.6f, level.WallHeight);
        Assert.Null(level.ColorSequence);
        Assert.False(level.ManualSetBlobsColor);
        Assert.Equal(2, level.Blobs.Count);
        Assert.Single(level.Walls);
    }

    /// <summary>
    /// Each row breaks Good with one edit, or replaces it outright, and names a fragment of the
    /// message this must cause. [5.8, 3] lies within the half width of 6 yet is refused, so a blob
    /// needs room to the edge. [4, 2] is 1 away from blobs[0] at [4, 3], under the 1.6 limit. A
    /// wall 14 long, turned by 90, reaches z 7 where the arena ends at 5. Values such as "2", "
    /// Mint" and "Mint, Dusk" are forms Enum.TryParse accepts, so these rows hold the loader to
    /// exact names.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{ nope", "is not valid JSON" },
        { "[]", "expected an object" },
        { Good.Replace("\"name\": \"ok\",", "\"nmae\": \"ok\",", StringComparison.Ordinal), "at 'nmae': unknown field" },
        { Good.Replace("\"size\": [12, 10]", "\"size\": \"big\"", StringComparison.Ordinal), "at 'arena.size': expected 2 numbers" },
        { Good.Replace("\"size\": [12, 10]", "\"size\": [40, 10]", StringComparison.Ordinal), "at 'arena.size[0]': 40 is outside 6 to 20" },
        { Good.Replace("[4, 3]", "[1e39, 3]", StringComparison.Ordinal), "at 'blobs[0].position[0]': 1e39 is too big for this field (it takes -20 to 20)" },
        { Good.Replace("[4, 3]", "[\"4\", 3]", StringComparison.Ordinal), "at 'blobs[0].position[0]': expected a number, found the string \"4\"" },
        { Good.Replace("\"Mint\"", "\"Mint, Dusk\"", StringComparison.Ordinal), "at 'arena.theme': 'Mint, Dusk' is not one of" },
        { Good.Replace("\"Mint\"", "\"mint\"", StringComparison.Ordinal), "at 'arena.theme': 'mint' is not one of" },
        { Good.Replace("\"Mint\"", "\" Mint\"", StringComparison.Ordinal), "at 'arena.theme': ' Mint' is not one of" },
        { Good.Replace("\"Plant\"", "\"Plant,Crate\"", StringComparison.Ordinal), "at 'props[0].kind': 'Plant,Crate' is not one of" },
        { Good.Replace("\"start\": [-4, -3]", "\"start\": [-4, -3], \"colors\": [\"Yellow, Red\", \"Blue\", \"Red\"]", StringComparison.Ordinal), "at 'player.colors[0]': 'Yellow, Red' is not one of Yellow, Blue, Red" },
        { Good.Replace("\"start\": [-4, -3]", "\"start\": [-4, -3], \"colors\": [\"-1\", \"Blue\", \"Red\"]", StringComparison.Ordinal), "at 'player.colors[0]': '-1' is not one of" },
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
        { Good.Replace("\"name\": \"ok\",", "\"name\": \"ok\", \"name\": \"other\",", StringComparison.Ordinal), "at 'name': is given twice" },
        { Good.Replace("\"kind\": \"Plant\",", "\"kind\": \"Plant\", \"kind\": \"Crate\",", StringComparison.Ordinal), "at 'props[0].kind': is given twice" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void EveryProblemNamesTheFileThePlaceAndWhatIsWrong(string json, string expected)
    {
        // A single problem is enough to get null back; there is no partly read level. The 1e39 row
        // also needs the number's own text kept for the message, because the value is beyond the
        // largest float, about 3.4e38.
        LevelDefinition? level = LevelLoader.Parse(json, "bad.json", out List<string> problems);
        Assert.Null(level);
        // Both conditions must hold for the same line, so a right message under a wrong file name
        // fails. Further problems in the list are tolerated, since one edit may upset more than
        // one rule.
        Assert.Contains(problems, p => p.StartsWith("bad.json: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    // A list of n copies of one item, as a hostile file would hold.
    private static string Many(string key, string item, int n) =>
        Good.Replace("\"player\"", $"\"{key}2\": 0, \"player\"", StringComparison.Ordinal).Replace($"\"{key}2\": 0", $"\"{key}\": [{string.Join(", ", Enumerable.Repeat(item, n))}]", StringComparison.Ordinal);

    /// <summary>
    /// Each row holds the list's key, one item to repeat, the limit and a count far above it. The
    /// item must be valid where it stands even when repeated, or the list at its limit would not
    /// load cleanly: the small wall at [3, 3] ends at x 3.25, clear of the blob at [4, 3].
    /// </summary>
    public static TheoryData<string, string, int, int> Lists => new()
    {
        { "walls", "{ \"center\": [3, 3], \"size\": [0.5, 0.5] }", LevelLoader.MaxWalls, 20_000 },
        { "props", "{ \"kind\": \"Cone\", \"position\": [5, 4] }", LevelLoader.MaxProps, 20_000 },
        { "lights", "{ \"position\": [0, 1, 0] }", LevelLoader.MaxLights, 5_000 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void EveryListOfALevelHasALimitAndAHugeOneIsRefusedInOneLine(string key, string item, int max, int huge)
    {
        // Many adds a second list under the same key, and a key given twice is a problem of its
        // own, so Good's own list has to be cut out here. The repeated items are worded
        // differently and survive the cut. The pattern for the lights spans a line break, so it
        // depends on a plain \n and a two space indent in Good.
        string Without(string json) => key == "walls" ? json.Replace("\"walls\": [ { \"center\": [0, 0], \"size\": [4, 0.5], \"rotation\": 90 } ],", "", StringComparison.Ordinal)
            : key == "props" ? json.Replace("\"props\": [ { \"kind\": \"Plant\", \"position\": [5, -4] } ],", "", StringComparison.Ordinal)
            : json.Replace(",\n  \"lights\": [ { \"position\": [5, 1.2, -4], \"flicker\": true } ]", "", StringComparison.Ordinal);
        // The limit is inclusive: a list of exactly max items loads without a problem.
        Assert.NotNull(LevelLoader.Parse(Without(Many(key, item, max)), "full.json", out List<string> fine));
        Assert.Empty(fine);

        Assert.Null(LevelLoader.Parse(Without(Many(key, item, huge)), "huge.json", out List<string> problems));
        // Assert.Single proves that the whole list is refused with one line instead of one per
        // item. The message for the key "lights" calls the items "lamps", hence the special case;
        // walls read "20000 walls", with no digit grouping.
        Assert.Equal($"huge.json: at '{key}': {huge} {(key == "lights" ? "lamps" : key)}; a level holds at most {max}", Assert.Single(problems));
    }

    [Fact]
    public void ThePlayersColourSequenceHasALimitAndAHugeOneIsRefusedInOneLine()
    {
        // Cycles through the three colours by i % 3, so n = 4 gives Yellow, Blue, Red, Yellow.
        // Each name is valid, which leaves the length as the one thing that can be refused.
        string With(int n) => Good.Replace("\"start\": [-4, -3]", $"\"start\": [-4, -3], \"colors\": [{string.Join(", ", Enumerable.Range(0, n).Select(i => new[] { "\"Yellow\"", "\"Blue\"", "\"Red\"" }[i % 3]))}]", StringComparison.Ordinal);
        Assert.NotNull(LevelLoader.Parse(With(LevelLoader.MaxSequenceColors), "full.json", out List<string> fine));
        Assert.Empty(fine);
        Assert.Null(LevelLoader.Parse(With(9000), "huge.json", out List<string> problems));
        Assert.Equal($"huge.json: at 'player.colors': names 9000 colours; a sequence holds at most {LevelLoader.MaxSequenceColors}", Assert.Single(problems));
    }

    [Fact]
    public void FiveThousandCloseBlobsGiveAHandfulOfLinesAndACount()
    {
        // All the blobs share one spot, so 5000 of them form 12,497,500 pairs that are too close.
        // The single line expected below shows that the count is reported in place of any spacing
        // problems.
        string json = Good.Replace("\"blobs\": [ { \"position\": [4, 3] }, { \"position\": [-4, 3] } ]",
            "\"blobs\": [" + string.Join(", ", Enumerable.Repeat("{ \"position\": [4, 3] }", 5000)) + "]", StringComparison.Ordinal);
        Assert.Null(LevelLoader.Parse(json, "crowd.json", out List<string> problems));
        Assert.Equal("crowd.json: at 'blobs': 5000 blobs; a level holds at most 63", Assert.Single(problems));

        // Within the limit, 63 blobs on one spot are 1,953 close pairs: three lines and a count.
        json = Good.Replace("\"blobs\": [ { \"position\": [4, 3] }, { \"position\": [-4, 3] } ]",
            "\"blobs\": [" + string.Join(", ", Enumerable.Repeat("{ \"position\": [4, 3] }", 63)) + "]", StringComparison.Ordinal);
        Assert.Null(LevelLoader.Parse(json, "crowd.json", out problems));
        Assert.Equal(LevelLoader.ProblemsPerKind + 1, problems.Count);
        // Blob 0 has no earlier blob to clash with, so the first problem of this kind sits at
        // blobs[1], and the summary line names that one. With three lines written out, 1,953 - 3
        // leaves 1,950 in the count. The summary must come last.
        Assert.Equal($"crowd.json: and {(63 * 62 / 2) - LevelLoader.ProblemsPerKind} more like the one at 'blobs[1].position'", problems[^1]);
    }

    [Fact]
    public void TheSpacingCheckFindsExactlyThePairsTheAllPairsCheckFinds()
    {
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            int n = random.Next(2, 40);
            // The points fall in a square from -4 to 4 on both axes, so negative coordinates are
            // covered too, and up to 39 points in it give plenty of close pairs.
            var points = Enumerable.Range(0, n).Select(_ => new System.Numerics.Vector2((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 8 - 4))).ToList();
            var grid = new BlobGrid(LevelLoader.BlobSpacing);
            for (int i = 0; i < n; i++)
            {
                // The plain answer to compare with: the indexes of earlier points strictly closer
                // than the spacing, in rising order. A pair at exactly the spacing is allowed.
                List<int> expected = [.. Enumerable.Range(0, i).Where(j => System.Numerics.Vector2.Distance(points[i], points[j]) < LevelLoader.BlobSpacing)];
                // Assert.Equal compares sequences in order, so the grid must return its indexes in
                // rising order as well. The query comes before Add; otherwise point i would find
                // itself at distance 0.
                Assert.Equal(expected, grid.Within(points[i], LevelLoader.BlobSpacing));
                grid.Add(points[i], i);
            }
        }
    }

    /// <summary>
    /// The note shows the number of problems only when it differs from the number of files: 1 and
    /// 15 gives "(15 problems)", while 15 and 15 leaves it out. With no skipped file there is no
    /// note at all, hence null.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(1, 1, "1 level file was skipped: details in the log")]
    [InlineData(1, 15, "1 level file was skipped (15 problems): details in the log")]
    [InlineData(15, 15, "15 level files were skipped: details in the log")]
    [InlineData(2, 7, "2 level files were skipped (7 problems): details in the log")]
    public void TheStartScreenCountsFilesAndProblemsApart(int files, int problems, string? note) =>
        Assert.Equal(note, EnglishSkippedNote(files, problems));

    // The start screen's note as an English player reads it.
    private static string? EnglishSkippedNote(int files, int problems) =>
        Gloop.Shell.Screens.LevelScreens.SkippedNote(files, problems) is { } note
            ? Gloop.Shell.Texts.GameTexts.Load(Gloop.Shell.Texts.GameTexts.DefaultDirectory, []).EnglishText(note.Key, note.Args)
            : null;

    [Fact]
    public void TheCatalogueSkipsBrokenAndUnsafeEntriesAndKeepsTheRest()
    {
        string dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir, "b.json"), "{ broken");
            // Five entries: a good file, a broken one, a path that leaves the directory, a name
            // with no file behind it, and the good file a second time.
            File.WriteAllText(Path.Combine(dir, LevelCatalog.ListFileName), """{ "levels": ["a.json", "b.json", "../a.json", "missing.json", "a.json"] }""");
            LevelCatalog catalog = LevelCatalog.Load(dir);
            // An entry listed twice is loaded twice, so a.json accounts for both levels. The other
            // three entries make up the skipped count.
            Assert.Equal(2, catalog.Levels.Count);
            Assert.Equal(3, catalog.SkippedFiles);
            Assert.Contains(catalog.Problems, p => p.StartsWith("b.json: is not valid JSON", StringComparison.Ordinal));
            Assert.Contains(catalog.Problems, p => p.Contains("'../a.json' is not a level file name", StringComparison.Ordinal));
            Assert.Contains(catalog.Problems, p => p.StartsWith("missing.json: could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // One file with fifteen unknown fields is four lines in the log, but fifteen problems on the
    // start screen: the lines are capped, the count is not.
    [Fact]
    public void AFileWithManyProblemsIsOneFileAndEveryProblemCountedThoughTheLinesAreCapped()
    {
        string dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;
        try
        {
            string extra = string.Concat(Enumerable.Range(0, 15).Select(i => $", \"extra{i}\": 1"));
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            // Reopens the object to append fields. TrimEnd('}') stops at the space before the last
            // brace, so it removes just the outer one and the lights list stays closed.
            File.WriteAllText(Path.Combine(dir, "b.json"), Good.TrimEnd().TrimEnd('}') + extra + " }");
            File.WriteAllText(Path.Combine(dir, LevelCatalog.ListFileName), """{ "levels": ["a.json", "b.json"] }""");
            LevelCatalog catalog = LevelCatalog.Load(dir);
            Assert.Single(catalog.Levels);
            Assert.Equal(1, catalog.SkippedFiles);
            // ProblemCount holds all 15 problems, while Problems holds the capped lines: three
            // written out and one saying "12 more", from 15 - 3.
            Assert.Equal(15, catalog.ProblemCount);
            Assert.Equal(LevelLoader.ProblemsPerKind + 1, catalog.Problems.Count);
            Assert.Equal("b.json: and 12 more like the one at 'extra0'", catalog.Problems[^1]);
            // One file and 15 problems differ, so the note shows both numbers. Passing
            // Problems.Count instead would make it say 4.
            Assert.Equal("1 level file was skipped (15 problems): details in the log", EnglishSkippedNote(catalog.SkippedFiles, catalog.ProblemCount));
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
            // Nothing has been written to the directory, so even the list file is absent. Load
            // must return a catalogue with no levels that reports both the unreadable list and the
            // lack of a usable level, rather than throw.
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
        // Reads the real level directory, so a mistake in a shipped level or in its list fails
        // here with the loader's own message. The count check guards against a catalogue without
        // levels.
        LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Levels.Count >= 1);
    }
}
