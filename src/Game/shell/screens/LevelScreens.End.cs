/*
 * Builds the two end screens as modals at the same EndOrder and hands their objects to p.Ui. The
 * victory screen holds two alternative results in the same spot, a tick and a row of stars, and
 * gives both to a FinalScore component. BuildFail belongs after BuildHud and BuildVictory: it
 * reads the tutorial line and the victory screen they store, to fade that line out under either
 * end screen. Run earlier, it would skip that link without an error.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.UI;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>The victory screen (stars for the "ProgressBar" sample, a tick for everyone else, the next button) and the fail screen (second life, restart).</summary>
internal static partial class LevelScreens
{
    /// <summary>Real seconds an end screen is up before its buttons respond (a key held from play does not press them).</summary>
    public const float EndScreenDelay = 0.5f;

    /// <summary>The stars' gold.</summary>
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.18f, 1f);

    private static void BuildVictory(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Victory screen", EndOrder, new Vector2(600f, 500f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, TextKey.LevelNumber, 34f, 26f, args: LevelNumber(p.World)).Color = new Vector4(0.45f, 0.4f, 0.6f, 1f);
        Label cheer = ScreenKit.Title(t, TextKey.VictoryTitle, 68f, 70f, width: 540f);
        cheer.MinFontSize = 40f;
        RoundEnding ending = panel.Transform.Parent!.GameObject.AddComponent<RoundEnding>();
        // The title was made from a text key, so it carries a TextBinding; the ending gets that
        // binding, not the label itself.
        ending.Title = cheer.GetComponent<TextBinding>();

        // Everyone but the sample: a big tick.
        RectTransform tick = WidgetFactory.CreateRect(t, "Complete badge", Anchors.Center, new Vector2(150f, 150f), new Vector2(0f, 6f));
        Image disc = tick.GameObject.AddComponent<Image>();
        disc.Sprite = Sprite.Circle;
        disc.Color = ScreenKit.Green;
        disc.ShadowSize = 10f;
        disc.ShadowOffset = new Vector2(0f, 6f);
        Image check = WidgetFactory.CreateRect(tick.Transform, "Tick", Anchors.Center, new Vector2(96f, 96f)).GameObject.AddComponent<Image>();
        check.Sprite = Sprite.Check;

        // The sample: three stars that fill one after the other.
        RectTransform stars = WidgetFactory.CreateRect(t, "Stars", Anchors.Center, new Vector2(470f, 170f), new Vector2(0f, 6f));
        // On the panel's parent, not on the stars, so it is not switched off with them while they
        // are hidden.
        FinalScore score = panel.Transform.Parent!.GameObject.AddComponent<FinalScore>();
        score.Score = stars.GameObject;
        // The tick has the same anchor and offset as the stars, so the two would overlap if both
        // were shown.
        score.ObjectsToHide.Add(tick.GameObject);
        score.Bounce = AnimationCurve.Bounce(0.22f, 0.4f);
        // Stars 128 wide at steps of 150 leave gaps of 22. Positive y points down, so the middle
        // star at -12 sits 26 units above its neighbours at 14.
        float[] xs = [-150f, 0f, 150f];
        float[] ys = [14f, -12f, 14f];
        for (int i = 0; i < 3; i++)
        {
            RectTransform slot = WidgetFactory.CreateRect(stars.Transform, $"Star {i + 1}", Anchors.Center, new Vector2(128f, 128f), new Vector2(xs[i], ys[i]));
            Image back = slot.GameObject.AddComponent<Image>();
            back.Sprite = Sprite.Star;
            back.Color = new Vector4(0.1f, 0.06f, 0.25f, 0.16f);
            back.RaycastTarget = false;
            WidgetBurst burst = WidgetFactory.CreateRect(slot.Transform, "Sparkles", Anchors.Center, new Vector2(40f, 40f)).GameObject.AddComponent<WidgetBurst>();
            // Reads palette entries 1 and 2, so the palette needs at least three colours.
            burst.Build(10, Sprite.Star, [Gold, new Vector4(1f, 1f, 1f, 1f), p.Palette[1], p.Palette[2]], 26f);
            burst.GameObject.SetActive(false);
            Image fill = WidgetFactory.CreateRect(slot.Transform, "Fill", Anchors.Center, new Vector2(128f, 128f)).GameObject.AddComponent<Image>();
            fill.Sprite = Sprite.Star;
            fill.Color = Gold;
            fill.FillMethod = FillMethod.Radial;
            // Empty at first, so only the dim star behind it is seen until the fill amount rises
            // towards 1.
            fill.FillAmount = 0f;
            fill.ShadowSize = 6f;
            fill.ShadowOffset = new Vector2(0f, 4f);
            fill.RaycastTarget = false;
            // Both lists grow together, so one index means the same slot in each: 0 is the left
            // star and its sparkles, 2 the right.
            score.Stars.Add(fill);
            score.StarsParticle.Add(burst.GameObject);
        }
        // Off until something turns the stars on, which leaves the tick as the default result.
        stars.GameObject.SetActive(false);

        Button next = ScreenKit.Button(t, "Next", ScreenKit.Green, Anchors.Bottom, new Vector2(320f, 100f), new Vector2(0f, -36f), p.Ui.NextLevel, textKey: TextKey.VictoryNext, icon: Sprite.Play);
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = next;
        screen.Delay = EndScreenDelay;
        p.Ui.VictoryCanvas = screen.GameObject;
        p.Ui.Score = stars.GameObject;
    }

    /// <summary>Real seconds between a fatal hurt and the fail screen: the player's blob pops first.</summary>
    public const float FailEntranceDelay = 0.6f;

    private static void BuildFail(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Fail screen", EndOrder, new Vector2(600f, 500f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, TextKey.FailTitle, 76f, 30f);
        ScreenKit.Title(t, TextKey.FailReason, 32f, 130f, width: 520f).Color = new Vector4(0.45f, 0.4f, 0.6f, 1f);
        Button life = ScreenKit.Button(t, "Second life", ScreenKit.Green, Anchors.Center, new Vector2(400f, 104f), new Vector2(0f, 46f), p.Ui.ShowRewardVideo, textKey: TextKey.FailSecondLife, icon: Sprite.Play);
        ScreenKit.AdvertBadge(life);
        ScreenKit.Button(t, "Restart", ScreenKit.Yellow, Anchors.Bottom, new Vector2(320f, 90f), new Vector2(0f, -36f), p.Ui.RestartLevel, textKey: TextKey.FailRestart, icon: Sprite.Restart);
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = life;
        screen.Delay = EndScreenDelay;
        // GameScreen restarts its clock when the entrance begins, so the two delays add up: the
        // buttons respond 0.6 + 0.5 = 1.1 seconds after the object is shown.
        screen.EntranceDelay = FailEntranceDelay;
        // GameScreen looks for this group on its own object to keep the screen unseen; without it
        // the entrance delay is skipped and the panel appears at once.
        screen.GameObject.AddComponent<CanvasGroup>();
        p.Ui.FailCanvas = screen.GameObject;
        // The tutorial's line would show through the end screens' dimmed backdrop.
        if (p.Hints is { Panels: [GameObject line, ..] } && p.Ui.VictoryCanvas is { } victory)
        {
            HiddenUnder under = p.Root.GameObject.AddComponent<HiddenUnder>();
            // Takes the line's own group if it has one. HiddenUnder writes its alpha every
            // LateUpdate, so another fade on the same group would be overwritten.
            under.Target = line.GetComponent<CanvasGroup>() ?? line.AddComponent<CanvasGroup>();
            under.Screens.Add(victory);
            under.Screens.Add(screen.GameObject);
        }
    }
}
