/*
 * Builds a widget showcase in code and drives it with one private behaviour. Build creates that
 * behaviour first, then passes it to the helpers, which lay out the HUD, store the widgets it must
 * change in its fields and bind button clicks to its methods. Clicks then flow back through those
 * fields to recolour the swatch, step the bar or open the pause panel, while a per-frame update
 * fills the stars and logs presses and focus changes. The settings toggles stand apart: each keeps
 * its state in its own click handler. The pause panel is a second canvas that starts inactive and
 * is switched on and off as a whole.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;

namespace Gloop.Samples;

/// <summary>
/// Sample scene "widgets": every widget of the layer in the game's look. A play HUD (pause and
/// settings buttons in the top corners, a progress bar, the level number), three buttons in the
/// blob colours that set the colour swatch and the "Take ... Blob" line and step the bar, three
/// radial stars, a settings card with sound and vibration toggles and two number fields, and the
/// joystick (drag anywhere off the widgets). The gear opens a centred panel over a dimmed
/// backdrop. With <c>demo</c> a scripted drag shows the floating stick for screenshots.
/// </summary>
public static class WidgetsSample
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "widgets";

    /// <summary>The blob colours as the buttons show them (yellow, blue, purple).</summary>
    public static readonly Vector4[] BlobColors = [new(1f, 0.78f, 0.16f, 1f), new(0.2f, 0.56f, 1f, 1f), new(0.64f, 0.34f, 0.96f, 1f)];

    /// <summary>The names the labels use for the blob colours.</summary>
    public static readonly string[] BlobNames = ["Yellow", "Blue", "Purple"];

    private static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);
    private static readonly Vector4 Coral = new(1f, 0.42f, 0.42f, 1f);

    /// <summary>Registers the scene; <paramref name="demo"/> adds the scripted joystick drag.</summary>
    public static void Register(SceneManager scenes, bool demo = false) => scenes.Register(SceneName, world => Build(world, demo));

    /// <summary>Builds the scene into a world.</summary>
    public static void Build(World world, bool demo = false)
    {
        Camera camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Vector4(0.5f, 0.72f, 0.95f, 1f);
        // The script has to exist before the widgets, because the builders below write into its
        // fields and bind its methods as click listeners.
        Script script = world.CreateObject("Widgets sample").AddComponent<Script>();
        script.Demo = demo;
        world.CreateObject("Joystick").AddComponent<Joystick>();

        Canvas hud = WidgetFactory.CreateCanvas(world, "HUD");
        Transform root = hud.Transform;
        BuildTopBar(root, script);
        BuildColourButtons(root, script);
        BuildStarsAndLabels(root, script);
        BuildSettingsCard(root);
        WidgetFactory.CreateLabel(root, "Steer hint", "Drag anywhere to steer", 26f, Anchors.Bottom, new Vector2(520f, 44f), new Vector2(0f, -40f)).GetComponent<RectTransform>()!.UseSafeArea = true;
        // Assigned last, after the top bar has already bound OpenPause. That order works because
        // OpenPause reads the field when a click arrives, not when the listener is added.
        script.Pause = BuildPausePanel(world, script);
    }

    private static void BuildTopBar(Transform root, Script script)
    {
        Button pause = WidgetFactory.CreateButton(root, "Pause button", Coral, Anchors.TopLeft, new Vector2(88f, 88f), icon: Sprite.Pause);
        pause.GetComponent<RectTransform>()!.UseSafeArea = true;
        Button gear = WidgetFactory.CreateButton(root, "Settings button", BlobColors[1], Anchors.TopRight, new Vector2(88f, 88f), icon: Sprite.Gear);
        gear.GetComponent<RectTransform>()!.UseSafeArea = true;
        gear.OnClick.AddListener(script.OpenPause);
        pause.OnClick.AddListener(script.OpenPause);

        // The track is 38 high with a corner radius of 19, half its height, so its ends are round.
        // The fill is inset by 5 on each side, which leaves a height of 28, and its radius of 14
        // is again half of that. Change height, inset and radii together to keep the two shapes
        // parallel.
        RectTransform bar = WidgetFactory.CreateRect(root, "Progress bar", Anchors.Top, new Vector2(560f, 38f), new Vector2(0f, 22f));
        bar.UseSafeArea = true;
        Image track = bar.GameObject.AddComponent<Image>();
        track.Color = new Vector4(0.1f, 0.06f, 0.25f, 0.35f);
        track.CornerRadius = 19f;
        Image fill = WidgetFactory.CreateRect(bar.Transform, "Fill", Anchors.Center, Vector2.Zero).Stretch(5f, 5f, 5f, 5f).GameObject.AddComponent<Image>();
        fill.Sprite = Sprite.RoundedRect;
        fill.CornerRadius = 14f;
        fill.Color = Green;
        fill.FillMethod = FillMethod.Horizontal;
        // Three steps of the 0.125 that Choose adds per click, so five clicks bring the bar to 1.
        fill.FillAmount = 0.375f;
        script.Progress = fill;
        script.Level = WidgetFactory.CreateLabel(root, "Level", "Level 12", 60f, Anchors.Top, new Vector2(400f, 76f), new Vector2(0f, 70f));
        script.Level.GetComponent<RectTransform>()!.UseSafeArea = true;
    }

    private static void BuildColourButtons(Transform root, Script script)
    {
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single variable shared by all its passes, so a listener capturing i
            // would see 3 by the time of a click and index past the colour arrays. The copy gives
            // each listener its own index.
            int colour = i;
            // The vertical offsets come out as -120, 4 and 128: a step of 124 for buttons 96 high
            // leaves a gap of 28 between them.
            Button b = WidgetFactory.CreateButton(root, BlobNames[i] + " button", BlobColors[i], Anchors.Left, new Vector2(270f, 96f), new Vector2(0f, -120f + i * 124f), text: BlobNames[i]);
            b.GetComponent<RectTransform>()!.UseSafeArea = true;
            b.OnClick.AddListener(() => script.Choose(colour));
        }
    }

    private static void BuildStarsAndLabels(Transform root, Script script)
    {
        // Positive y points down here, so the middle star at -146 sits 26 units above its
        // neighbours.
        float[] heights = [-120f, -146f, -120f];
        for (int i = 0; i < 3; i++)
        {
            // The x offsets are -210, -60 and 90, which centres the row on -60, the same column as
            // the swatch and the labels below it. Moving that column means changing the -60 in
            // each of these places.
            var at = new Vector2(-150f + i * 150f - 60f, heights[i]);
            RectTransform slot = WidgetFactory.CreateRect(root, $"Star {i + 1}", Anchors.Center, new Vector2(128f, 128f), at);
            // A dim star of the same size stays behind the fill, so the part that is not filled
            // still shows its outline, as with the last star, which stops at half.
            Image back = slot.GameObject.AddComponent<Image>();
            back.Sprite = Sprite.Star;
            back.Color = new Vector4(0.1f, 0.06f, 0.25f, 0.3f);
            Image star = WidgetFactory.CreateRect(slot.Transform, "Fill", Anchors.Center, new Vector2(128f, 128f)).GameObject.AddComponent<Image>();
            star.Sprite = Sprite.Star;
            star.Color = new Vector4(1f, 0.82f, 0.2f, 1f);
            star.FillMethod = FillMethod.Radial;
            star.FillAmount = 0f;
            star.ShadowSize = 6f;
            star.ShadowOffset = new Vector2(0f, 4f);
            // The slot number matters: Update uses it both for the star's turn in the sequence and
            // for its entry in StarTargets.
            script.Stars[i] = star;
        }
        Image swatch = WidgetFactory.CreateRect(root, "Swatch", Anchors.Center, new Vector2(84f, 84f), new Vector2(-60f, 6f)).GameObject.AddComponent<Image>();
        swatch.Sprite = Sprite.Circle;
        // Index 2 is Purple, matching the starting text of the label below. Choose later replaces
        // colour and text together.
        swatch.Color = BlobColors[2];
        swatch.OutlineWidth = 5f;
        swatch.ShadowSize = 8f;
        script.Swatch = swatch;
        script.Take = WidgetFactory.CreateLabel(root, "Take label", "Take Purple Blob", 48f, Anchors.Center, new Vector2(520f, 64f), new Vector2(-60f, 86f));
        WidgetFactory.CreateLabel(root, "Hint", "Tap a colour to choose it", 26f, Anchors.Center, new Vector2(420f, 40f), new Vector2(-60f, 136f));
        WidgetFactory.CreateLabel(root, "Small print", "Sizes 18 · 26 · 48 · 60", 18f, Anchors.Center, new Vector2(320f, 30f), new Vector2(-60f, 172f));
    }

    private static void BuildSettingsCard(Transform root)
    {
        Image card = WidgetFactory.CreatePanel(root, "Settings card", Anchors.Right, new Vector2(380f, 470f), new Vector2(0f, 20f));
        RectTransform cardRect = card.GetComponent<RectTransform>()!;
        cardRect.UseSafeArea = true;
        Transform t = card.Transform;
        WidgetFactory.CreateInkLabel(t, "Title", "Settings", 40f, Anchors.Top, new Vector2(300f, 56f), new Vector2(0f, 22f));
        Toggle(t, "Sound", Sprite.SoundOn, Sprite.SoundOff, 96f);
        Toggle(t, "Vibration", Sprite.VibrationOn, Sprite.VibrationOff, 186f);
        WidgetFactory.CreateInkLabel(t, "Size label", "Grid size", 28f, Anchors.TopLeft, new Vector2(170f, 64f), new Vector2(28f, 276f)).Alignment = TextAlignment.Left;
        InputField size = WidgetFactory.CreateInputField(t, "Grid size", InputContentType.DecimalNumber, Anchors.TopRight, new Vector2(150f, 60f), new Vector2(-28f, 278f), "22");
        size.Text = "22.5";
        WidgetFactory.CreateInkLabel(t, "Resolution label", "Resolution", 28f, Anchors.TopLeft, new Vector2(170f, 64f), new Vector2(28f, 350f)).Alignment = TextAlignment.Left;
        WidgetFactory.CreateInputField(t, "Grid resolution", InputContentType.IntegerNumber, Anchors.TopRight, new Vector2(150f, 60f), new Vector2(-28f, 352f), "130");
    }

    /// <summary>
    /// Adds one label and switch row at height y. The state lives in a local captured by the click
    /// handler, so each call gets an independent switch and nothing outside the handler can read
    /// it.
    /// </summary>
    private static void Toggle(Transform card, string name, Sprite on, Sprite off, float y)
    {
        WidgetFactory.CreateInkLabel(card, name + " label", name, 30f, Anchors.TopLeft, new Vector2(190f, 72f), new Vector2(28f, y)).Alignment = TextAlignment.Left;
        Button toggle = WidgetFactory.CreateButton(card, name + " toggle", Green, Anchors.TopRight, new Vector2(120f, 72f), new Vector2(-28f, y), icon: on);
        // Relies on the icon being the first child of a button created with an icon and no text.
        // If that child had no Image, the null would pass here and the first click would throw.
        Image icon = toggle.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Image face = toggle.GetComponent<Image>()!;
        // Must agree with the "on" sprite and the green face given to the button above, since the
        // handler repaints only after a click.
        bool state = true;
        toggle.OnClick.AddListener(() =>
        {
            state = !state;
            icon.Sprite = state ? on : off;
            face.Color = state ? Green : new Vector4(0.62f, 0.6f, 0.7f, 1f);
        });
    }

    /// <summary>
    /// Builds the panel on its own canvas, so one SetActive call hides or shows backdrop, panel and
    /// buttons together. Canvas and Resume button go straight into the script; the motion is
    /// returned for the caller to store.
    /// </summary>
    private static WidgetMotion BuildPausePanel(World world, Script script)
    {
        Canvas modal = WidgetFactory.CreateCanvas(world, "Pause screen", sortOrder: 10);
        modal.GameObject.AddComponent<CanvasGroup>();
        WidgetFactory.CreateBackdrop(modal.Transform, dim: 0.5f);
        Image panel = WidgetFactory.CreatePanel(modal.Transform, "Panel", Anchors.Center, new Vector2(520f, 420f));
        panel.GameObject.AddComponent<CanvasGroup>();
        WidgetMotion motion = panel.GameObject.AddComponent<WidgetMotion>();
        WidgetFactory.CreateInkLabel(panel.Transform, "Title", "Paused", 56f, Anchors.Top, new Vector2(400f, 80f), new Vector2(0f, 30f));
        Button resume = WidgetFactory.CreateButton(panel.Transform, "Resume", Green, Anchors.Center, new Vector2(300f, 96f), new Vector2(0f, -10f), text: "Resume", icon: Sprite.Play);
        Button restart = WidgetFactory.CreateButton(panel.Transform, "Restart", BlobColors[0], Anchors.Bottom, new Vector2(96f, 96f), new Vector2(-60f, -36f), icon: Sprite.Restart);
        Button close = WidgetFactory.CreateButton(panel.Transform, "Close", Coral, Anchors.Bottom, new Vector2(96f, 96f), new Vector2(60f, -36f), icon: Sprite.Close);
        resume.OnClick.AddListener(() => script.ClosePause());
        close.OnClick.AddListener(() => script.ClosePause());
        restart.OnClick.AddListener(() => world.Scenes.Reload());
        script.Modal = modal;
        script.Resume = resume;
        // Done once everything is built, so the scene starts unpaused with the panel hidden until
        // OpenPause activates it.
        modal.GameObject.SetActive(false);
        return motion;
    }

    /// <summary>The scene's behaviour: colour choice, stars filling in, the pause panel, the scripted drag.</summary>
    private sealed class Script : Component
    {
        /// <summary>
        /// Final fill of each star, by the same index as Stars; the two arrays must keep equal
        /// lengths.
        /// </summary>
        private static readonly float[] StarTargets = [1f, 1f, 0.5f];
        public readonly Image[] Stars = new Image[3];
        public bool Demo;
        public Image? Progress;
        public Image? Swatch;
        public Label? Take;
        public Label? Level;
        public WidgetMotion? Pause;
        public Canvas? Modal;
        public Button? Resume;
        private float _stars;
        private Button? _pressed;
        private Selectable? _focused;

        protected override void Start() =>
            Log.Info("Widgets sample: ready in a {0}×{1} window at pixel density {2}", World.Input.ScreenSize.X, World.Input.ScreenSize.Y, World.Input.PixelDensity);

        /// <summary>
        /// Takes an index from 0 to 2 that is valid in both BlobColors and BlobNames; another value
        /// throws. The first click after loading moves the bar from 0.375 to 0.5.
        /// </summary>
        public void Choose(int colour)
        {
            Swatch!.Color = BlobColors[colour];
            Take!.Text = $"Take {BlobNames[colour]} Blob";
            Progress!.FillAmount += 0.125f;
            Log.Info("Widgets sample: chose {0}", BlobNames[colour]);
        }

        /// <summary>
        /// Activates the canvas before starting the motion and moving focus, so the panel and its
        /// Resume button are already active when those calls reach them.
        /// </summary>
        public void OpenPause()
        {
            Modal!.GameObject.SetActive(true);
            Pause!.Show();
            Clock.TimeScale = 0f;
            World.Widgets.SetFocus(Resume);
        }

        /// <summary>
        /// Restores normal time and hides the whole canvas at once, without a closing motion.
        /// Resume and Close both end here.
        /// </summary>
        public void ClosePause()
        {
            Clock.TimeScale = 1f;
            Modal!.GameObject.SetActive(false);
        }

        protected override void Update()
        {
            // Automation waits for these lines before it lets go of a button.
            Button? held = World.Widgets.Hovered is Button { IsPressed: true } b ? b : null;
            // Logs only when the held button changes, so a press lasting 30 frames gives one line.
            if (held is not null && held != _pressed)
            {
                Log.Info("Widgets sample: pressed {0}", held.GameObject.Name);
            }
            // Stored even when null: the release clears it, and a second press of the same button
            // is logged again.
            _pressed = held;
            if (World.Widgets.Focused != _focused)
            {
                _focused = World.Widgets.Focused;
                Log.Info("Widgets sample: focus on {0}", _focused?.GameObject.Name ?? "nothing");
            }
            // Stars fill one after the other on real time: 1, 1 and a half.
            _stars += Clock.UnscaledDeltaTime * 3f;
            for (int i = 0; i < 3; i++)
            {
                // Subtracting i makes each star wait for the one before. With _stars at 1.5 the
                // fills are 1, 0.5 and 0; at 3, one second in, they reach their targets of 1, 1
                // and 0.5, and the clamp holds them there.
                Stars[i].FillAmount = Math.Clamp(_stars - i, 0f, 1f) * StarTargets[i];
            }
            if (Demo && Clock.FrameCount >= 2)
            {
                // A scripted drag from lower left towards the upper right, for screenshots.
                var input = World.Input;
                Vector2 origin = input.ScreenSize * new Vector2(0.25f, 0.84f);
                // True on frame 2 alone, to mark the start of the press; PointerHeld then keeps it
                // down on later frames.
                input.PointerPressed = Clock.FrameCount == 2;
                input.PointerHeld = true;
                // The offset scales with window height: (60, -38) at 720 and (120, -76) at 1440.
                // In a 1280 by 720 window the pointer lands at about (380, 567).
                input.PointerPosition = origin + new Vector2(60f, -38f) * (input.ScreenSize.Y / 720f);
            }
        }
    }
}
