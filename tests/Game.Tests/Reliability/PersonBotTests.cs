/*
 * Plays shipped levels with the person bot in a headless world and checks what happened during the
 * run. Both tests go through Play, which prepares the settings and colours, steps the world at 60
 * frames a second until the first attempt is over or time runs out, and returns the figures as a
 * PersonRun. The first test adds up the runs over seeds, levels and colour orders and judges the
 * totals at the end. The second hangs a ChainCheck on the world through the per-frame callback and
 * judges a single run.
 */
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The person bot plays every shipped level in every rotation of its colours, one attempt each,
/// with the keys as a person does: sharp turns, stops, circles, walking back into its chain,
/// hurts mid-chain and colour changes while it moves. No invariant of the game breaks (among
/// them: no carried blob is left behind), nothing is logged as an error, and every habit of the
/// bot came up.
/// </summary>
public sealed class PersonBotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Game time, not real time: at 60 frames a second it allows 6000 frames. Reaching it ends the
    /// run without counting as a problem.
    /// </summary>
    private const float MaxSeconds = 100f;

    /// <summary>
    /// Loaded once and shared, so a level's index means the same in the settings, the theory data
    /// and the reports.
    /// </summary>
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    [Fact]
    public void ThePersonBotPlaysEveryShippedLevelInEveryRotationWithNoInvariantBroken()
    {
        int seeds = Budget.Cases(1, 4), runs = 0, colourChangesMoving = 0;
        double seconds = 0;
        float longestBehind = 0f;
        // One slot per habit, indexed by the enum value cast to int, so the values must run from 0
        // without gaps.
        var habits = new int[Enum.GetValues<PersonBot.Habit>().Length];
        var tally = new BotTally();
        var broken = new List<string>();
        for (ulong seed = 1; seed <= (ulong)seeds; seed++)
        {
            for (int index = 0; index < Catalog.Levels.Count; index++)
            {
                LevelDefinition level = Catalog.Levels[index];
                foreach (IReadOnlyList<MetaballColor> sequence in LevelSolver.Sequences(level))
                {
                    PersonRun run = Play(index, sequence, seed);
                    runs++;
                    seconds += run.Seconds;
                    // The longest time is a maximum over the runs, while the other figures are
                    // sums.
                    longestBehind = MathF.Max(longestBehind, run.LongestBehind);
                    colourChangesMoving += run.ColourChangesMoving;
                    for (int h = 0; h < habits.Length; h++)
                    {
                        habits[h] += run.Habits[h];
                    }
                    Add(tally, run.Tally);
                    if (run.Problem is not null)
                    {
                        // Problems are collected rather than asserted here, so one test run names
                        // every level, colour order and seed that broke something.
                        broken.Add($"{level.Source} [{string.Join("-", sequence)}] seed {seed}: {run.Problem}");
                    }
                }
            }
        }
        string line = $"person bot on the shipped levels: {runs} attempts ({Catalog.Levels.Count} levels, every rotation, {seeds} seed(s)), {seconds / 60:0.0} minutes of game time: " +
            $"{tally.Victories} victories, {tally.Fails} fails, {tally.Hurts} hurts, {colourChangesMoving} colour changes while moving, " +
            $"habits {string.Join(", ", Enum.GetValues<PersonBot.Habit>().Select(h => $"{h} {habits[(int)h]}"))}; " +
            $"longest a carried blob was out of the chain {longestBehind:0.00} s, invariants broken {tally.InvariantsBroken}";
        // Written before the asserts so that the figures are there when one of them fails.
        output.WriteLine(line);
        Budget.Report(line);

        Assert.True(broken.Count == 0, string.Join(Environment.NewLine, broken));
        // Judged on the totals over all runs, because a single attempt need not show every habit.
        Assert.All(habits, n => Assert.True(n > 0, line));
        Assert.True(tally.Hurts > 0 && colourChangesMoving > 0 && tally.Victories > 0, line);
    }

    public static TheoryData<int> SurfaceLevels()
    {
        // The surface is slow to build headless: two levels in the short run, all in the full one.
        var data = new TheoryData<int>();
        // The short run uses indexes 0 and 8, so the catalogue must hold at least nine levels.
        foreach (int index in Budget.Full ? Enumerable.Range(0, Catalog.Levels.Count) : [0, 8])
        {
            data.Add(index);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SurfaceLevels))]
    public void ThePersonBotsChainIsOnePieceOfTheSurfaceWhileItPlays(int index)
    {
        // The world exists only inside Play, so the check is attached from the callback: the first
        // call creates it and later calls find chain already set. Its counts are read after Play
        // has returned.
        ChainCheck? chain = null;
        IReadOnlyList<MetaballColor> sequence = LevelSolver.Sequences(Catalog.Levels[index]).First();
        PersonRun run = Play(index, sequence, seed: 2, surface: true, everyFrame: w => chain ??= w.CreateObject("Chain check").AddComponent<ChainCheck>());
        string line = $"person bot on the surface, {Catalog.Levels[index].Source}: {run.Seconds:0} s, {run.Tally.Victories} victories, {run.Tally.Hurts} hurts; " +
            $"chain one piece at {chain!.Whole} of {chain.Checks} reads, longest apart {chain.LongestApart:0.00} s, {chain.MostCarried} carried at most; " +
            $"after stops one piece at {chain.StillWhole} of {chain.StillChecks} reads";
        output.WriteLine(line);
        Budget.Report(line);

        Assert.True(run.Problem is null, $"{line}: {run.Problem}");
        // Without any reads the longest time apart would prove nothing, so at least one is
        // required.
        Assert.True(chain.Checks > 0, line);
        Assert.True(chain.LongestApart <= ChainCheck.ApartSeconds, line);
    }

    /// <summary>One attempt of the person bot at a level (index in the catalogue) with its colours in a given order.</summary>
    internal static PersonRun Play(int index, IReadOnlyList<MetaballColor> sequence, ulong seed, bool surface = false, Action<World>? everyFrame = null)
    {
        // Level takes the index counted from 0 and CurrentLevel the same level counted from 1:
        // index 8 is stored as 8 and 9. Both must be set before the world is created.
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.Level, index);
        settings.SetInt(SettingKeys.CurrentLevel, index + 1);
        // Opened before the world, so errors logged while the world is being built count as well.
        using var log = new LogCapture();
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = Catalog, Settings = settings, Seed = seed, Bot = BotKind.Person, Surface = surface }, out BotSession session);
        // Only a level without its own colour sequence is given one here. The list is cleared
        // first, since AddRange would otherwise append to whatever it held.
        if (Catalog.Levels[index].ColorSequence is null)
        {
            // As if the player had drawn this rotation: set before the player's start reads it.
            Player.instance!.ManualAddColors = true;
            Player.instance.metaballColors.Clear();
            Player.instance.metaballColors.AddRange(sequence);
        }
        // This frame lets the player's start take in the colours set above, so it must come after
        // them and before the lookups and the loop.
        world.Step(1f / 60f);
        GameInvariants invariants = world.FindObjectOfType<GameInvariants>()!;
        PersonBot bot = world.FindObjectOfType<PersonBot>()!;
        Player player = Player.instance!;
        int colourChangesMoving = 0;
        // A change counts as moving only if a direction is held at that moment; a zero vector
        // means no movement.
        player.ChangeColor.AddListener(_ => colourChangesMoving += session.Keys.Held == System.Numerics.Vector2.Zero ? 0 : 1);
        int frames = (int)(MaxSeconds * 60f);
        // Ends as soon as the session's attempt count is no longer 1, so the figures stay with one
        // attempt.
        for (int frame = 0; frame < frames && session.Attempts == 1; frame++)
        {
            world.Step(1f / 60f);
            everyFrame?.Invoke(world);
        }
        // Null is the only sign of a good run. If an invariant broke but no error line was logged,
        // the text is empty yet not null, and callers still count it as a problem.
        string? problem = session.Tally.InvariantsBroken > 0 || log.Lines.Any(l => l.Level >= LogLevel.Error)
            ? string.Join("; ", log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message))
            : null;
        // The habit counts are copied into an array of their own, while the tally is handed over
        // as the session's own object.
        return new PersonRun(world.Clock.Time, invariants.LongestLeftBehind, colourChangesMoving, [.. bot.HabitCounts], session.Tally, problem);
    }

    /// <summary>
    /// Changes sum in place and leaves t as it was. A new counter in BotTally must be added here
    /// too, or the totals will miss it.
    /// </summary>
    private static void Add(BotTally sum, BotTally t)
    {
        sum.Victories += t.Victories;
        sum.Fails += t.Fails;
        sum.Hurts += t.Hurts;
        sum.InvariantsBroken += t.InvariantsBroken;
    }

    internal sealed record PersonRun(double Seconds, float LongestBehind, int ColourChangesMoving, int[] Habits, BotTally Tally, string? Problem);
}
