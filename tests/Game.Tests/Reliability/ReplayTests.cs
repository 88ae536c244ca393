using System.Numerics;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// An attempt recorded as its seed and its inputs plays back the same, frame for frame: the
/// digest of the world's state after every frame of the playback equals the recording's. The
/// recordings cover the route bot and the bad bot (fails, second lives, rewards, adverts closed
/// early), with and without the surface, through the file format.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output)
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    public static TheoryData<BotKind, ulong, int, bool> Attempts()
    {
        // The route bot with the surface; the bad bot failing, getting a second life after the
        // magnet (seed 9) or the bonus blob (seed 43), and restarting.
        var data = new TheoryData<BotKind, ulong, int, bool> { { BotKind.Good, 3, 1, true }, { BotKind.Bad, 9, 3, false }, { BotKind.Bad, 43, 1, false } };
        if (Budget.Full)
        {
            for (ulong seed = 20; seed < 44; seed++)
            {
                data.Add(seed % 3 == 0 ? BotKind.Good : BotKind.Bad, seed, (int)(seed % 12), seed % 4 == 0);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Attempts))]
    public void AReplayedAttemptIsTheSameFrameForFrame(BotKind bot, ulong seed, int level, bool surface)
    {
        Replay recorded = Record(bot, seed, level, surface);
        var file = new MemoryStream();
        ReplayFile.Write(recorded, file);
        Replay? read = ReplayFile.Parse(file.ToArray(), "attempt.json", out string error);
        Assert.True(read is not null, error);

        ReplayDriver driver = Play(read!);

        output.WriteLine($"{recorded.Level} seed {seed} {bot}: {recorded.Frames} frames, {recorded.Result}, {file.Length} bytes, buttons {string.Join(" ", recorded.Actions.Select(a => a.Action))}");
        Assert.Equal(-1, driver.FirstMismatch);
        Assert.True(driver.Matched);
        Assert.Equal(recorded.Hashes, driver.Hashes);
        Budget.Report($"replay {recorded.Level} ({bot} bot, seed {seed}, surface {(surface ? "on" : "off")}): {recorded.Frames} frames, {recorded.Result}, {file.Length} bytes, every frame's digest equal");
    }

    [Fact]
    public void ATurnOfTheStickInTheFileShowsInTheDigestOfThatVeryFrame()
    {
        Replay recorded = Record(BotKind.Good, 5, 2, surface: false);
        int k = recorded.Frames / 2;
        Vector2 v = recorded.Stick[k];
        Assert.True(v.LengthSquared() > 0.5f, "the bot should be steering half way through");
        recorded.Stick[k] = new Vector2(-v.Y, v.X);

        ReplayDriver driver = Play(recorded);

        Assert.Equal(k, driver.FirstMismatch);
    }

    [Fact]
    public void AReplayOfALevelThatChangedIsRefusedWithTheReason()
    {
        Replay recorded = Record(BotKind.Good, 5, 0, surface: false, maxFrames: 30);
        LevelDefinition first = Catalog.Levels[0];
        LevelCatalog changed = LevelCatalog.Of([first with { PlayerStart = first.PlayerStart + Vector2.UnitX }, .. Catalog.Levels.Skip(1)]);

        Assert.Null(BotWorld.ForReplay(recorded, changed, out _, out string error));
        Assert.Equal($"{first.Source} has changed since the replay was recorded", error);
        Assert.Null(BotWorld.ForReplay(recorded, LevelCatalog.Of(Catalog.Levels.Skip(1)), out _, out error));
        Assert.Contains("which this game does not have", error);
    }

    private static Replay Record(BotKind bot, ulong seed, int level, bool surface, int maxFrames = 60 * 120)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.Level, level);
        settings.SetInt(SettingKeys.FirstLaunch, 1); // not a first start: the reward offers show
        var record = new Replay { Seed = seed, Surface = surface };
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = Catalog, Settings = settings, Seed = seed, Bot = bot, Record = record, Surface = surface }, out BotSession session);
        for (int f = 0; f < maxFrames && session.Recorded is null; f++)
        {
            world.Step(record.Dt);
        }
        Assert.Equal(0, session.Tally.InvariantsBroken);
        return record;
    }

    private static ReplayDriver Play(Replay replay)
    {
        ReplayDriver? done = null;
        using World? world = BotWorld.ForReplay(replay, Catalog, out _, out string error, finished: d => done = d);
        Assert.True(world is not null, error);
        for (int f = 0; f < replay.Frames + 10 && done is null; f++)
        {
            world!.Step(replay.Dt);
        }
        Assert.NotNull(done);
        return done!;
    }
}
