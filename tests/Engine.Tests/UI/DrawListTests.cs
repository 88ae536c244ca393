/*
 * Checks the list of draw commands that the widget system builds from the widget tree: order,
 * colours, fill amounts and clipping. The tests set up a small tree, call BuildDrawList and
 * inspect the commands, so nothing has to be rendered. Several of them pick commands by index,
 * which ties them to the draw order: one more visible object earlier in the tree would shift the
 * later indices.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Adds a 100 by 100 image, placed relative to the centre of its parent. The three colour
    /// channels differ, so a tint applied to the wrong channel shows up in the result.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 position)
    {
        Image image = WidgetFactory.CreateRect(parent, name, Anchors.Center, new Vector2(100f, 100f), position).GameObject.AddComponent<Image>();
        image.Color = new Vector4(1f, 0.5f, 0.25f, 1f);
        return image;
    }

    /// <summary>
    /// Reads the object names in draw order. A command without a source object would throw here.
    /// </summary>
    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        foreach (DrawCommand c in list.Commands)
        {
            names.Add(c.Source!.Name);
        }
        return names;
    }

    [Fact]
    public void ParentsDrawUnderChildrenSiblingsInOrderAndHiddenObjectsNotAtAll()
    {
        using var kit = new WidgetKit();
        Image panel = Box(kit.Root, "Panel", Vector2.Zero);
        Box(panel.Transform, "A", new Vector2(-100f, 0f));
        Image b = Box(panel.Transform, "B", Vector2.Zero);
        Box(b.Transform, "B child", Vector2.Zero);
        Box(panel.Transform, "C", new Vector2(100f, 0f));
        Image off = Box(kit.Root, "Disabled image", Vector2.Zero);
        off.Enabled = false;
        // Deactivating the object takes "B child" away as well, while the image above has only its
        // component disabled.
        b.GameObject.SetActive(false);
        Canvas top = WidgetFactory.CreateCanvas(kit.World, "Top", sortOrder: 1);
        Box(top.Transform, "On top", Vector2.Zero);
        // Created last but drawn first, because the sort order of a canvas counts before the order
        // of creation.
        Canvas under = WidgetFactory.CreateCanvas(kit.World, "Under", sortOrder: -1);
        Box(under.Transform, "Underneath", Vector2.Zero);

        DrawList list = kit.World.Widgets.BuildDrawList();
        Assert.Equal(["Underneath", "Panel", "A", "C", "On top"], Names(list));
        // Index 2 is "A". The canvas centre is (640, 360); moving 100 left gives a centre of (540,
        // 360), and taking off half the size gives the corner (490, 310).
        Assert.Equal(new ScreenRect(490f, 310f, 100f, 100f), list[2].Rect);
        Assert.All(list.Commands.ToArray(), c => Assert.Equal(DrawCommandKind.Rectangle, c.Kind));
    }

    [Fact]
    public void GroupFadesAndTintsMultiplyDownTheTree()
    {
        using var kit = new WidgetKit();
        Image panel = Box(kit.Root, "Panel", Vector2.Zero);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image child = Box(panel.Transform, "Child", Vector2.Zero);
        CanvasGroup inner = child.GameObject.AddComponent<CanvasGroup>();
        inner.Tint = new Vector4(0.5f, 1f, 1f, 0.5f);
        Box(child.Transform, "Grandchild", Vector2.Zero).Color = new Vector4(1f, 1f, 1f, 0.5f);

        DrawList list = kit.World.Widgets.BuildDrawList();
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 0.5f), list[0].Color);
        // The image's (1, 0.5, 0.25, 1) times its own group's tint (0.5, 1, 1, 0.5) times the
        // panel's fade of 0.5 gives an alpha of 0.25. A group therefore affects the object it sits
        // on, not only the children.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0.25f), list[1].Color);
        // Three halves meet in the alpha: the image's own, the inner tint's and the panel's, so
        // 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(new Vector4(0.5f, 1f, 1f, 0.125f), list[2].Color);

        // A fully faded group is left out of the list together with its children, not drawn with
        // zero alpha.
        inner.Alpha = 0f;
        Assert.Equal(["Panel"], Names(kit.World.Widgets.BuildDrawList()));
    }

    /// <summary>
    /// NaN needs its own care: it compares false with both limits, so an ordinary clamp would let
    /// it through. Here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountsAreClampedAndReachTheDrawList(float set, float drawn)
    {
        using var kit = new WidgetKit();
        Image star = Box(kit.Root, "Star", Vector2.Zero);
        star.Sprite = Sprite.Star;
        star.FillMethod = FillMethod.Radial;
        star.FillAmount = set;
        Assert.Equal(drawn, star.FillAmount);
        DrawCommand c = kit.World.Widgets.BuildDrawList()[0];
        Assert.Equal((DrawCommandKind.Sprite, FillMethod.Radial, drawn), (c.Kind, c.Fill, c.FillAmount));
        Assert.Same(Sprite.Star, c.Sprite);
    }

    [Fact]
    public void AButtonDrawsShadowEdgeAndFaceUnderItsLabelWhoseShadowComesFirst()
    {
        using var kit = new WidgetKit();
        Button button = kit.Button("Go");
        DrawList list = kit.World.Widgets.BuildDrawList();
        var kinds = new List<string>();
        foreach (DrawCommand c in list.Commands)
        {
            // Text is recognised first, so the soft shadow of the label still counts as text. Of
            // the remaining shapes, a softness above 1 marks the button's shadow.
            kinds.Add(c.Kind == DrawCommandKind.Text ? $"text {c.TextSpan}" : c.Softness > 1f ? "shadow" : c.Kind.ToString());
        }
        Assert.Equal(["shadow", "RoundedRectangle", "RoundedRectangle", "text Go", "text Go"], kinds);
        // Y grows downwards on the screen, so the larger Y is the lower one.
        Assert.True(list[0].Rect.Y > list[2].Rect.Y, "the shadow falls below");
        Assert.True(list[1].Color.X < list[2].Color.X, "the bottom edge is darker than the face");
        Assert.True(list[3].Color.W < 1f && list[4].Color == Vector4.One, "a soft dark shadow, then the white text");
        Assert.True(list[4].Outline > 0f);
        Assert.True(button.GetComponent<RectTransform>()!.Rect.Encloses(list[4].Rect));
    }

    [Fact]
    public void AFieldClipsItsTextAndDrawsTheCaretOnlyWhileFocused()
    {
        using var kit = new WidgetKit();
        InputField field = WidgetFactory.CreateInputField(kit.Root, "Field", InputContentType.Standard, Anchors.Center, new Vector2(200f, 60f));
        field.Text = "a text much longer than the field";
        kit.Frame();
        DrawList list = kit.World.Widgets.BuildDrawList();
        Assert.Equal(1, list.CountOf(DrawCommandKind.PushClip));
        Assert.Equal(1, list.CountOf(DrawCommandKind.PopClip));
        // The count without focus is the baseline, so the test need not know how many rectangles
        // the field itself draws.
        int rectangles = list.CountOf(DrawCommandKind.Rectangle);
        kit.World.Widgets.SetFocus(field);
        DrawList focused = kit.World.Widgets.BuildDrawList();
        Assert.Equal(rectangles + 1, focused.CountOf(DrawCommandKind.Rectangle)); // the caret
        DrawCommand text = default;
        foreach (DrawCommand c in focused.Commands)
        {
            if (c.Kind == DrawCommandKind.Text)
            {
                text = c;
            }
        }
        ScreenRect box = field.GetComponent<RectTransform>()!.Rect;
        // The text is wider than the field, so its right end can lie inside the box only if the
        // text has been moved left.
        Assert.True(text.Rect.Right <= box.Right, "scrolled so the caret at the end shows");
    }
}
