/*
 * Puts level text through the loader and checks that it is either refused with named problems or
 * accepted within limits. The text comes from shipped levels with one part spoiled, from generated
 * or mutated JSON, from levels built by random editor edits, and from broken list files. The two
 * large tests run on Fuzz's worker threads. There each case seeds its own random generator from
 * its number, so that number alone repeats it, and the shared counters change only under a lock.
 * Accepted levels from those tests and from the list test end in InRange, which holds the numeric
 * limits in one place.
 */
using System.Numerics;
using System.Text;
using Gloop.Bots;
using Gloop.Engine.Mathematics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Tests.Gameplay;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Level files generated from nothing and mutated from the shipped ones go through the loader:
/// each is refused with messages that name the file and a place in it, or accepted with every
/// value in its documented range; the accepted ones are solved, and some are played, without an
/// exception; a shipped level left whole must load. A catalogue whose list file is broken
/// reports it and plays the rest.
/// </summary>
public sealed class LevelFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The pattern wants two characters and then a dash, so levels.json is not picked up as a
    /// level. Sorting keeps an index pointing at the same file from run to run, which the seeded
    /// cases rely on.
    /// </summary>
    private static readonly string[] Shipped = [.. Directory.GetFiles(LevelCatalog.DefaultDirectory, "??-*.json").Order().Select(File.ReadAllText)];

    // Names as a careless or hostile file writes them: none of them is one name of its kind.
    private static readonly string[] NotAName = ["Yellow, Red", "Red,Blue", "yellow", "RED", " Blue", "Blue ", "0", "2", "-1", "Yellow|Red", "", "Purple"];

    [Fact]
    public void EnumListsOtherCasesAndHugeRepeatedListsAreRefusedInAFewLinesAndTheShippedFilesAccepted()
    {
        int cases = 0, refused = 0;
        var r = new GameRandom(11);
        foreach (string shipped in Shipped)
        {
            // Proves the unspoiled text loads first, so that a refusal further down can only come
            // from the change made to it.
            Assert.NotNull(LevelLoader.Parse(shipped, "shipped.json", out List<string> none)); // the known-good file is accepted as it is
            Assert.Empty(none);
            // Each search text ends just inside the opening quote of a value, so its end is where
            // the name begins. The last one includes the bracket and therefore reaches the first
            // entry of a colour list.
            foreach (string field in new[] { "\"theme\": \"", "\"kind\": \"", "\"color\": \"", "\"colors\": [\"" })
            {
                int at = shipped.IndexOf(field, StringComparison.Ordinal);
                if (at < 0)
                {
                    continue;
                }
                // For "color": "Red" found at 100, the search text is 10 characters long, so start
                // is 110 and end, the closing quote, is 113. Only the three letters between are
                // replaced and both quotes stay.
                int start = at + field.Length, end = shipped.IndexOf('"', start);
                string bad = shipped[..start] + NotAName[r.Range(0, NotAName.Length)] + shipped[end..];
                cases++;
                Assert.Null(LevelLoader.Parse(bad, "names.json", out List<string> problems));
                Assert.Contains(problems, p => p.Contains("is not one of", StringComparison.Ordinal) || p.Contains("is not valid JSON", StringComparison.Ordinal));
                refused++;
            }
            foreach ((string list, string item, int max) in new[]
            {
                ("walls", "{ \"center\": [0, 0], \"size\": [0.5, 0.5] }", LevelLoader.MaxWalls),
                ("props", "{ \"kind\": \"Cone\", \"position\": [0, 0] }", LevelLoader.MaxProps),
                ("lights", "{ \"position\": [0, 1, 0] }", LevelLoader.MaxLights),
                ("blobs", "{ \"position\": [0, 0] }", LevelLoader.MaxBlobs),
            })
            {
                // The upper bound of Range is exclusive, so the factor runs from 1 to 79 and the
                // list is over its limit even at the smallest. A limit of 10 gives 11 to 869
                // copies.
                int copies = (max + 1) * r.Range(1, 80);
                // The copies go in right after the opening bracket, each with its own comma, so
                // the level's existing entries stay valid behind them.
                string huge = System.Text.RegularExpressions.Regex.Replace(shipped, $"\"{list}\"\\s*:\\s*\\[", "\"" + list + "\": [" + string.Concat(Enumerable.Repeat(item + ", ", copies)));
                // A level without this list comes back from Replace unchanged. The list is then
                // added as a new first property, so the case still tests an oversized list.
                if (!huge.Contains($"\"{list}\": [", StringComparison.Ordinal))
                {
                    huge = shipped.Insert(shipped.IndexOf('{') + 1, $"\"{list}\": [" + string.Join(", ", Enumerable.Repeat(item, copies)) + "],");
                }
                cases++;
                Assert.Null(LevelLoader.Parse(huge, "huge.json", out List<string> problems));
                Assert.Contains(problems, p => p.Contains("a level holds at most", StringComparison.Ordinal));
                // Caps the messages too: hundreds of excess entries must not produce a line each.
                Assert.True(problems.Count <= 12, $"{problems.Count} lines for a list of {copies} {list}:\n{string.Join('\n', problems)}");
                refused++;
            }
        }
        string line = $"level files, hostile shapes: {cases} cases (names that are lists, numbers, other cases; lists repeated up to 80 times their limit), {refused} refused in at most a dozen lines each, every shipped file accepted";
        output.WriteLine(line);
        Budget.Report(line);
    }

    [Fact]
    public void EveryGeneratedOrMutatedLevelFileIsRefusedWithAReasonOrLoadedInRange()
    {
        int cases = Budget.Cases(300, 10_000), accepted = 0, solved = 0, played = 0;
        object gate = new();
        // The worker count is held at one or more because 1 / 2 is 0 on a single core, and
        // Fuzz.Run with no workers would start no thread and pass without running a case.
        Fuzz.Run(cases, n =>
        {
            var r = new GameRandom(n * 7919);
            string source = $"fuzz-{n}.json";
            // Now and then a shipped level whole, which must load as it is: a loader that
            // refused everything would fail here.
            bool shipped = n % 20 == 2;
            // Cases 2, 22 and 42 take shipped files 0, 1 and 2, wrapping round at the end of the
            // array. This test comes first, so 42 is a shipped case although it divides by 3. Of
            // the others, multiples of 3 are generated and the rest mutated.
            byte[] bytes = shipped ? Encoding.UTF8.GetBytes(Shipped[(int)(n / 20 % (ulong)Shipped.Length)])
                : n % 3 == 0 ? Encoding.UTF8.GetBytes(LevelGenerator.Json(n)) : Mutator.Mutate(Shipped[r.Range(0, Shipped.Length)], r);
            // Mutated bytes need not be valid UTF-8. Decoding puts replacement characters in their
            // place instead of throwing, so the loader is still handed a string.
            LevelDefinition? level = LevelLoader.Parse(Encoding.UTF8.GetString(bytes), source, out List<string> problems);
            if (level is null)
            {
                Assert.False(shipped, $"a shipped level was refused: {string.Join("; ", problems)}");
                Assert.NotEmpty(problems);
                // Every message must carry this case's file name, not just the first. Returning
                // here skips the counters, which is why the report works out refusals as cases
                // minus accepted.
                Assert.All(problems, p => Assert.StartsWith(source + ": ", p, StringComparison.Ordinal));
                return;
            }
            Assert.Empty(problems);
            InRange(level);
            // A number that leaves 1 when divided by 60 also leaves 1 when divided by 10, so every
            // played level has been solved first. Cases 1, 61 and 121 are played, and of these 1
            // and 121 also build the surface.
            bool solve = n % 10 == 1, play = n % 60 == 1;
            if (solve)
            {
                SolverRoute route = LevelSolver.Solve(level, LevelSolver.Sequences(level)[0]);
                // Either answer of the solver is accepted, but it must be backed up: a winnable
                // route has to pass Verify, and an unwinnable one has to say why.
                Assert.True(route.Winnable ? LevelSolver.Verify(route) is null : route.Problem!.Length > 0);
            }
            if (play)
            {
                using var kit = new LevelKit(level, seed: n, surface: n % 120 == 1);
                kit.Seconds(1f);
                Assert.Equal(level.Blobs.Count, kit.Spawner.blobs.Count);
            }
            // Adding to captured counters is not atomic across workers. The lock comes last, so
            // solving and playing run in parallel and a case that throws is not counted.
            lock (gate)
            {
                accepted++;
                solved += solve ? 1 : 0;
                played += play ? 1 : 0;
            }
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"level files: {cases} cases (a third generated, the rest mutated from the shipped levels), {accepted} accepted in range ({solved} solved, {played} played), {cases - accepted} refused with messages";
        output.WriteLine(line);
        Budget.Report(line);
    }

    [Fact]
    public void EveryLevelTheEditorMakesIsSavedToReadBackTheSameOrRefusedNamingTheProblem()
    {
        LevelDefinition[] shipped = [.. Directory.GetFiles(LevelCatalog.DefaultDirectory, "??-*.json").Order().Select(f => LevelLoader.Load(f, out _)!)];
        // All workers share this directory. The case number in each file name keeps them from
        // writing over one another.
        string dir = Directory.CreateTempSubdirectory("gloop-edited-").FullName;
        int cases = Budget.Cases(300, 5_000), saved = 0, mutated = 0;
        object gate = new();
        try
        {
            Fuzz.Run(cases, n =>
            {
                var r = new GameRandom(n * 104729);
                LevelDefinition level = EditorEdits.Make(r, shipped);
                string path = Path.Combine(dir, $"edited-{n}.json");
                bool ok = LevelWriter.Save(level, path, out string error);
                List<string> problems = LevelWriter.Check(level, Path.GetFileName(path));
                // Save and Check must agree in both directions: no problems means the file was
                // saved, and any problem means it was not.
                Assert.Equal(problems.Count == 0, ok);
                if (!ok)
                {
                    // Refused: the message names the file and the place; nothing is left on disk.
                    Assert.StartsWith($"edited-{n}.json: at '", error, StringComparison.Ordinal);
                    Assert.False(File.Exists(path));
                    return;
                }
                LevelDefinition? back = LevelLoader.Load(path, out problems);
                Assert.Empty(problems);
                // The round trip is compared with the level in memory, so a value that is written
                // or read wrongly fails even when the file loads without problems.
                Assert.Null(LevelWriter.Difference(level, back!));
                InRange(back!);
                if (n % 10 == 0)
                {
                    // The editor's judge on its own files: a winnable row keeps the solver's clearance everywhere.
                    foreach (Gloop.Editor.SequenceVerdict row in new SolverJudge().Judge(back!, default).Sequences)
                    {
                        // The least clearance may fall 0.001 short of the solver's own figure,
                        // which leaves room for float rounding. A row that cannot be won must give
                        // its problem.
                        Assert.True(row.Winnable ? row.LeastClearance >= LevelSolver.Clearance - 1e-3f : row.Problem!.Length > 0, row.Problem);
                    }
                }
                // The editor's own files are seeds of the format's fuzzing too.
                byte[] bytes = Mutator.Mutate(File.ReadAllText(path), r);
                // The mutation draws from the same generator the edits used, so the case number
                // fixes both the level and the damage done to it.
                LevelDefinition? m = LevelLoader.Parse(Encoding.UTF8.GetString(bytes), "mutated.json", out problems);
                if (m is null)
                {
                    Assert.All(problems, p => Assert.StartsWith("mutated.json: ", p, StringComparison.Ordinal));
                }
                else
                {
                    InRange(m);
                }
                lock (gate)
                {
                    saved++;
                    mutated += m is null ? 0 : 1;
                }
            }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        }
        finally
        {
            // Runs when a case fails or hangs as well, since Fuzz.Run reports both by throwing.
            Directory.Delete(dir, recursive: true);
        }
        // Guards against a run that passes because nearly everything was refused. With 300 cases
        // the integer division gives 15, so at least 16 levels must have been saved.
        Assert.True(saved > cases / 20, $"only {saved} of {cases} edited levels could be saved: the generator no longer makes playable levels");
        string line = $"editor-made levels: {cases} edit runs, {saved} saved and read back the same ({mutated} of their mutations loaded in range), {cases - saved} refused naming the problem";
        output.WriteLine(line);
        Budget.Report(line);
    }

    /// <summary>
    /// The four lists are text that is not JSON, a list mixing one usable name with bad entries, a
    /// string where the array belongs, and an array as the root. The second argument is what at
    /// least one reported problem must mention.
    /// </summary>
    [Theory]
    [InlineData("not json", "levels.json")]
    [InlineData("{\"levels\": [\"01-first-steps.json\", \"missing.json\", 7, \"../outside.json\"]}", "missing.json")]
    [InlineData("{\"levels\": \"01-first-steps.json\"}", "levels.json")]
    [InlineData("[]", "levels.json")]
    public void ABrokenLevelListIsReportedAndTheUsableLevelsStillPlay(string list, string named)
    {
        string dir = Directory.CreateTempSubdirectory("gloop-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelCatalog.DefaultDirectory, "01-first-steps.json"), Path.Combine(dir, "01-first-steps.json"));
            File.WriteAllText(Path.Combine(dir, LevelCatalog.ListFileName), list);
            LevelCatalog catalog = LevelCatalog.Load(dir);
            Assert.Contains(catalog.Problems, p => p.Contains(named, StringComparison.Ordinal));
            Assert.All(catalog.Levels, l => InRange(l));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Throws at the first value outside its limits. Inside a fuzz case that exception reaches
    /// Fuzz.Run, which reports it with the case number.
    /// </summary>
    private static void InRange(LevelDefinition l)
    {
        Assert.InRange(l.ArenaSize.X, 6f, 20f);
        Assert.InRange(l.ArenaSize.Y, 6f, 20f);
        Assert.InRange(l.WallHeight, 0.2f, 3f);
        Assert.InRange(l.Blobs.Count, 1, 63);
        Assert.True(Finite(l.PlayerStart));
        Assert.All(l.Blobs, b => Assert.True(Finite(b.Position) && LevelLoader.Inside(b.Position, l.ArenaSize, LevelLoader.BlobClearance - 1e-4f)));
        Assert.All(l.Walls, w => Assert.True(Finite(w.Center) && Finite(w.Size) && float.IsFinite(w.Rotation) && w.Size.X > 0 && w.Size.Y > 0));
        Assert.All(l.Props, p => Assert.True(Finite(p.Position) && p.Scale is >= 0.25f and <= 3f));
        // A single NaN or infinity makes the whole sum non-finite, so one test covers all five
        // numbers.
        Assert.All(l.Lights, x => Assert.True(float.IsFinite(x.Position.X + x.Position.Y + x.Position.Z + x.Intensity + x.Range)));
        // And binds tighter than or: a missing sequence passes, while one that is present needs at
        // least one colour and only these three.
        Assert.True(l.ColorSequence is null || l.ColorSequence.Count > 0 && l.ColorSequence.All(c => c is MetaballColor.Yellow or MetaballColor.Blue or MetaballColor.Red));
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
