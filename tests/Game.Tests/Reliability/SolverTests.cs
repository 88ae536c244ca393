/*
 * Tests LevelSolver on hand-made levels with a known verdict and on levels that LevelGenerator
 * makes from successive seeds. A route called winnable must pass Verify and then win in BotWins,
 * which plays it in a LevelKit until victory or the first hurt. For an unwinnable level only the
 * reported problem is checked: against the expected text for a hand-made level, and for not being
 * blank on a generated one.
 */
using System.Globalization;
using Gloop.Bots;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Tests.Gameplay;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The solver on levels whose answer is known, and on generated levels against the real game:
/// every route it calls winning passes its exact check and is played by the route bot to the
/// victory screen without a hurt. (The shipped levels, every rotation and several seeds, are
/// ShippedLevelsTests'.)
/// </summary>
public sealed class SolverTests(ITestOutputHelper output)
{
    // A yellow blob inside a ring of eight blue ones 1.6 apart: no way in passes farther than 0.8 from a blue.
    private const string Ring = """
        { "name": "Ring", "arena": { "size": [14, 14] }, "player": { "start": [-5, 0], "colors": [SEQUENCE] }, "spawner": { "manualColors": true },
          "blobs": [ { "position": [2, 0], "color": "Yellow" }, BLUES ] }
        """;

    /// <summary>
    /// Each row is a label, the level's JSON and the expected problem, where null means that the
    /// level must be winnable.
    /// </summary>
    public static TheoryData<string, string, string?> Levels()
    {
        // Puts eight blobs at 45 degree steps on a circle of radius 2.1 around the yellow one at
        // (2, 0): the first at (4.1, 0), the third at (2, 2.1). Neighbours are 2 × 2.1 × sin
        // 22.5°, about 1.6, apart. The doubled braces come out as single JSON braces, and the
        // invariant format keeps decimal points.
        string ring = Ring.Replace("BLUES", string.Join(",", Enumerable.Range(0, 8).Select(i =>
            FormattableString.Invariant($"{{ \"position\": [{2 + 2.1 * Math.Cos(i * Math.PI / 4):0.###}, {2.1 * Math.Sin(i * Math.PI / 4):0.###}], \"color\": \"Blue\" }}"))), StringComparison.Ordinal);
        // The first six rows form pairs that differ only in colour order or size, so each pair
        // brackets a limit. In the ring, blue first makes the surrounding blobs the ones to take
        // instead of obstacles. Gap(4.0f, 1.25f) leaves 1.25 to each blue blob on the midline, and
        // Gap(4.6f, 1.5f) leaves 1.5. Door(0.45f) opens 0.9 wide and Door(0.65f) 1.3. The last two
        // rows cover a start too close to a wrong colour and a sequence colour that no blob has.
        return new TheoryData<string, string, string?>
        {
            { "the ring, yellow first", ring.Replace("SEQUENCE", "\"Yellow\", \"Blue\"", StringComparison.Ordinal), "no Yellow blob (blobs[0]) can be reached" },
            { "the ring, blue first", ring.Replace("SEQUENCE", "\"Blue\", \"Yellow\"", StringComparison.Ordinal), null },
            { "a gap of 2.5 between wrong blobs", Gap(4.0f, 1.25f), "no Yellow blob (blobs[0]) can be reached" },
            { "a gap of 3 between wrong blobs", Gap(4.6f, 1.5f), null },
            { "a doorway narrower than the player", Door(0.45f), "no Yellow blob (blobs[0]) can be reached" },
            { "a doorway wide enough", Door(0.65f), null },
            {
                "a blob of another colour beside the start",
                """
                { "name": "Beside", "arena": { "size": [12, 12] }, "player": { "start": [0, 0], "colors": ["Yellow", "Blue"] }, "spawner": { "manualColors": true },
                  "blobs": [ { "position": [4, 4], "color": "Yellow" }, { "position": [1.2, 0], "color": "Blue" } ] }
                """,
                "the player starts 1.2 from blobs[1] (Blue), a blob of another colour"
            },
            {
                "no blob of the second colour",
                """
                { "name": "Missing", "arena": { "size": [12, 12] }, "player": { "start": [0, 0], "colors": ["Yellow", "Blue", "Red"] }, "spawner": { "manualColors": true },
                  "blobs": [ { "position": [3, 3], "color": "Yellow" }, { "position": [-3, -3], "color": "Red" } ] }
                """,
                "stuck on Blue: no Blue blob is left to take"
            },
        };
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheVerdictOnALevelOfKnownAnswerIsRight(string what, string json, string? problem)
    {
        LevelDefinition level = TestLevels.Parse(json);
        // Every row must give its level a ColorSequence, because it is passed on here without a
        // null check.
        SolverRoute route = LevelSolver.Solve(level, level.ColorSequence!);
        output.WriteLine($"{what}: {route.Problem ?? $"{route.Length:0.0} units"}");
        if (problem is null)
        {
            Assert.True(route.Winnable, route.Problem);
            // Verify returns null for a route that passes, otherwise a description of what is
            // wrong.
            Assert.Null(LevelSolver.Verify(route));
            Assert.True(BotWins(level, level.ColorSequence!, route, 1), "the route bot did not win the level without a hurt");
        }
        else
        {
            Assert.False(route.Winnable);
            // The expected text needs to be only a part of the problem, so the solver may say more
            // around it.
            Assert.Contains(problem, route.Problem);
        }
    }

    [Fact]
    public void EveryRouteTheSolverFindsOnGeneratedLevelsIsWonByTheBotWithoutAHurt()
    {
        // Ten levels in the short run, 150 in the full one.
        int levels = Budget.Cases(10, 150), tried = 0, won = 0, stuck = 0;
        // The loop counts levels tried, not seeds, so the last seed can be higher than the number
        // of levels.
        for (ulong seed = 1; tried < levels; seed++)
        {
            LevelDefinition? level = LevelLoader.Parse(LevelGenerator.Json(seed), $"generated-{seed}.json", out _);
            if (level is null)
            {
                // JSON that the loader turns down is skipped before it counts, and the next seed
                // takes its place.
                continue;
            }
            tried++;
            // The seed also picks the colour sequence, which spreads the rotations over the levels
            // yet stays repeatable: with three sequences, seed 4 takes index 1 and seed 6 index 0.
            IReadOnlyList<MetaballColor> sequence = LevelSolver.Sequences(level)[(int)(seed % (ulong)LevelSolver.Sequences(level).Count)];
            SolverRoute route = LevelSolver.Solve(level, sequence);
            if (!route.Winnable)
            {
                // A generated level may really be unwinnable, so this is counted and not failed,
                // but the solver must give a reason.
                stuck++;
                Assert.False(string.IsNullOrWhiteSpace(route.Problem));
                continue;
            }
            // Checked before the bot plays, so that a bad route is told apart from a failure in
            // play.
            Assert.True(LevelSolver.Verify(route) is null, $"generated level {seed}: {LevelSolver.Verify(route)}");
            Assert.True(BotWins(level, sequence, route, seed), $"generated level {seed} [{string.Join("-", sequence)}]: the route bot did not win without a hurt");
            won++;
        }
        // When the test gets this far, tried equals won plus stuck, so the line shows how many
        // levels were really played.
        string line = $"solver on generated levels: {tried} levels, {won} winnable and won by the route bot without a hurt, {stuck} reported unwinnable";
        output.WriteLine(line);
        Budget.Report(line);
    }

    /// <summary>
    /// Plays the route through the real game and returns true only for a victory without a hurt;
    /// running out of time gives false.
    /// </summary>
    private static bool BotWins(LevelDefinition level, IReadOnlyList<MetaballColor> sequence, SolverRoute route, ulong seed)
    {
        // A level with its own ColorSequence keeps it; only otherwise is the chosen sequence
        // handed to the kit, and it must be the one that the route was solved for.
        using var kit = new LevelKit(level, seed: seed, surface: false, sequence: level.ColorSequence is null ? sequence : null);
        int hurts = 0;
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        // The route is set before the first step, so the bot has it from its first frame.
        kit.World.CreateObject("Bot").AddComponent<RouteBot>().Route = route;
        // The time limit grows with the route: 20 seconds plus half a second per unit, so 35
        // seconds for a length of 30. A hurt ends the run at once.
        bool won = kit.Until(() => kit.Ui.VictoryCanvas!.ActiveSelf || hurts > 0, maxSeconds: 20f + route.Length / 2f);
        // Until also returns true when a hurt stopped it, so its result alone does not mean a win.
        return won && hurts == 0 && kit.Ui.VictoryCanvas!.ActiveSelf;
    }

    // A strip between two long walls, `depth` apart; two blue blobs across it at ±z, the yellow target beyond them.
    private static string Gap(float depth, float z) => string.Create(CultureInfo.InvariantCulture, $$"""
        { "name": "Gap", "arena": { "size": [14, 8] }, "player": { "start": [-5, 0], "colors": ["Yellow", "Blue"] }, "spawner": { "manualColors": true },
          "walls": [ { "center": [0, {{depth / 2 + 0.2f}}], "size": [14, 0.4] }, { "center": [0, {{-depth / 2 - 0.2f}}], "size": [14, 0.4] } ],
          "blobs": [ { "position": [4, 0], "color": "Yellow" }, { "position": [0, {{z}}], "color": "Blue" }, { "position": [0, {{-z}}], "color": "Blue" } ] }
        """);

    // A wall across the floor with a doorway of twice `half` in the middle; the target behind it.
    private static string Door(float half) => string.Create(CultureInfo.InvariantCulture, $$"""
        { "name": "Door", "arena": { "size": [12, 8] }, "player": { "start": [-4, 0], "colors": ["Yellow"] }, "spawner": { "manualColors": true },
          "walls": [ { "center": [0, {{-(4 + half) / 2}}], "size": [0.4, {{4 - half}}] }, { "center": [0, {{(4 + half) / 2}}], "size": [0.4, {{4 - half}}] } ],
          "blobs": [ { "position": [4, 0], "color": "Yellow" } ] }
        """);
}
