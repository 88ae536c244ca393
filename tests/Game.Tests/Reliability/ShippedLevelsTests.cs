using Gloop.Bots;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Tests.Gameplay;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Every shipped level, for every colour sequence it can be played with and whatever the seed,
/// is won without a single hurt: the solver finds a route on the level file, and a bot follows
/// it through the real game (joystick input, the frame loop, contacts, agents, the seed's
/// dealing and drift) to the victory screen. One row per level, rotation and seed, side by
/// side: two seeds in the short run, seven in the full one.
/// </summary>
public class ShippedLevelsTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, ulong> Cases()
    {
        var data = new TheoryData<string, int, ulong>();
        int seeds = Budget.Cases(2, 7);
        for (ulong seed = 1; seed <= (ulong)seeds; seed++)
        {
            foreach (LevelDefinition level in LevelCatalog.Load(LevelCatalog.DefaultDirectory).Levels)
            {
                for (int s = 0; s < LevelSolver.Sequences(level).Count; s++)
                {
                    data.Add(level.Source, s, seed);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBotWinsWithoutAHurt(string file, int sequenceIndex, ulong seed)
    {
        LevelDefinition level = LevelCatalog.Load(LevelCatalog.DefaultDirectory).Levels.Single(l => l.Source == file);
        IReadOnlyList<MetaballColor> sequence = LevelSolver.Sequences(level)[sequenceIndex];
        SolverRoute route = LevelSolver.Solve(level, sequence);
        Assert.True(route.Winnable, route.Problem);

        using var kit = new LevelKit(level, seed: seed, surface: false, sequence: level.ColorSequence is null ? sequence : null);
        Assert.Equal(route.Colors, kit.Spawner.blobs.Select(b => b.blobColor));
        int hurts = 0, won = 0;
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        kit.Ui.GameVictory.AddListener(() => won++);
        RouteBot bot = kit.World.CreateObject("Bot").AddComponent<RouteBot>();
        bot.Route = route;
        bool done = kit.Until(() => kit.Ui.VictoryCanvas!.ActiveSelf || hurts > 0, maxSeconds: 20f + route.Length / 2f);
        output.WriteLine($"{file} [{string.Join("-", sequence)}] seed {seed}: {kit.World.Clock.Time:0.0} s, legs {bot.LegsDone}/{route.Steps.Count}, following {kit.Spawner.blobs.Count(b => b.Follow)}/{kit.Spawner.blobs.Count}");
        Assert.Equal(0, hurts);
        Assert.True(done, "the bot did not finish in time");
        Assert.Equal(1, won);
    }
}
