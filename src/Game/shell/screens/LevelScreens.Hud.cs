/*
 * Builds the layers seen during play, each on its own canvas with its own sort order: colour
 * symbols, the top bar with the tutorial line, the hurt flash and the developer panel. The methods
 * create widgets, set their starting state and pass references to the components that drive them.
 * BuildHud calls BuildTutorialLine, and both use Badge for their round colour markers. The hints
 * and the level label's switch are stored in the shared Parts, where BuildFail later picks up the
 * hints. Components that must outlive a hidden widget sit on a parent or on the root.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>What is on screen during play: the symbols, the top bar, the tutorial line, the hurt flash, the developer panel.</summary>
internal static partial class LevelScreens
{
    /// <summary>Where the hurt frame's picture is (a red edge vignette, clear in the middle).</summary>
    public static string HurtFramePath => Path.Combine(AppContext.BaseDirectory, "assets", "textures", "hurt-frame.png");

    private static void BuildSymbols(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Colour symbols", SymbolsOrder);
        ColorSymbolLayer layer = canvas.GameObject.AddComponent<ColorSymbolLayer>();
        layer.Assist = p.Assist;
        // The player's own colour: on the front of its blob, under the eyes (which stay clear).
        ColorSymbol own = p.Root.GameObject.AddComponent<ColorSymbol>();
        own.Target = p.Player.Transform;
        own.Source = p.Player.GetComponent<Metaball>();
        own.Offset = new Vector3(0f, 0.2f, -0.42f);
        own.Radius = 0.2f;
    }

    private static void BuildHud(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Top bar", HudOrder);
        Transform t = canvas.Transform;
        // Play widgets in this method go through p.Hud, which hands the same widget back, so the
        // calls can be nested; a new one that belongs with them should take the same route.
        p.Hud(ScreenKit.Safe(ScreenKit.Button(t, "Pause button", ScreenKit.Coral, Anchors.TopLeft, new Vector2(84f, 84f), Vector2.Zero, p.Menu.Pause, icon: Sprite.Pause)));
        p.Hud(ScreenKit.Safe(ScreenKit.Button(t, "Settings button", ScreenKit.Blue, Anchors.TopRight, new Vector2(84f, 84f), Vector2.Zero, p.Menu.OpenSettings, icon: Sprite.Gear)));

        RectTransform bar = p.Hud(ScreenKit.Safe(WidgetFactory.CreateRect(t, "Progress bar", Anchors.Top, new Vector2(500f, 36f), new Vector2(20f, 24f))));
        Image track = bar.GameObject.AddComponent<Image>();
        track.Color = new Vector4(1f, 1f, 1f, 0.8f);
        track.CornerRadius = 18f;
        track.OutlineWidth = 3f;
        track.OutlineColor = new Vector4(WidgetFactory.Ink.X, WidgetFactory.Ink.Y, WidgetFactory.Ink.Z, 0.55f);
        track.ShadowSize = 8f;
        track.ShadowOffset = new Vector2(0f, 3f);
        track.ShadowColor = new Vector4(0f, 0f, 0f, 0.18f);
        track.RaycastTarget = false;
        // Inset by 5 on each side, so its corner radius is 18 - 5 = 13 and its curve stays
        // parallel to the track's.
        Image fill = WidgetFactory.CreateRect(bar.Transform, "Fill", Anchors.Center, Vector2.Zero).Stretch(5f, 5f, 5f, 5f).GameObject.AddComponent<Image>();
        fill.Sprite = Sprite.RoundedRect;
        fill.CornerRadius = 13f;
        fill.Color = ScreenKit.Green;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the ProgressBar component gets this image and the horizontal fill grows
        // with FillAmount, so the rectangle itself need not be resized.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        ProgressBar progress = bar.GameObject.AddComponent<ProgressBar>();
        progress.fill = fill;
        p.Ui.ProgressBar = bar.GameObject;

        // Sits over the left end of the bar: the bar's edge is at 20 - 250 = -230 and the badge
        // spans -280 to -220. Both are centred at height 42 (12 + 30 and 24 + 18), so moving one
        // means moving the other.
        ColorBadge badge = Badge(t, "Player colour", new Vector2(60f, 60f), new Vector2(-250f, 12f), p);
        badge.FollowPlayer = true;
        p.Hud(ScreenKit.Safe(badge));
        Label level = p.Hud(ScreenKit.Safe(LevelLabel(WidgetFactory.CreateLabel(t, "Level label", "", 44f, Anchors.Top, new Vector2(320f, 58f), new Vector2(0f, 72f)), p.World)));
        // On the canvas rather than on the label it switches, so hiding the label does not stop
        // it.
        p.HudLevel = canvas.GameObject.AddComponent<VisibleUnless>();
        p.HudLevel.Target = level.GameObject;
        BuildTutorialLine(p, t);
    }

    private static void BuildTutorialLine(Parts p, Transform hud)
    {
        // Inside the 440 units the badge takes 12 to 62 and the text 70 to 430, so a wider badge
        // or text soon makes them touch.
        RectTransform line = p.Hud(ScreenKit.Safe(WidgetFactory.CreateRect(hud, "Tutorial line", Anchors.Bottom, new Vector2(440f, 72f), new Vector2(0f, -8f))));
        Image pill = line.GameObject.AddComponent<Image>();
        pill.Color = new Vector4(0.1f, 0.06f, 0.25f, 0.5f);
        // Half the height of 72, which makes the ends full half circles.
        pill.CornerRadius = 36f;
        pill.RaycastTarget = false;
        ColorBadge badge = Badge(line.Transform, "Tutorial colour", new Vector2(50f, 50f), new Vector2(12f, 0f), p, Anchors.Left);
        Label text = Line(WidgetFactory.CreateLabel(line.Transform, "Tutorial text", "", 38f, Anchors.Right, new Vector2(360f, 60f), new Vector2(-10f, 0f)), TextKey.TutorialTakeYellow);
        line.GameObject.SetActive(false);
        // On the bar's canvas, because the line itself starts inactive and a component on it would
        // not run to bring it up.
        TutorialHints hints = hud.GameObject.AddComponent<TutorialHints>();
        // The first panel in this list is the one BuildFail fades under the end screens, so keep
        // the line first.
        hints.Panels.Add(line.GameObject);
        hints.Line = text;
        hints.Badge = badge;
        p.Hints = hints;
    }

    // A round badge in a blob colour, with the colour's symbol on it while the assist is on.
    private static ColorBadge Badge(Transform parent, string name, Vector2 size, Vector2 position, Parts p, Vector2? anchor = null)
    {
        // Without an anchor the badge hangs from the top centre, as the player's badge does; the
        // tutorial's passes the left edge.
        RectTransform rect = WidgetFactory.CreateRect(parent, name, anchor ?? Anchors.Top, size, position);
        Image face = rect.GameObject.AddComponent<Image>();
        face.Sprite = Sprite.Circle;
        face.OutlineWidth = 4f;
        face.OutlineColor = Vector4.One;
        face.ShadowSize = 8f;
        face.ShadowOffset = new Vector2(0f, 3f);
        face.RaycastTarget = false;
        // The symbol scales with the badge: half its size, with corners at 8 percent of its width,
        // so a 60-unit badge gets a 30-unit symbol with a radius of 4.8.
        Image symbol = WidgetFactory.CreateRect(rect.Transform, "Symbol", Anchors.Center, size * 0.5f).GameObject.AddComponent<Image>();
        symbol.Sprite = Sprite.Circle;
        symbol.CornerRadius = size.X * 0.08f;
        symbol.ShadowSize = 5f;
        symbol.ShadowColor = ColorSymbols.Halo;
        symbol.OutlineWidth = 2.5f;
        symbol.OutlineColor = ColorSymbols.Halo;
        symbol.ShadowOffset = new Vector2(0f, 1f);
        symbol.RaycastTarget = false;
        // Hidden until the badge component turns it on, so no placeholder circle shows on the face
        // before that.
        symbol.GameObject.SetActive(false);
        ColorBadge badge = rect.GameObject.AddComponent<ColorBadge>();
        badge.Face = face;
        badge.Symbol = symbol;
        badge.Assist = p.Assist;
        badge.Palette = p.Palette;
        return badge;
    }

    private static void BuildFlash(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Hurt flash", FlashOrder);
        RawImage frame = WidgetFactory.CreateRect(canvas.Transform, "Damaged frame", Anchors.Center, Vector2.Zero).Stretch().GameObject.AddComponent<RawImage>();
        frame.Texture = Sprite.FromFile("hurt-frame", HurtFramePath);
        // White keeps the picture's own colours and zero alpha makes it invisible; the UI object
        // gets the image and can flash it by raising the alpha.
        frame.Color = new Vector4(1f, 1f, 1f, 0f);
        p.Ui.DamagedFrame = frame;
    }

    private static void BuildDeveloper(Parts p)
    {
        Canvas canvas = ScreenKit.Canvas(p.Root, "Developer", DeveloperOrder);
        Action<World, LevelDefinition>? edit = p.Setup.EditLevel;
        // Above the start screen's reward offers and the tutorial's line, which keep to the bottom.
        Image panel = ScreenKit.Safe(WidgetFactory.CreatePanel(canvas.Transform, "Developer panel", Anchors.BottomRight, new Vector2(380f, 330f), cornerRadius: 26f));
        // Negative y lifts a widget anchored to the bottom, here by 170 units.
        panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -170f);
        Transform t = panel.Transform;
        WidgetFactory.CreateInkLabel(t, "Developer title", "Developer", 30f, Anchors.Top, new Vector2(300f, 40f), new Vector2(0f, 14f));
        DeveloperMod mod = panel.GameObject.AddComponent<DeveloperMod>();
        // The rows are placed by hand from the top: fields at 66 and 132, each 56 high, then Apply
        // from 200 to 268 and the status line from 274. A new row means moving those below it.
        mod.GridSize = Field(t, "Grid size", "Grid size", InputContentType.DecimalNumber, 66f, "22");
        mod.GridResolution = Field(t, "Grid resolution", "Resolution", InputContentType.IntegerNumber, 132f, "130");
        // The developer's panel speaks English only, as the log does.
        WidgetFactory.CreateButton(t, "Apply", ScreenKit.Green, Anchors.Top, new Vector2(200f, 68f), new Vector2(0f, 200f), "Apply").OnClick.AddListener(mod.SetGridSize);
        Label status = WidgetFactory.CreateInkLabel(t, "Developer status", "", 18f, Anchors.Top, new Vector2(340f, 46f), new Vector2(0f, 274f));
        status.Wrap = true;
        status.MinFontSize = 14f;
        mod.Status = status;
        // The button exists only when the setup supplies an editor callback.
        if (edit is not null)
        {
            // Above the panel, so the panel itself keeps its layout. The level as its file has it,
            // from the placed level's layout.
            // The developer panel speaks English only, as its other buttons do.
            WidgetFactory.CreateButton(t, "Edit level", ScreenKit.Blue, Anchors.Top, new Vector2(240f, 64f), new Vector2(0f, -78f), "Edit level").OnClick.AddListener(() =>
            {
                // Looked up at each press, not while building, so it finds the level placed at
                // that moment; with no layout or no definition the press does nothing.
                if (canvas.GameObject.World.FindObjectOfType<LevelLayout>()?.Definition is { } level)
                {
                    edit(canvas.GameObject.World, level);
                }
            });
        }
        // On the root, so it keeps running while the panel's canvas is inactive and can show it
        // again.
        DeveloperPanelSwitch toggle = p.Root.GameObject.AddComponent<DeveloperPanelSwitch>();
        toggle.Panel = canvas.GameObject;
        toggle.Developer = mod;
        toggle.ShowAtStart = p.Setup.DeveloperPanel;
        canvas.GameObject.SetActive(false);
    }

    private static InputField Field(Transform panel, string name, string caption, InputContentType type, float y, string placeholder)
    {
        Label label = WidgetFactory.CreateInkLabel(panel, name + " label", caption, 26f, Anchors.TopLeft, new Vector2(160f, 56f), new Vector2(26f, y));
        label.Alignment = TextAlignment.Left;
        InputField field = WidgetFactory.CreateInputField(panel, name, type, Anchors.TopRight, new Vector2(160f, 56f), new Vector2(-26f, y), placeholder);
        // Nine digits at most is 999,999,999, which still fits a 32-bit integer.
        field.CharacterLimit = 9;
        return field;
    }
}
