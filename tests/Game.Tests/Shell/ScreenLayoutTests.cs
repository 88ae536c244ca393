using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Services;
using Gloop.Shell.Texts;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>
/// Every screen laid out headless at the window sizes the game is played at (and a density-2
/// display, two other shapes and two portrait windows), in every language the game has a table for: no text is cut or leaves its rectangle, nothing leaves the
/// window, no text is smaller than a phone can show legibly, and nothing that is up at the same time overlaps (buttons with buttons, text with
/// text, text with a button it is not part of).
/// </summary>
public class ScreenLayoutTests
{
    // The smallest text a player reads on a phone-sized window, in pixels at density 1.
    private const float MinReadablePixels = 11f;

    public static TheoryData<State, float, float, float, string> Cases()
    {
        var data = new TheoryData<State, float, float, float, string>();
        (float, float, float)[] windows = [(1280f, 720f, 1f), (1920f, 1080f, 1f), (1280f, 720f, 2f), (1024f, 768f, 1f), (2560f, 1080f, 1f), (540f, 960f, 1f), (405f, 720f, 1f)];
        // Every language at the usual window, the squarest and the narrowest portrait one; English at every window.
        string[] languages = [.. GameTexts.Load(GameTexts.DefaultDirectory, []).Languages.Select(t => t.Code)];
        foreach (State state in new[] { State.StartWithOffers, State.Play, State.Victory, State.Fail, State.Pause, State.Settings, State.Privacy, State.Advert })
        {
            foreach ((float w, float h, float d) in windows)
            {
                foreach (string language in languages)
                {
                    if (language == GameTexts.English || (d == 1f && w is 1280f or 1024f or 405f))
                    {
                        data.Add(state, w, h, d, language);
                    }
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoTextIsCutAndNothingThatIsUpTogetherOverlaps(State state, float width, float height, float density, string language)
    {
        using LevelKit kit = ScreenStates.Reach(state, width, height, density, sample: "ProgressBar", adverts: state == State.Advert ? new SimulatedAdverts() : null, tutorial: true, problems: ["broken.json: not JSON"], language: language);
        GameTexts texts = GameTexts.For(kit.World);
        Assert.Equal(language, texts.Current.Code);
        if (state == State.StartWithOffers)
        {
            kit.World.FindObjectOfType<Gloop.Shell.Screens.DeveloperPanelSwitch>()!.Show(true);
        }
        if (state == State.Play)
        {
            kit.World.FindObjectOfType<Gloop.Shell.Screens.DeveloperPanelSwitch>()!.Show(true);
            // The longest of the three lines in this language.
            string longest = new[] { TextKey.TutorialTakeYellow, TextKey.TutorialTakeBlue, TextKey.TutorialTakePurple }.MaxBy(k => FontMetrics.Default.Measure(texts.Get(k), 38f))!;
            kit.Widget<Label>("Tutorial text").GetComponent<TextBinding>()!.Set(longest);
        }
        if (state == State.Privacy)
        {
            kit.Widget<Label>("Privacy status").GetComponent<TextBinding>()!.Set(TextKey.PrivacyDeleted);
        }
        if (state == State.Advert)
        {
            kit.Widget<Label>("Advert kind").GetComponent<TextBinding>()!.Set(new[] { TextKey.AdvertRewarded, TextKey.AdvertShortBreak }.MaxBy(k => FontMetrics.Default.Measure(texts.Get(k), 32f))!);
        }
        kit.Seconds(1.5f); // entrances and stars done
        kit.World.Widgets.BuildDrawList();
        var window = new ScreenRect(0f, 0f, width * density, height * density);
        Canvas top = Topmost(kit.World);
        List<Label> labels = [.. kit.World.FindObjectsOfType<Label>().Where(l => Shown(l, top) && l.Text.Length > 0)];
        List<Selectable> widgets = [.. kit.World.FindObjectsOfType<Selectable>().Where(s => Shown(s, top))];
        Assert.NotEmpty(labels);
        Assert.NotEmpty(widgets);
        string at = $"{state} at {width}×{height}@{density} in {language}";
        foreach (Label label in labels)
        {
            ScreenRect rect = Rect(label);
            Assert.True(label.Fits, $"'{label.Text}' is cut ({at})");
            Assert.True(label.PixelFontSize >= MinReadablePixels * density, $"'{label.Text}' is {label.PixelFontSize:0.0} pixels tall, too small to read ({at})");
            Assert.True(rect.Encloses(label.TextBounds, 0.6f), $"'{label.Text}' spills out of its rectangle ({at})");
            Assert.True(window.Encloses(label.TextBounds, 0.6f), $"'{label.Text}' at {label.TextBounds} leaves the window ({at})");
            foreach (Label other in labels)
            {
                Assert.False(other != label && Overlap(label.TextBounds, other.TextBounds, 1f), $"'{label.Text}' runs into '{other.Text}' ({at})");
            }
            foreach (Selectable w in widgets)
            {
                bool own = label.Transform.IsChildOf(w.Transform);
                Assert.False(!own && Overlap(label.TextBounds, Rect(w), 1f), $"'{label.Text}' at {label.TextBounds} lies over {w.GameObject.Name} at {Rect(w)} ({at})");
            }
        }
        foreach (Selectable a in widgets)
        {
            Assert.True(window.Encloses(Rect(a)), $"{a.GameObject.Name} at {Rect(a)} leaves the window ({at})");
            foreach (Selectable b in widgets)
            {
                Assert.False(a != b && Overlap(Rect(a), Rect(b), 0f), $"{a.GameObject.Name} covers {b.GameObject.Name} ({at})");
            }
        }
    }

    private static ScreenRect Rect(Component c) => c.GetComponent<RectTransform>()!.Rect;

    /// <summary>
    /// True when the rectangles intrude on each other by more than slack on both axes. With a right
    /// edge at 100 and a left edge at 99.5, slack 1 gives 100.5 &lt; 100, so no overlap. At slack
    /// 0, edges that merely touch also pass, because the comparison is strict.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b, float slack) =>
        a.X + slack < b.Right && b.X + slack < a.Right && a.Y + slack < b.Bottom && b.Y + slack < a.Bottom;

    // What the player sees and can reach: widgets on the topmost modal screen, or, without one, every screen shown.
    private static bool Shown(Component c, Canvas top)
    {
        // Also drops a component that has no RectTransform or whose RectTransform has no canvas.
        if (!c.IsActiveAndEnabled || c.GetComponent<RectTransform>()?.Canvas is not { } canvas)
        {
            return false;
        }
        // From EndOrder upwards the top canvas hides the rest, so only its own components count;
        // below that, components of different canvases are compared together.
        return top.SortOrder < Gloop.Shell.Screens.LevelScreens.EndOrder || ReferenceEquals(canvas, top);
    }

    private static Canvas Topmost(World world)
    {
        Canvas? top = null;
        foreach (Canvas c in world.Widgets.Canvases)
        {
            // On equal sort orders the later canvas in the list wins, because of the >=.
            if (c.IsActiveAndEnabled && (top is null || c.SortOrder >= top.SortOrder))
            {
                top = c;
            }
        }
        return top!;
    }
}
