using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay.LevelData;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>The start screen (level number, play button, the "any key" hint, the tutorial's start hint, level-file problems) and the reward offers.</summary>
internal static partial class LevelScreens
{
    private static void BuildStart(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Start screen", StartOrder);
        Transform t = canvas.Transform;
        // The texts keep to the top and the buttons to the bottom: the middle is the level's overview.
        Label title = p.Start(ScreenKit.Safe(LevelLabel(WidgetFactory.CreateLabel(t, "Start title", "", 84f, Anchors.Top, new Vector2(520f, 100f), new Vector2(0f, 76f)), p.World)));
        WidgetMotion pop = title.GameObject.AddComponent<WidgetMotion>();
        pop.FromScale = 0.5f;
        pop.Duration = 0.5f;

        Label tutorial = p.Start(ScreenKit.Safe(Line(WidgetFactory.CreateLabel(t, "Tutorial start hint", "", 32f, Anchors.Top, new Vector2(760f, 44f), new Vector2(0f, 178f)), TextKey.StartTutorialHint)));
        tutorial.GameObject.SetActive(false);
        if (p.Hints is { } hints)
        {
            hints.StartText = tutorial.GameObject;
        }

        bool playable = p.Setup.Levels.Length > 0;
        if (playable)
        {
            // The entrance is on a holder: the button's own press animation owns the button's motion scale.
            RectTransform holder = p.Start(ScreenKit.Safe(WidgetFactory.CreateRect(t, "Play holder", Anchors.Bottom, new Vector2(240f, 88f), new Vector2(0f, -48f))));
            WidgetMotion playMotion = holder.GameObject.AddComponent<WidgetMotion>();
            playMotion.FromScale = 0.6f;
            ScreenKit.Button(holder.Transform, "Play", ScreenKit.Green, Anchors.Center, new Vector2(240f, 88f), Vector2.Zero, BeginPlay(p), textKey: TextKey.StartPlay, icon: Sprite.Play);
            canvas.GameObject.AddComponent<GameScreen>().Panel = playMotion;

            Label hint = p.Start(ScreenKit.Safe(Line(WidgetFactory.CreateLabel(t, "Play hint", "", 28f, Anchors.Bottom, new Vector2(760f, 40f), Vector2.Zero), TextKey.StartPlayHint)));
            hint.GameObject.AddComponent<CanvasGroup>();
            hint.GameObject.AddComponent<Pulse>();

            BuildDailyEntry(p, t);
        }
        else
        {
            // Every level file was refused: there is nothing to play, and no button pretends otherwise.
            Label none = p.Start(WidgetFactory.CreateLabel(t, "No level", "", 34f, Anchors.Center, new Vector2(760f, 100f), new Vector2(0f, 180f)));
            none.Wrap = true;
            Line(none, Told(p, TextKey.StartNoLevel));
        }

        float noteY = 224f;
        if (playable && SkippedNote(p.Setup.SkippedLevelFiles, p.Setup.LevelProblemCount) is { } note)
        {
            // Under the title and the tutorial's hint; narrow enough to stay clear of the developer's
            // panel, so a longer language shrinks a little.
            Label warning = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Level problems", "", 26f, Anchors.Top, new Vector2(480f, 38f), new Vector2(0f, noteY))));
            Line(warning, Told(p, note.Key), note.Args);
            warning.Color = new Vector4(1f, 0.86f, 0.5f, 1f);
            noteY += 36f;
        }
        if (p.World.Services.Settings.NotSavedReason is not null)
        {
            // The last line at the top: a longer language takes two.
            Label unsaved = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Progress not saved", "", 26f, Anchors.Top, new Vector2(480f, 70f), new Vector2(0f, noteY))));
            unsaved.Wrap = true;
            Line(unsaved, Told(p, TextKey.StartNotSaved));
            unsaved.Color = new Vector4(1f, 0.86f, 0.5f, 1f);
        }
        p.Ui.StartCanvas = canvas.GameObject;
        if (p.HudLevel is { } level)
        {
            level.Other = canvas.GameObject;
        }
    }

    // The daily level's button at the left edge, its record under it (the top keeps the texts, the bottom play and the offers): only when a daily level was proven at boot.
    private static void BuildDailyEntry(Parts p, Transform t)
    {
        if (p.World.Services.Get<DailyChoice>() is not { } daily)
        {
            return;
        }
        ISettingsStore settings = p.World.Services.Settings;
        p.Start(ScreenKit.Safe(ScreenKit.Button(t, "Daily", daily.Playing ? ScreenKit.Blue : ScreenKit.Yellow, Anchors.Left, new Vector2(240f, 72f), new Vector2(0f, -20f), p.Ui.ToggleDaily, textKey: daily.Playing ? TextKey.DailyBack : TextKey.DailyButton, icon: Sprite.Star)));
        Label line = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Daily record", "", 22f, Anchors.Left, new Vector2(240f, 60f), new Vector2(0f, 52f))));
        line.Wrap = true;
        (string key, object[] args) = DailyRecordLine(settings, daily);
        Line(line, key, args);
    }

    /// <summary>The text key and values of the daily level's record line: today's best while it is played, else the days and the best of any day.</summary>
    internal static (string Key, object[] Args) DailyRecordLine(ISettingsStore settings, DailyChoice daily)
    {
        int days = DailyRecord.Days(settings);
        return daily.Playing ? (TextKey.DailyToday, [DailyRecord.Show(DailyRecord.DayHalfStars(settings, daily.DayNumber))])
            : days == 0 ? (TextKey.DailyNew, [])
            : days == 1 ? (TextKey.DailyRecordOne, [DailyRecord.Show(DailyRecord.BestHalfStars(settings))])
            : (TextKey.DailyRecordMany, [days, DailyRecord.Show(DailyRecord.BestHalfStars(settings))]);
    }

    // A line that sends the player to where the details were told: the log, or the terminal while
    // the log reaches it only.
    private static string Told(Parts p, string key) =>
        p.World.Services.Get<LogPlace>() is { ConsoleOnly: true } ? TextKey.OnConsole(key) : key;

    /// <summary>
    /// The text key and values of the start screen's line about level files left out, or null when
    /// none was: files and problems counted apart.
    /// </summary>
    internal static (string Key, object[] Args)? SkippedNote(int files, int problems) => files switch
    {
        0 => null,
        1 when problems > files => (TextKey.StartLevelsSkippedOneProblems, [problems]),
        1 => (TextKey.StartLevelsSkippedOne, []),
        _ when problems > files => (TextKey.StartLevelsSkippedManyProblems, [files, problems]),
        _ => (TextKey.StartLevelsSkippedMany, [files]),
    };

    private static void BuildRewards(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Reward offers", RewardsOrder, active: false);
        Transform t = canvas.Transform;
        // On either side of the play button, which stands in the gap between them.
        RectTransform row = p.Start(ScreenKit.Safe(WidgetFactory.CreateRect(t, "Offers", Anchors.Bottom, new Vector2(740f, 150f), new Vector2(0f, -48f))));
        row.GameObject.AddComponent<CanvasGroup>();
        WidgetMotion slide = row.GameObject.AddComponent<WidgetMotion>();
        slide.SlideFrom = new Vector2(0f, 120f);
        slide.FromScale = 1f;
        slide.Duration = 0.45f;
        Line(WidgetFactory.CreateLabel(row.Transform, "Offers title", "", 28f, Anchors.Top, new Vector2(400f, 40f)), TextKey.OffersTitle);
        Button magnet = ScreenKit.Button(row.Transform, "Magnet", ScreenKit.Blue, Anchors.Bottom, new Vector2(220f, 96f), new Vector2(-260f, 0f), p.Ui.GetMagnetReward, textKey: TextKey.OffersMagnet);
        Button bonus = ScreenKit.Button(row.Transform, "Bonus blob", ScreenKit.Purple, Anchors.Bottom, new Vector2(220f, 96f), new Vector2(260f, 0f), p.Ui.GetBonusBlobReward, textKey: TextKey.OffersBonusBlob);
        ScreenKit.AdvertBadge(magnet);
        ScreenKit.AdvertBadge(bonus);
        p.Ui.RewardsCanvas = canvas.GameObject;
    }

    // The play button hands over to the start-screen wiring, found when it is clicked (it is made after the screens).
    private static Action BeginPlay(Parts p) => () => p.World.FindObjectOfType<StartScreenFlow>()?.BeginPlay();
}
