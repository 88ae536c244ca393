using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// The pieces the level scene's screens are made of, in the game's look: canvases under the flow
/// controller's object, dimmed modal screens with a centred panel that pops in, big rounded
/// buttons in the blob colours, the "AD" badge of a button that plays an advert, switch rows.
/// Texts are given by key (<see cref="TextKey"/>) and follow the player's language. Sizes are
/// reference pixels of a 1280 × 720 window, or of an 800 × 1280 one in portrait.
/// </summary>
internal static class ScreenKit
{
    /// <summary>Main actions (play, next, resume).</summary>
    public static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);

    /// <summary>Leaving and warnings (pause, quit, delete, the advert badge).</summary>
    public static readonly Vector4 Coral = new(1f, 0.42f, 0.42f, 1f);

    /// <summary>The blob yellow (restart).</summary>
    public static readonly Vector4 Yellow = new(1f, 0.78f, 0.16f, 1f);

    /// <summary>The blob blue (settings, the magnet).</summary>
    public static readonly Vector4 Blue = new(0.2f, 0.58f, 1f, 1f);

    /// <summary>The blob purple (the bonus blob).</summary>
    public static readonly Vector4 Purple = new(0.66f, 0.34f, 0.96f, 1f);

    /// <summary>The reference resolution of a portrait window: as wide as the widest panel, so text stays large enough to read on a phone-shaped window.</summary>
    public static readonly Vector2 PortraitReference = new(800f, 1280f);

    /// <summary>A canvas on a child of <paramref name="parent"/>.</summary>
    public static Canvas Canvas(Transform parent, string name, int sortOrder, bool active = true)
    {
        GameObject obj = parent.GameObject.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.PortraitReferenceResolution = PortraitReference;
        obj.SetActive(active);
        return canvas;
    }

    /// <summary>
    /// A modal screen: a canvas with a dimmed backdrop that takes every press and a white panel
    /// in the middle that pops in each time the screen is shown. Returns the panel; the screen's
    /// <see cref="GameScreen"/> is on the canvas.
    /// </summary>
    public static Image Modal(Transform parent, string name, int sortOrder, Vector2 panelSize, float dim = 0.55f)
    {
        Canvas canvas = Canvas(parent, name, sortOrder, active: false);
        WidgetFactory.CreateBackdrop(canvas.Transform, dim: dim);
        Image panel = WidgetFactory.CreatePanel(canvas.Transform, "Panel", Anchors.Center, panelSize);
        panel.GameObject.AddComponent<CanvasGroup>();
        WidgetMotion motion = panel.GameObject.AddComponent<WidgetMotion>();
        motion.FromScale = 0.75f;
        motion.SlideFrom = new Vector2(0f, 40f);
        canvas.GameObject.AddComponent<GameScreen>().Panel = motion;
        return panel;
    }

    /// <summary>The screen (canvas object) a panel made by <see cref="Modal"/> sits on.</summary>
    public static GameScreen ScreenOf(Image panel) => panel.Transform.Parent!.GameObject.GetComponent<GameScreen>()!;

    /// <summary>The game's texts for the world a widget is in.</summary>
    public static GameTexts TextsOf(Transform t) => GameTexts.For(t.GameObject.World);

    /// <summary>Shows the text of a key (with its values) on a label, in the player's language from now on.</summary>
    public static Label Text(Label label, string? key, params object?[] args)
    {
        TextBinding.Bind(label, TextsOf(label.Transform), key, args);
        return label;
    }

    /// <summary>A dark title on a panel (named after its English text, "Paused title").</summary>
    public static Label Title(Transform panel, string key, float size, float y, float width = 480f, params object?[] args)
    {
        string name = TextsOf(panel).EnglishText(key, args) + " title";
        Label label = WidgetFactory.CreateInkLabel(panel, name, "", size, Anchors.Top, new Vector2(width, size * 1.3f), new Vector2(0f, y));
        label.MinFontSize = size * 0.6f;
        return Text(label, key, args);
    }

    /// <summary>A big rounded button calling <paramref name="click"/>, with the text of <paramref name="textKey"/> and/or an icon.</summary>
    public static Button Button(Transform parent, string name, Vector4 color, Vector2 anchor, Vector2 size, Vector2 position, Action click, string? textKey = null, Sprite? icon = null)
    {
        GameTexts texts = TextsOf(parent);
        Button button = WidgetFactory.CreateButton(parent, name, color, anchor, size, position, textKey is null ? null : texts.Get(textKey), icon);
        button.OnClick.AddListener(click);
        if (textKey is not null && button.Transform.GameObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            TextBinding.Bind(label, texts, textKey).Written = () => WidgetFactory.ArrangeButton(button);
        }
        return button;
    }

    /// <summary>The little "AD" tag on the top right corner of a button that plays a rewarded advert, as wide as its word needs.</summary>
    public static void AdvertBadge(Button button)
    {
        RectTransform tag = WidgetFactory.CreateRect(button.Transform, "Advert badge", Anchors.TopRight, new Vector2(62f, 34f), new Vector2(14f, -20f));
        Image face = tag.GameObject.AddComponent<Image>();
        face.Color = Coral;
        face.CornerRadius = 16f;
        face.OutlineWidth = 3f;
        face.OutlineColor = Vector4.One;
        face.RaycastTarget = false;
        Label label = WidgetFactory.CreateLabel(tag.Transform, "Advert badge label", "", 23f, Anchors.Center, new Vector2(54f, 30f));
        label.OutlineWidth = 2f;
        label.MinFontSize = 13f;
        // The tag grows to the left with its word ("VIDEO", "ANUNCIO"), up to half the button.
        void Fit()
        {
            float word = FontMetrics.Default.Measure(label.Text, label.FontSize) + 2f * label.OutlineWidth;
            float width = Math.Clamp(word + 22f, 62f, button.GetComponent<RectTransform>()!.SizeDelta.X * 0.5f);
            tag.SizeDelta = new Vector2(width, 34f);
            label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(width - 8f, 30f);
        }
        TextBinding.Bind(label, TextsOf(tag.Transform), TextKey.OffersAdvertBadge).Written = Fit;
        Fit();
    }

    /// <summary>
    /// A settings row: a dark label on the left and a switch button on the right whose face shows
    /// the state (green on, grey off). Returns the button; its icon is the button's first child.
    /// </summary>
    public static Button SwitchRow(Transform panel, string name, string captionKey, float y, Sprite icon, Func<bool> state, Action click, Sprite? off = null)
    {
        Label label = WidgetFactory.CreateInkLabel(panel, name + " label", "", 32f, Anchors.TopLeft, new Vector2(300f, 76f), new Vector2(40f, y));
        label.Alignment = TextAlignment.Left;
        label.MinFontSize = 22f;
        Text(label, captionKey);
        Button button = Button(panel, name + " switch", SwitchLook.OnColor, Anchors.TopRight, new Vector2(130f, 76f), new Vector2(-40f, y), click, icon: icon);
        SwitchLook look = button.GameObject.AddComponent<SwitchLook>();
        look.State = state;
        look.Face = button.GetComponent<Image>();
        if (off is not null)
        {
            look.Icon = IconOf(button);
            look.OnSprite = icon;
            look.OffSprite = off;
        }
        return button;
    }

    /// <summary>The icon picture of a button made with an icon.</summary>
    public static Image IconOf(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

    /// <summary>Puts the rectangle of a widget inside the window's safe margin.</summary>
    public static T Safe<T>(T widget)
        where T : Component
    {
        widget.GetComponent<RectTransform>()!.UseSafeArea = true;
        return widget;
    }
}
