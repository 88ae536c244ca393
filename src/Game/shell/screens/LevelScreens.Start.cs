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
        Label title = WidgetFactory.CreateLabel(t, "Start title", LevelText(p.World), 110f, Anchors.Center, new Vector2(760f, 140f), new Vector2(0f, -166f));
        WidgetMotion pop = title.GameObject.AddComponent<WidgetMotion>();
        pop.FromScale = 0.5f;
        pop.Duration = 0.5f;

        Label tutorial = WidgetFactory.CreateLabel(t, "Tutorial start hint", TutorialHint, 40f, Anchors.Center, new Vector2(900f, 56f), new Vector2(0f, -70f));
        tutorial.GameObject.SetActive(false);
        if (p.Hints is { } hints)
        {
            hints.StartText = tutorial.GameObject;
        }

        // The entrance is on a holder: the button's own press animation owns the button's motion scale.
        RectTransform holder = WidgetFactory.CreateRect(t, "Play holder", Anchors.Center, new Vector2(300f, 110f), new Vector2(0f, 34f));
        WidgetMotion playMotion = holder.GameObject.AddComponent<WidgetMotion>();
        playMotion.FromScale = 0.6f;
        ScreenKit.Button(holder.Transform, "Play", ScreenKit.Green, Anchors.Center, new Vector2(300f, 110f), Vector2.Zero, BeginPlay(p), text: "Play", icon: Sprite.Play);
        canvas.GameObject.AddComponent<GameScreen>().Panel = playMotion;

        Label hint = WidgetFactory.CreateLabel(t, "Play hint", PlayHint, 32f, Anchors.Center, new Vector2(820f, 48f), new Vector2(0f, 124f));
        hint.GameObject.AddComponent<CanvasGroup>();
        hint.GameObject.AddComponent<Pulse>();

        BuildDailyEntry(p, t);

        int problems = p.Setup.LevelProblems.Count;
        if (problems > 0)
        {
            string note = problems == 1
                ? "1 level file was skipped: details in the log"
                : problems.ToString(CultureInfo.InvariantCulture) + " level files were skipped: details in the log";
            // Under the top bar, where the bar's level number is while the start screen is not up.
            Label warning = ScreenKit.Safe(WidgetFactory.CreateLabel(t, "Level problems", note, 26f, Anchors.Top, new Vector2(820f, 38f), new Vector2(0f, 70f)));
            warning.Color = new Vector4(1f, 0.86f, 0.5f, 1f);
        }
        p.Ui.StartCanvas = canvas.GameObject;
        if (p.HudLevel is { } level)
        {
            level.Other = canvas.GameObject;
        }
    }

    // The daily level's button under the hint, with its record: only when a daily level was proven at boot.
    private static void BuildDailyEntry(Parts p, Transform t)
    {
        if (p.World.Services.Get<DailyChoice>() is not { } daily)
        {
            return;
        }
        ISettingsStore settings = p.World.Services.Settings;
        string caption = daily.Playing ? "Levels" : "Daily";
        ScreenKit.Button(t, "Daily", daily.Playing ? ScreenKit.Blue : ScreenKit.Yellow, Anchors.Center, new Vector2(240f, 76f), new Vector2(0f, 206f), p.Ui.ToggleDaily, text: caption, icon: Sprite.Star);
        int days = DailyRecord.Days(settings);
        string record = daily.Playing
            ? "Best today: " + DailyRecord.Show(DailyRecord.DayHalfStars(settings, daily.DayNumber)) + " stars"
            : days == 0
                ? "A new level every day"
                : (days == 1 ? "1 day played" : days.ToString(CultureInfo.InvariantCulture) + " days played") + " · best " + DailyRecord.Show(DailyRecord.BestHalfStars(settings)) + " stars";
        WidgetFactory.CreateLabel(t, "Daily record", record, 26f, Anchors.Center, new Vector2(620f, 36f), new Vector2(0f, 266f));
    }

    private static void BuildRewards(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Reward offers", RewardsOrder, active: false);
        Transform t = canvas.Transform;
        RectTransform row = ScreenKit.Safe(WidgetFactory.CreateRect(t, "Offers", Anchors.Bottom, new Vector2(700f, 150f), new Vector2(0f, -16f)));
        row.GameObject.AddComponent<CanvasGroup>();
        WidgetMotion slide = row.GameObject.AddComponent<WidgetMotion>();
        slide.SlideFrom = new Vector2(0f, 120f);
        slide.FromScale = 1f;
        slide.Duration = 0.45f;
        WidgetFactory.CreateLabel(row.Transform, "Offers title", "Free boost", 28f, Anchors.Top, new Vector2(400f, 40f));
        Button magnet = ScreenKit.Button(row.Transform, "Magnet", ScreenKit.Blue, Anchors.Bottom, new Vector2(300f, 96f), new Vector2(-170f, 0f), p.Ui.GetMagnetReward, text: "Magnet");
        Button bonus = ScreenKit.Button(row.Transform, "Bonus blob", ScreenKit.Purple, Anchors.Bottom, new Vector2(300f, 96f), new Vector2(170f, 0f), p.Ui.GetBonusBlobReward, text: "Bonus blob");
        ScreenKit.AdvertBadge(magnet);
        ScreenKit.AdvertBadge(bonus);
        p.Ui.RewardsCanvas = canvas.GameObject;
    }

    // The play button hands over to the start-screen wiring, found when it is clicked (it is made after the screens).
    private static Action BeginPlay(Parts p) => () => p.World.FindObjectOfType<StartScreenFlow>()?.BeginPlay();
}
