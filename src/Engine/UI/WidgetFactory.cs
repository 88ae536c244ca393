using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// Builds widgets in the game's look: big rounded buttons with a colour fill, a darker bottom
/// edge and a soft shadow; white bold text with a dark outline; rounded white panels; text
/// fields. Every method returns the main component; adjust its fields or its
/// <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>)
/// afterwards. Sizes are reference pixels.
/// </summary>
public static class WidgetFactory
{
    /// <summary>The dark outline and text colour of the game's look.</summary>
    public static readonly Vector4 Ink = new(0.16f, 0.12f, 0.28f, 1f);

    /// <summary>A canvas on a new root object.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0)
    {
        GameObject obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a group or a row) under a parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        GameObject obj = parent.GameObject.World.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, size, position);
    }

    /// <summary>A rounded panel (white by default) with a soft shadow.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Vector4? color = null, float cornerRadius = 32f)
    {
        Image image = CreateRect(parent, name, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color ?? Vector4.One;
        image.CornerRadius = cornerRadius;
        image.ShadowSize = 18f;
        image.ShadowOffset = new Vector2(0f, 8f);
        image.ShadowColor = new Vector4(0f, 0f, 0f, 0.22f);
        return image;
    }

    /// <summary>A full-window backdrop that dims what lies under a panel and takes every press.</summary>
    public static Image CreateBackdrop(Transform parent, string name = "Backdrop", float dim = 0.5f)
    {
        GameObject obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        Image image = obj.AddComponent<Image>();
        image.Color = new Vector4(0.05f, 0.03f, 0.12f, dim);
        return image;
    }

    /// <summary>A label in the game's title style: white, bold, dark outline.</summary>
    public static Label CreateLabel(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        Label label = CreateRect(parent, name, anchor, size, position).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MinFontSize = fontSize * 0.6f;
        label.OutlineWidth = MathF.Max(2f, fontSize * 0.08f);
        label.OutlineColor = Ink;
        label.ShadowOffset = new Vector2(0f, MathF.Max(2f, fontSize * 0.08f));
        label.ShadowColor = new Vector4(0f, 0f, 0f, 0.3f);
        return label;
    }

    /// <summary>A label in dark ink without outline, for text on white panels.</summary>
    public static Label CreateInkLabel(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        Label label = CreateRect(parent, name, anchor, size, position).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.MinFontSize = fontSize * 0.6f;
        label.Color = Ink;
        return label;
    }

    /// <summary>
    /// A big rounded button with a colour fill, darker bottom edge and shadow, and a label
    /// (when <paramref name="text"/> is given) and/or an icon (when <paramref name="icon"/> is
    /// given; with both, the icon sits on the left).
    /// </summary>
    public static Button CreateButton(Transform parent, string name, Vector4 color, Vector2 anchor, Vector2 size, Vector2 position = default, string? text = null, Sprite? icon = null)
    {
        RectTransform rect = CreateRect(parent, name, anchor, size, position);
        Image face = rect.GameObject.AddComponent<Image>();
        face.Color = color;
        face.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        face.Depth = MathF.Max(4f, size.Y * 0.09f);
        face.ShadowSize = 10f;
        face.ShadowOffset = new Vector2(0f, 6f);
        face.ShadowColor = new Vector4(0f, 0f, 0f, 0.25f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        float content = size.Y - face.Depth;
        float iconSide = content * 0.62f;
        float fontSize = content * 0.5f;
        float outline = MathF.Max(2f, content * 0.05f);
        if (icon is not null)
        {
            Image image = CreateRect(rect.Transform, "Icon", Anchors.Center, new Vector2(iconSide, iconSide)).GameObject.AddComponent<Image>();
            image.Sprite = icon;
            image.RaycastTarget = false;
        }
        if (text is not null)
        {
            Label label = CreateLabel(rect.Transform, "Label", text, fontSize, Anchors.Center, new Vector2(size.X - 2f * SideMargin(content), content));
            label.OutlineWidth = outline;
            // A longer text (another language) shrinks rather than leave the face.
            label.MinFontSize = fontSize * 0.6f;
        }
        ArrangeButton(button);
        return button;
    }

    /// <summary>
    /// Places a button's icon and label side by side as one group centred on its face, the label
    /// as wide as its text needs (at most what the face leaves): after <see cref="CreateButton"/>
    /// and whenever the label's text changes.
    /// </summary>
    public static void ArrangeButton(Button button)
    {
        RectTransform rect = button.GetComponent<RectTransform>()!;
        Image face = button.GetComponent<Image>()!;
        Image? icon = null;
        Label? label = null;
        for (int i = 0; i < rect.Transform.ChildCount; i++)
        {
            Transform child = rect.Transform.GetChild(i);
            icon ??= child.GameObject.Name == "Icon" ? child.GameObject.GetComponent<Image>() : null;
            label ??= child.GameObject.Name == "Label" ? child.GameObject.GetComponent<Label>() : null;
        }
        Vector2 size = rect.SizeDelta;
        float content = size.Y - face.Depth;
        float iconSide = content * 0.62f;
        float gap = content * 0.18f;
        float margin = SideMargin(content);
        float textWidth = label is null ? 0f : MathF.Min(FontMetrics.Default.Measure(label.Text, label.FontSize) + 2f * label.OutlineWidth + 2f, size.X - 2f * margin - (icon is null ? 0f : iconSide + gap));
        float group = (icon is null ? 0f : iconSide) + (icon is not null && label is not null ? gap : 0f) + textWidth;
        float left = -group * 0.5f;
        if (icon is not null)
        {
            icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + iconSide * 0.5f, -face.Depth * 0.5f);
            left += iconSide + gap;
        }
        if (label is not null)
        {
            RectTransform l = label.GetComponent<RectTransform>()!;
            l.SizeDelta = new Vector2(icon is null ? size.X - 2f * margin : textWidth, content);
            l.AnchoredPosition = new Vector2(icon is null ? 0f : left + textWidth * 0.5f, -face.Depth * 0.5f);
        }
    }

    /// <summary>
    /// The face left clear on each side of a button's text: a long text (another language) shrinks
    /// before its outline comes near the rounded edge.
    /// </summary>
    private static float SideMargin(float content) => MathF.Max(12f, content * 0.3f);

    /// <summary>A one-line text field: white rounded background, dark text, a grey placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string name, InputContentType type, Vector2 anchor, Vector2 size, Vector2 position = default, string placeholder = "")
    {
        RectTransform rect = CreateRect(parent, name, anchor, size, position);
        Image background = rect.GameObject.AddComponent<Image>();
        background.Color = new Vector4(0.95f, 0.94f, 0.99f, 1f);
        background.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        background.OutlineWidth = 3f;
        background.OutlineColor = new Vector4(0.78f, 0.74f, 0.9f, 1f);
        InputField field = rect.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.ContentType = type;
        field.Placeholder = placeholder;
        field.FontSize = size.Y * 0.5f;
        field.Padding = MathF.Min(20f, size.Y * 0.3f);
        return field;
    }
}
