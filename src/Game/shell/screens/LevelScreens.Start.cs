using System.Globalization;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Shell.Screens;

/// <summary>The start screen (level number, play button, the "any key" hint, the tutorial's start hint, level-file problems) and the reward offers.</summary>
internal static partial class LevelScreens
{
    /// <summary>The start screen's hint.</summary>
    public const string PlayHint = "Tap, drag or press any key to play";

    /// <summary>The tutorial level's start hint.</summary>
    public const string TutorialHint = "Take your colour, dodge the rest!";

    private static void BuildStart(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Start screen", StartOrder);
        Transform t = canvas.Transform;
        // The texts keep to the top and the buttons to the bottom: the middle is the level's overview.
        Label title = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Start title", LevelText(p.World), 84f, Anchors.Top, new Vector2(520f, 100f), new Vector2(0f, 76f))));
        WidgetMotion pop = title.GameObject.AddComponent<WidgetMotion>();
        pop.FromScale = 0.5f;
        pop.Duration = 0.5f;

        Label tutorial = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Tutorial start hint", TutorialHint, 32f, Anchors.Top, new Vector2(760f, 44f), new Vector2(0f, 178f))));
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
            ScreenKit.Button(holder.Transform, "Play", ScreenKit.Green, Anchors.Center, new Vector2(240f, 88f), Vector2.Zero, BeginPlay(p), text: "Play", icon: Sprite.Play);
            canvas.GameObject.AddComponent<GameScreen>().Panel = playMotion;

            Label hint = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Play hint", PlayHint, 28f, Anchors.Bottom, new Vector2(760f, 40f), Vector2.Zero)));
            hint.GameObject.AddComponent<CanvasGroup>();
            hint.GameObject.AddComponent<Pulse>();

            BuildDailyEntry(p, t);
        }
        else
        {
            // Every level file was refused: there is nothing to play, and no button pretends otherwise.
            p.Start(WidgetFactory.CreateLabel(t, "No level", NoLevelText, 34f, Anchors.Center, new Vector2(760f, 100f), new Vector2(0f, 180f)));
        }

        float noteY = 224f;
        if (playable && SkippedNote(p.Setup.SkippedLevelFiles, p.Setup.LevelProblemCount) is { } note)
        {
            // Under the title and the tutorial's hint.
            Label warning = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Level problems", note, 26f, Anchors.Top, new Vector2(760f, 38f), new Vector2(0f, noteY))));
            warning.Color = new Vector4(1f, 0.86f, 0.5f, 1f);
            noteY += 36f;
        }
        if (p.World.Services.Settings.NotSavedReason is not null)
        {
            Label unsaved = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Progress not saved", NotSavedText, 26f, Anchors.Top, new Vector2(760f, 38f), new Vector2(0f, noteY))));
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
        string caption = daily.Playing ? "Levels" : "Daily";
        p.Start(ScreenKit.Safe(ScreenKit.Button(t, "Daily", daily.Playing ? ScreenKit.Blue : ScreenKit.Yellow, Anchors.Left, new Vector2(240f, 72f), new Vector2(0f, -20f), p.Ui.ToggleDaily, text: caption, icon: Sprite.Star)));
        int days = DailyRecord.Days(settings);
        string record = daily.Playing
            ? "Best today: " + DailyRecord.Show(DailyRecord.DayHalfStars(settings, daily.DayNumber)) + " stars"
            : days == 0
                ? "A new level every day"
                : (days == 1 ? "1 day" : days.ToString(CultureInfo.InvariantCulture) + " days") + " · best " + DailyRecord.Show(DailyRecord.BestHalfStars(settings)) + " stars";
        Label line = p.Start(ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Daily record", record, 22f, Anchors.Left, new Vector2(240f, 60f), new Vector2(0f, 52f))));
        line.Wrap = true;
    }

    /// <summary>The start screen's line when progress is kept in memory only (another copy holds the settings, or they cannot be read).</summary>
    public const string NotSavedText = "Progress is not saved this time: details in the log";

    /// <summary>The start screen's text when no level file can be played.</summary>
    public const string NoLevelText = "No level can be played: every level file has problems.\nDetails are in the log.";

    /// <summary>The start screen's line about level files left out, or null when none was: files and problems counted apart.</summary>
    public static string? SkippedNote(int files, int problems)
    {
        if (files == 0)
        {
            return null;
        }
        string what = files == 1 ? "1 level file was skipped" : files.ToString(CultureInfo.InvariantCulture) + " level files were skipped";
        string count = problems > files ? " (" + problems.ToString(CultureInfo.InvariantCulture) + " problems)" : "";
        return what + count + ": details in the log";
    }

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
        WidgetFactory.CreateLabel(row.Transform, "Offers title", "Free boost", 28f, Anchors.Top, new Vector2(400f, 40f));
        Button magnet = ScreenKit.Button(row.Transform, "Magnet", ScreenKit.Blue, Anchors.Bottom, new Vector2(220f, 96f), new Vector2(-260f, 0f), p.Ui.GetMagnetReward, text: "Magnet");
        Button bonus = ScreenKit.Button(row.Transform, "Bonus blob", ScreenKit.Purple, Anchors.Bottom, new Vector2(220f, 96f), new Vector2(260f, 0f), p.Ui.GetBonusBlobReward, text: "Bonus blob");
        ScreenKit.AdvertBadge(magnet);
        ScreenKit.AdvertBadge(bonus);
        p.Ui.RewardsCanvas = canvas.GameObject;
    }

    // The play button hands over to the start-screen wiring, found when it is clicked (it is made after the screens).
    private static Action BeginPlay(Parts p) => () => p.World.FindObjectOfType<StartScreenFlow>()?.BeginPlay();
}
