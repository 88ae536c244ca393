/*
 * Checks where rectangles and labels land in pixels for different window sizes, densities and
 * scale modes. Each test builds a WidgetKit, adds widgets under its root, and runs a frame or
 * builds the draw list before reading any rectangle, because those steps bring the layout up to
 * date. Sizes passed to the widget factory are in reference units of a 1280 × 720 canvas, while
 * the resulting Rect values are in pixels, so expected values are multiplied by the canvas scale.
 * AssertRect compares rectangles with a small tolerance.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Width and height are in screen units, and the third value is pixels per unit. The last case
    /// is therefore 3840 × 1620 pixels, with a scale of min(3, 2.25) = 2.25; the upright 720 × 1280
    /// window is limited by its width to 0.5625.
    /// </summary>
    public static TheoryData<float, float, float> Windows => new()
    {
        { 1280f, 720f, 1f },
        { 1920f, 1080f, 1f },
        { 1280f, 720f, 2f },
        { 800f, 600f, 1f },
        { 720f, 1280f, 1f },
        { 2560f, 1080f, 1.5f },
    };

    // The whole 1280 × 720 reference rectangle fits the window.
    private static float ExpectedScale(float pixelsWide, float pixelsHigh) => MathF.Min(pixelsWide / 1280f, pixelsHigh / 720f);

    [Theory]
    [MemberData(nameof(Windows))]
    public void CornerAndCentreAnchorsKeepTheSafeMarginAndScaleWithTheWindowAndDensity(float width, float height, float density)
    {
        using var kit = new WidgetKit(width, height, density);
        var corners = new Dictionary<Vector2, RectTransform>();
        foreach (Vector2 anchor in new[] { Anchors.TopLeft, Anchors.TopRight, Anchors.BottomLeft, Anchors.BottomRight, Anchors.Center, Anchors.Top })
        {
            RectTransform r = WidgetFactory.CreateRect(kit.Root, anchor.ToString(), anchor, new Vector2(200f, 100f));
            // The centred rectangle opts out of the safe area, so its expected position below has
            // no margin term, unlike the corners and the top.
            r.UseSafeArea = anchor != Anchors.Center;
            corners[anchor] = r;
        }
        kit.Frame();

        float w = width * density, h = height * density;
        float k = ExpectedScale(w, h);
        // The margin is 24 reference units and scales like the sizes. At 1920 × 1080 the scale is
        // 1.5, giving a margin of 36 and a rectangle of 300 × 150 pixels.
        float m = 24f * k, rw = 200f * k, rh = 100f * k;
        Assert.Equal(k, kit.Canvas.ScaleFactor, 4);
        AssertRect(new ScreenRect(m, m, rw, rh), corners[Anchors.TopLeft].Rect);
        AssertRect(new ScreenRect(w - m - rw, m, rw, rh), corners[Anchors.TopRight].Rect);
        AssertRect(new ScreenRect(m, h - m - rh, rw, rh), corners[Anchors.BottomLeft].Rect);
        AssertRect(new ScreenRect(w - m - rw, h - m - rh, rw, rh), corners[Anchors.BottomRight].Rect);
        AssertRect(new ScreenRect((w - rw) / 2f, (h - rh) / 2f, rw, rh), corners[Anchors.Center].Rect);
        AssertRect(new ScreenRect((w - rw) / 2f, m, rw, rh), corners[Anchors.Top].Rect);
    }

    /// <summary>
    /// At 2560 × 720 the width scale is 2 and the height scale 1; match 0 takes the width and 1 the
    /// height. Halfway gives 2^0.5 ≈ 1.41421 and not the average 1.5, so the blend is geometric.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0f, 1f)]
    [InlineData(2560f, 720f, 0f, 2f)]
    [InlineData(2560f, 720f, 1f, 1f)]
    [InlineData(2560f, 720f, 0.5f, 1.41421f)]
    public void MatchingBlendsWidthAndHeightScales(float width, float height, float match, float scale)
    {
        using var kit = new WidgetKit(width, height);
        kit.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        kit.Canvas.MatchWidthOrHeight = match;
        kit.Frame();
        Assert.Equal(scale, kit.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void DensityTwoDoublesEveryRectangleAndThePointerStillFindsItsButton()
    {
        using var single = new WidgetKit(1280f, 720f, 1f);
        using var dense = new WidgetKit(1280f, 720f, 2f);
        Button a = single.Button("Play", new Vector2(150f, -80f));
        Button b = dense.Button("Play", new Vector2(150f, -80f));
        int clicks = 0;
        // Only the dense button gets a listener, so the count at the end comes from the press and
        // release sent to that kit.
        b.OnClick.AddListener(() => clicks++);
        single.Frame();
        dense.Frame();
        single.World.Widgets.BuildDrawList();
        dense.World.Widgets.BuildDrawList();

        ScreenRect r1 = a.GetComponent<RectTransform>()!.Rect, r2 = b.GetComponent<RectTransform>()!.Rect;
        AssertRect(new ScreenRect(r1.X * 2f, r1.Y * 2f, r1.Width * 2f, r1.Height * 2f), r2);
        // Rectangles can double while the text does not, so the font size in pixels is compared
        // separately as a ratio.
        Assert.Equal(2f, b.GameObject.GetComponentInChildren<Label>()!.PixelFontSize / a.GameObject.GetComponentInChildren<Label>()!.PixelFontSize, 3);

        // Pointer positions are in screen units: the button's centre at density 1 is its centre at density 2.
        dense.Press(single.CenterOf(a));
        dense.Release(single.CenterOf(a));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StretchKeepsMarginsAndChildrenFollowTheirParentsScaleAboutItsPivot()
    {
        using var kit = new WidgetKit();
        RectTransform panel = WidgetFactory.CreateRect(kit.Root, "Panel", Anchors.Center, new Vector2(400f, 200f));
        // The stretch margins run left, top, right, bottom. Inside the 400 × 200 panel they leave
        // 400 − 10 − 30 = 360 by 200 − 20 − 40 = 140.
        RectTransform fill = WidgetFactory.CreateRect(panel.Transform, "Fill", Anchors.Center, Vector2.Zero).Stretch(10f, 20f, 30f, 40f);
        RectTransform corner = WidgetFactory.CreateRect(panel.Transform, "Corner", Anchors.TopLeft, new Vector2(50f, 50f));
        kit.Frame();
        // The centred panel starts at ((1280 − 400) / 2, (720 − 200) / 2) = (440, 260), and the
        // children's expected positions are offsets from that point.
        AssertRect(new ScreenRect(440f + 10f, 260f + 20f, 400f - 40f, 200f - 60f), fill.Rect);
        AssertRect(new ScreenRect(440f, 260f, 50f, 50f), corner.Rect);

        // Halving the scale about the central pivot moves the panel's top left corner inwards by
        // 100 and 50, to (540, 310). The corner child follows it and shrinks from 50 to 25 pixels.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        kit.Frame();
        AssertRect(new ScreenRect(540f, 310f, 200f, 100f), panel.Rect);
        AssertRect(new ScreenRect(540f, 310f, 25f, 25f), corner.Rect);
        Assert.Equal(0.5f, corner.PixelScale.X, 4);
    }

    [Fact]
    public void RectanglesOutsideAnActiveCanvasAreNotLaidOut()
    {
        using var kit = new WidgetKit();
        RectTransform r = WidgetFactory.CreateRect(kit.Root, "Child", Anchors.Center, new Vector2(10f, 10f));
        // Switching the canvas off or on shows in the child's Canvas only after another frame, so
        // each change is followed by one.
        kit.Canvas.GameObject.SetActive(false);
        kit.Frame();
        Assert.Null(r.Canvas);
        kit.Canvas.GameObject.SetActive(true);
        kit.Frame();
        Assert.Same(kit.Canvas, r.Canvas);
    }

    /// <summary>
    /// A minimum size of 0 leaves the font at its full 40, and a positive one lets it shrink down
    /// to that size. The last case is one long word with no space to break at, so wrapping cannot
    /// make it fit.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool> LabelCases => new()
    {
        // text, width, min size, wrap, fits
        { "Level 12", 400f, 0f, false, true },
        { "Take Purple Blob", 200f, 0f, false, false },
        { "Take Purple Blob", 200f, 12f, false, true },
        { "Take Purple Blob", 220f, 0f, true, true },
        { "Supercalifragilistic", 120f, 0f, true, false },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void LabelsShrinkOrWrapToFitAndSayWhenTheyDoNot(string text, float width, float minSize, bool wrap, bool fits)
    {
        using var kit = new WidgetKit();
        Label label = WidgetFactory.CreateLabel(kit.Root, "Label", text, 40f, Anchors.Center, new Vector2(width, 110f));
        label.MinFontSize = minSize;
        label.Wrap = wrap;
        // No frame is stepped here: building the draw list is enough to settle the text, so Fits,
        // TextBounds and Lines can be read afterwards.
        kit.World.Widgets.BuildDrawList();
        Assert.Equal(fits, label.Fits);
        ScreenRect rect = label.GetComponent<RectTransform>()!.Rect;
        // The label's own answer is checked against its geometry, with 0.6 pixels of slack, so
        // Fits cannot simply report a wrong value unnoticed.
        Assert.Equal(fits, rect.Encloses(label.TextBounds, 0.6f));
        if (wrap && fits)
        {
            // Without this, the wrapping case would also pass if the text happened to fit on a
            // single line.
            Assert.True(label.Lines.Count > 1);
        }
    }

    /// <summary>
    /// Each component may differ by less than 0.01 pixels, which absorbs rounding from the scale
    /// multiplications.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
