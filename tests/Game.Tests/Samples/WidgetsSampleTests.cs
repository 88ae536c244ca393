/*
 * Loads the widgets sample at several window sizes and checks its layout, drawing and reaction to
 * input. Sample prepares a world with a given screen size and density, loads the scene and steps
 * it five frames; the tests then read rectangles and draw commands or send clicks. The layout test
 * runs once for each row of Windows, and the other two use a single size.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Samples;

namespace Gloop.Tests.Samples;

public class WidgetsSampleTests
{
    /// <summary>
    /// Size and density are set before the scene loads, so its layout never starts from other
    /// values. The caller disposes the returned world.
    /// </summary>
    private static World Sample(float width, float height, float density)
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(width, height);
        world.Input.PixelDensity = density;
        WidgetsSample.Register(world.Scenes);
        world.Scenes.Load(WidgetsSample.SceneName);
        HeadlessRunner.Run(world, 5, 1f / 60f);
        return world;
    }

    /// <summary>
    /// Covers wide, 4:3 and very wide shapes, and one row with density 2, where the window has
    /// twice as many pixels per side.
    /// </summary>
    public static TheoryData<float, float, float> Windows => new()
    {
        { 1280f, 720f, 1f },
        { 1920f, 1080f, 1f },
        { 1280f, 720f, 2f },
        { 1024f, 768f, 1f },
        { 800f, 600f, 1f },
        { 2560f, 1080f, 1f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTextIsCutAndNoWidgetLeavesTheWindowOrCoversAnother(float width, float height, float density)
    {
        using World world = Sample(width, height, density);
        // Called for its effect, with the returned list ignored, so the labels are read after a
        // full draw pass.
        world.Widgets.BuildDrawList();
        // Rectangles are compared in pixels: 1280 by 720 at density 2 gives a window of 2560 by
        // 1440.
        var window = new ScreenRect(0f, 0f, width * density, height * density);
        var labels = world.FindObjectsOfType<Label>();
        // Keeps the loop below from passing on a scene with few or no labels.
        Assert.True(labels.Count >= 10);
        foreach (Label label in labels)
        {
            ScreenRect rect = label.GetComponent<RectTransform>()!.Rect;
            Assert.True(label.Fits, $"'{label.Text}' is cut at {width}×{height}@{density}");
            // The 0.6 allows for text bounds that stick out by a fraction of a pixel.
            Assert.True(rect.Encloses(label.TextBounds, 0.6f), $"'{label.Text}' spills out of its rectangle");
            Assert.True(window.Encloses(rect), $"'{label.Text}' at {rect} leaves the window");
        }
        var widgets = world.FindObjectsOfType<Selectable>();
        foreach (Selectable a in widgets)
        {
            ScreenRect ra = a.GetComponent<RectTransform>()!.Rect;
            Assert.True(window.Encloses(ra), $"{a.GameObject.Name} at {ra} leaves the window");
            foreach (Selectable b in widgets)
            {
                ScreenRect rb = b.GetComponent<RectTransform>()!.Rect;
                // The comparisons are strict, so widgets that merely touch do not overlap: with
                // one ending at x = 100 and the next starting there, rb.X < ra.Right is false.
                bool overlap = ra.X < rb.Right && rb.X < ra.Right && ra.Y < rb.Bottom && rb.Y < ra.Bottom;
                // The inner loop also meets the widget itself, which overlaps its own rectangle,
                // hence the a != b.
                Assert.False(a != b && overlap, $"{a.GameObject.Name} covers {b.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void EveryKindOfWidgetIsDrawn()
    {
        using World world = Sample(1280f, 720f, 1f);
        var sprites = new HashSet<string>();
        var fills = new HashSet<FillMethod>();
        var kinds = new HashSet<DrawCommandKind>();
        foreach (DrawCommand c in world.Widgets.BuildDrawList().Commands)
        {
            kinds.Add(c.Kind);
            if (c.Sprite is { } s)
            {
                sprites.Add(s.Name);
            }
            fills.Add(c.Fill);
        }
        // Superset takes the required set first, so extra kinds, sprites or fills in the frame are
        // allowed.
        Assert.Superset(new HashSet<DrawCommandKind> { DrawCommandKind.RoundedRectangle, DrawCommandKind.Sprite, DrawCommandKind.Text, DrawCommandKind.PushClip }, kinds);
        Assert.Superset(new HashSet<string> { "star", "circle", "pause", "gear", "sound-on", "vibration-on" }, sprites);
        Assert.Superset(new HashSet<FillMethod> { FillMethod.Horizontal, FillMethod.Radial }, fills);
    }

    [Fact]
    public void AColourButtonSetsTheSwatchAndTheLineAndTheGearOpensThePausedPanelOverADimmedBackdrop()
    {
        using World world = Sample(1280f, 720f, 1f);
        Button blue = world.Find("Blue button")!.GetComponent<Button>()!;
        Vector2 at = blue.GetComponent<RectTransform>()!.Rect.Center;
        world.Input.PointerPosition = at;
        // Press and release are sent in separate steps at the button's centre, so the click passes
        // through the real pointer handling.
        world.Input.PointerPressed = world.Input.PointerHeld = true;
        world.Step(1f / 60f);
        world.Input.PointerHeld = false;
        world.Input.PointerReleased = true;
        world.Step(1f / 60f);
        Assert.Equal(WidgetsSample.BlobColors[1], world.Find("Swatch")!.GetComponent<Image>()!.Color);
        Assert.Equal("Take Blue Blob", world.Find("Take label")!.GetComponent<Label>()!.Text);

        // Click is called directly here, without the pointer.
        world.Find("Settings button")!.GetComponent<Button>()!.Click();
        HeadlessRunner.Run(world, 30, 1f / 60f);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(world.Find("Pause screen")!.ActiveSelf);
        Assert.Same(world.Find("Resume")!.GetComponent<Button>(), world.Widgets.Focused);
        // The time scale is 0 while the panel's scale still reaches 1 within the 30 frames, so its
        // opening motion must not depend on scaled time.
        Assert.Equal(1f, world.Find("Panel")!.GetComponent<RectTransform>()!.MotionScale.X, 3);
        Image backdrop = world.Find("Backdrop")!.GetComponent<Image>()!;
        // An alpha of at least 0.4 is what counts as dimmed.
        Assert.True(backdrop.Color.W >= 0.4f);
    }
}
