using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The bad bot plays attempt after attempt through the screens' buttons and the
/// publisher services with the scripted advert network: it reaches every flow (fail, second
/// life, restart, both rewards, the switches, an advert closed early, a victory now and then),
/// no invariant of the game breaks, nothing is logged as an error, and the saved progress and
/// the analytics add up with what happened.
/// </summary>
public sealed class BotFlowTests(ITestOutputHelper output)
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    [Theory]
    [LongRunning]
    [InlineData(BotKind.Bad, 1)]
    [InlineData(BotKind.Mixed, 3)]
    public void AttemptAfterAttemptEveryFlowIsReachedAndTheBooksBalance(BotKind bot, ulong seed)
    {
        int attempts = Budget.Cases(bot == BotKind.Bad ? 60 : 30, 400);
        var settings = new MemorySettingsStore();
        var analytics = new RecordingAnalytics();
        using var log = new LogCapture();
        using World world = BotWorld.Create(new BotWorldOptions
        {
            Catalog = Catalog,
            Settings = settings,
            Seed = seed,
            Bot = bot,
            Surface = false,
            Publisher = new PublisherOptions { Config = new QZConfig { InterstitialInterval = 20f }, Adverts = new ScriptedAdverts(seed), Analytics = analytics },
        }, out BotSession session);
        long frames = 0;
        while (session.Attempts <= attempts && frames < attempts * 60L * 60)
        {
            world.Step(1f / 60f);
            frames++;
        }
        world.Step(1f / 60f); // the last attempt's start
        BotTally t = session.Tally;
        string line = $"{bot} bot, seed {seed}: {session.Attempts - 1} attempts in {frames / 3600.0:0.0} minutes of game time: {t}";
        output.WriteLine(line);
        Budget.Report(line);

        Assert.True(session.Attempts > attempts, $"the session got stuck in attempt {session.Attempts} ({t})");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, t.InvariantsBroken);
        Assert.True(t.Fails > 0 && t.SecondLives.Granted > 0 && t.Restarts > 0 && t.Victories > 0, t.ToString());
        Assert.True(t.Magnets.Granted > 0 && t.Bonuses.Granted > 0 && t.Toggles > 0 && t.AdvertsClosed > 0, t.ToString());
        Assert.True(t.SecondLives.Granted <= t.SecondLives.Asked && t.Magnets.Granted <= t.Magnets.Asked && t.Bonuses.Granted <= t.Bonuses.Asked, t.ToString());
        Assert.Equal(1 + t.Victories, settings.GetInt(SettingKeys.CurrentLevel, 1));
        Assert.Equal(t.Victories % Catalog.Levels.Count, settings.GetInt(SettingKeys.Level, 0) % Catalog.Levels.Count);
        Assert.Equal(1, settings.GetInt(SettingKeys.FirstLaunch, 0));
        int finished = analytics.Records.Count(r => r.Event == AnalyticsRecord.LEVEL_FINISH);
        Assert.Equal(t.Victories + t.Restarts, finished);
        Assert.Equal(finished, settings.GetInt(QZManager.LEVELS_PLAYED_KEY, 0));
        Assert.Equal(session.Attempts, analytics.Records.Count(r => r.Event == AnalyticsRecord.LEVEL_START));
    }
}
