using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// The pieces the level scene's screens are made of, in the game's look: canvases under the flow
/// controller's object, dimmed modal screens with a centred panel that pops in, big rounded
/// buttons in the blob colours, the "AD" badge of a button that plays an advert, switch rows.
/// Sizes are reference pixels of a 1280 × 720 window, or of an 800 × 1280 one in portrait.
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

    /// <summary>A dark title on a panel.</summary>
    public static Label Title(Transform panel, string text, float size, float y, float width = 480f) =>
        WidgetFactory.CreateInkLabel(panel, text + " title", text, size, Anchors.Top, new Vector2(width, size * 1.3f), new Vector2(0f, y));

    /// <summary>A big rounded button calling <paramref name="click"/>.</summary>
    public static Button Button(Transform parent, string name, Vector4 color, Vector2 anchor, Vector2 size, Vector2 position, Action click, string? text = null, Sprite? icon = null)
    {
        Button button = WidgetFactory.CreateButton(parent, name, color, anchor, size, position, text, icon);
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>The little "AD" tag on the top right corner of a button that plays a rewarded advert.</summary>
    public static void AdvertBadge(Button button)
    {
        RectTransform tag = WidgetFactory.CreateRect(button.Transform, "Advert badge", Anchors.TopRight, new Vector2(62f, 34f), new Vector2(14f, -20f));
        Image face = tag.GameObject.AddComponent<Image>();
        face.Color = Coral;
        face.CornerRadius = 16f;
        face.OutlineWidth = 3f;
        face.OutlineColor = Vector4.One;
        face.RaycastTarget = false;
        Label label = WidgetFactory.CreateLabel(tag.Transform, "Advert badge label", "AD", 23f, Anchors.Center, new Vector2(54f, 30f));
        label.OutlineWidth = 2f;
    }

    /// <summary>
    /// A settings row: a dark label on the left and a switch button on the right whose face shows
    /// the state (green on, grey off). Returns the button; its icon is the button's first child.
    /// </summary>
    public static Button SwitchRow(Transform panel, string name, string caption, float y, Sprite icon, Func<bool> state, Action click, Sprite? off = null)
    {
        Label label = WidgetFactory.CreateInkLabel(panel, name + " label", caption, 32f, Anchors.TopLeft, new Vector2(300f, 76f), new Vector2(40f, y));
        label.Alignment = TextAlignment.Left;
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
