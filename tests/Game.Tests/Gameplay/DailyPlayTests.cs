using System.Text.Json;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

/// <summary>
/// The daily level in the game: offered on the start screen only once proven, played in place
/// of the saved level, its victory kept in its own record (days played, best stars) without
/// moving the campaign on, and the campaign back where it was after it. The record is read
/// leniently: settings files from before it, and values out of range, never stop the game.
/// </summary>
public sealed class DailyPlayTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly DateOnly Day = new(2027, 1, 4);
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-daily-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheDailyButtonPlaysTheDayAndItsVictoryIsKeptApartFromTheCampaign()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.Level, 6);
        settings.SetInt(SettingKeys.CurrentLevel, 7);
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = Catalog, Settings = settings, Bot = BotKind.None, Invariants = false, Surface = false, DailyDay = Day }, out _);
        world.Step(Dt);
        DailyChoice daily = world.Services.Get<DailyChoice>()!;
        Assert.Equal(Day, daily.Day);
        Assert.False(daily.Playing);
        Assert.Equal("07-rooms.json", LevelAttempt.Of(world).Layout!.Definition!.Source);
        Assert.Equal("A new level every day", Text(world, "Daily record"));

        Press(world, "Daily");
        world.Step(Dt);
        world.Step(Dt);
        LevelAttempt attempt = LevelAttempt.Of(world);
        Assert.True(daily.Playing);
        Assert.Same(daily.Level, attempt.Layout!.Definition);
        Assert.Equal(DailyLevel.TitleOf(Day), Text(world, "Start title"));

        RouteBot bot = world.CreateObject("Bot").AddComponent<RouteBot>();
        bot.Route = LevelSolver.Solve(daily.Level, attempt.Player!.metaballColors);
        Assert.True(bot.Route.Winnable, bot.Route.Problem);
        Assert.True(FlowActions.Perform(attempt, FlowAction.BeginPlay));
        for (int frame = 0; frame < 60 * 240 && attempt.Controller!.VictoryCanvas is not { ActiveSelf: true }; frame++)
        {
            FlowActions.Perform(attempt, FlowAction.CloseAdvert);
            world.Step(Dt);
        }
        Assert.True(attempt.Controller!.VictoryCanvas!.ActiveSelf, "the route bot did not win the daily level");
        Assert.Equal(1, DailyRecord.Days(settings));
        Assert.Equal(6, DailyRecord.BestHalfStars(settings)); // no hurt: three stars
        Assert.Equal(6, DailyRecord.DayHalfStars(settings, daily.DayNumber));
        Assert.Equal(6, settings.GetInt(SettingKeys.Level, 0));
        Assert.Equal(7, settings.GetInt(SettingKeys.CurrentLevel, 1));

        for (int frame = 0; frame < 60 * 5 && !FlowActions.Perform(attempt, FlowAction.NextLevel); frame++)
        {
            world.Step(Dt); // the next button takes presses once it has come in
        }
        world.Step(Dt);
        world.Step(Dt);
        Assert.False(daily.Playing);
        Assert.Equal("07-rooms.json", LevelAttempt.Of(world).Layout!.Definition!.Source);
        Assert.Equal("1 day · best 3 stars", Text(world, "Daily record"));
    }

    public static TheoryData<string, bool> NoDaily() => new()
    {
        { "no day given", false },
        { "a proof that refuses every level", true },
    };

    [Theory]
    [MemberData(nameof(NoDaily))]
    public void WithoutAProvenLevelTheStartScreenOffersNone(string why, bool refusing)
    {
        using World world = BotWorld.Create(new BotWorldOptions
        {
            Catalog = Catalog,
            Bot = BotKind.None,
            Invariants = false,
            Surface = false,
            DailyDay = refusing ? Day : null,
            Proof = refusing ? new Refuse() : null,
        }, out _);
        world.Step(Dt);
        Assert.True(world.Services.Get<DailyChoice>() is null, why);
        Assert.Null(LevelAttempt.Of(world).Button("Daily"));
        Assert.NotNull(LevelAttempt.Of(world).Button("Play"));
    }

    [Fact]
    public void TheRecordCountsEachDayOnceAndKeepsTheBestStars()
    {
        var s = new MemorySettingsStore();
        DailyRecord.Played(s, 20270104);
        DailyRecord.Played(s, 20270104);
        Assert.Equal(1, DailyRecord.Days(s));
        DailyRecord.Won(s, 20270104, 1.5f);
        DailyRecord.Won(s, 20270104, 1f);
        Assert.Equal(3, DailyRecord.DayHalfStars(s, 20270104));
        DailyRecord.Won(s, 20270105, 0.5f); // a new day: counted, its own best starts over, the overall best stays
        Assert.Equal(2, DailyRecord.Days(s));
        Assert.Equal(1, DailyRecord.DayHalfStars(s, 20270105));
        Assert.Equal(0, DailyRecord.DayHalfStars(s, 20270104));
        Assert.Equal(3, DailyRecord.BestHalfStars(s));
        Assert.Equal("1.5", DailyRecord.Show(3));
        Assert.Equal("3", DailyRecord.Show(6));
    }

    public static TheoryData<string, int, int> Files() => new()
    {
        // A settings file from before the daily level: no record, the campaign's progress as it was.
        { """{ "Level": 6, "CurrentLevel": 7, "sound": 1 }""", 0, 0 },
        // Values out of range or of the wrong kind read as the nearest sensible record.
        { """{ "Level": 6, "CurrentLevel": 7, "DailyDays": -4, "DailyBestStars": 99 }""", 0, 6 },
        { """{ "Level": 6, "CurrentLevel": 7, "DailyDays": "many", "DailyBestStars": "gold" }""", 0, 0 },
        { """{ "Level": 6, "CurrentLevel": 7, "DailyDays": 2147483647, "DailyBestStars": -1 }""", DailyRecord.MaxDays, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void OldAndOddSettingsFilesLoadAndTheRecordReadsLeniently(string content, int days, int halves)
    {
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.Equal(days, DailyRecord.Days(store));
        Assert.Equal(halves, DailyRecord.BestHalfStars(store));
        Assert.Equal(7, store.GetInt(SettingKeys.CurrentLevel, 1));

        // Playing a day from there keeps the file readable, with the count carried on.
        DailyRecord.Won(store, 20270104, 3f);
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(Math.Min(days + 1, DailyRecord.MaxDays), saved.RootElement.GetProperty(SettingKeys.DailyDays).GetInt32());
        Assert.Equal(6, new SettingsStore(path).GetInt(SettingKeys.DailyBestStars, 0));
    }

    private static void Press(World world, string name)
    {
        Button? button = LevelAttempt.Of(world).Button(name);
        Assert.NotNull(button);
        Assert.True(world.Widgets.Responds(button));
        button.Click();
    }

    private static string Text(World world, string name) =>
        world.Objects.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy).GetComponent<Label>()!.Text;

    private sealed class Refuse : ILevelProof
    {
        public string? Problem(LevelDefinition level) => "refused";

        public float Difficulty(LevelDefinition level) => 0f;
    }
}
