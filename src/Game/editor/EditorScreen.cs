/*
 * Builds the level editor's widgets once and then keeps them in step with the session. Build
 * creates the camera, canvas and board, and stores each widget that changes later in an
 * EditorPanels component. Clicks only call into the session, its document or the panels; they do
 * not restyle widgets themselves. On its next Update, EditorPanels refreshes the session, handles
 * its keys and rewrites captions, colours and verdict rows from the session's state, so undo, keys
 * and clicks all show up by the same path. Build must fill the panels' fields before that first
 * Update, which uses several of them without a null check.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;

namespace Gloop.Editor;

/// <summary>
/// The editor's screen: the toolbar across the top (the six tools, undo, redo, the grid switch,
/// play and save), the board, the level panel on the right (name, arena size, theme, colour
/// sequence, manual colours, tutorial) with the solver's verdict under it, and the status line
/// under the board. Sizes are reference pixels of a 1280 × 720 window.
/// </summary>
internal static class EditorScreen
{
    /// <summary>The board's margins in the window: left, top, right, bottom.</summary>
    public static readonly Vector4 BoardMargins = new(12f, 84f, 344f, 48f);

    /// <summary>The board's rectangle in a window of the reference size.</summary>
    public static ScreenRect BoardRect => new(BoardMargins.X, BoardMargins.Y, 1280f - BoardMargins.X - BoardMargins.Z, 720f - BoardMargins.Y - BoardMargins.W);

    /// <summary>
    /// These colours also carry state in EditorPanels: ActiveColor marks the chosen tool and the
    /// route on show, Green a switch that is on or a level that is winnable, Coral a failure, and
    /// Grey a grid that is off or a verdict that is missing or out of date.
    /// </summary>
    public static readonly Vector4 ToolColor = new(0.6f, 0.56f, 0.8f, 1f);
    public static readonly Vector4 ActiveColor = new(0.2f, 0.58f, 1f, 1f);
    public static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);
    public static readonly Vector4 Coral = new(1f, 0.42f, 0.42f, 1f);
    public static readonly Vector4 Grey = new(0.62f, 0.6f, 0.7f, 1f);

    /// <summary>
    /// The order must match the numeric values of EditorTool, because a button's index is cast to
    /// the tool it chooses and compared with the current tool to highlight it.
    /// </summary>
    private static readonly string[] ToolNames = ["Select", "Blob", "Wall", "Prop", "Light", "Start"];

    /// <summary>
    /// Needs a session whose document is already set, since the theme and the level's name are read
    /// here. The panels component is added before the toolbar and level panel because their
    /// builders store widgets in it.
    /// </summary>
    public static void Build(World world, EditorSession session)
    {
        Camera camera = world.CreateObject("Editor camera").AddComponent<Camera>();
        camera.BackgroundColor = ThemeColors.Of(session.Document.Level.Theme).Sky;
        Canvas canvas = WidgetFactory.CreateCanvas(world, "Editor");
        Transform root = canvas.Transform;
        canvas.GameObject.AddComponent<Shell.Screens.PressLog>();
        EditorPanels panels = canvas.GameObject.AddComponent<EditorPanels>();
        panels.Session = session;
        panels.Camera = camera;

        // Uses the same margins as BoardRect. At the reference size that leaves 1280 - 12 - 344 =
        // 924 by 720 - 84 - 48 = 588, clear of the toolbar, which ends at 10 + 64 = 74, and of the
        // level panel, which takes 320 + 12 = 332 on the right.
        RectTransform boardRect = WidgetFactory.CreateRect(root, "Board", Anchors.Center, Vector2.Zero).Stretch(BoardMargins.X, BoardMargins.Y, BoardMargins.Z, BoardMargins.W);
        EditorBoard board = boardRect.GameObject.AddComponent<EditorBoard>();
        board.RaycastTarget = false;
        board.Session = session;
        panels.Board = board;

        BuildToolbar(root, session, panels);
        BuildLevelPanel(root, session, panels);

        // The text starts empty; Update fills it with the latest message or the tool's hint. The
        // width, 1280 - 344 - 24 = 912, keeps it out from under the level panel.
        Label status = WidgetFactory.CreateInkLabel(root, "Status", "", 19f, Anchors.BottomLeft, new Vector2(1280f - BoardMargins.Z - 24f, 34f), new Vector2(20f, -8f));
        status.Alignment = TextAlignment.Left;
        status.MinFontSize = 13f;
        panels.Status = status;
    }

    private static void BuildToolbar(Transform root, EditorSession session, EditorPanels panels)
    {
        Image bar = WidgetFactory.CreatePanel(root, "Toolbar", Anchors.Top, new Vector2(1256f, 64f), new Vector2(0f, 10f), cornerRadius: 22f);
        bar.ShadowSize = 10f;
        bar.ShadowColor = new Vector4(0f, 0f, 0f, 0.18f);
        Transform t = bar.Transform;
        panels.Tools = new Button[ToolNames.Length];
        for (int i = 0; i < ToolNames.Length; i++)
        {
            // A copy made in each pass for the click handler to capture. Capturing i itself would
            // share one variable between the handlers, and a later click would see its final
            // value, 6.
            var tool = (EditorTool)i;
            Button b = WidgetFactory.CreateButton(t, ToolNames[i] + " tool", ToolColor, Anchors.Left, new Vector2(104f, 48f), new Vector2(10f + i * 110f, -2f), ToolNames[i]);
            b.OnClick.AddListener(() => session.ChooseTool(tool));
            panels.Tools[i] = b;
        }
        (string Name, Vector4 Color, Action Click)[] actions =
        [
            ("Undo", ToolColor, session.Undo),
            ("Redo", ToolColor, session.Redo),
            ("Grid", Green, session.ToggleSnap),
            ("Play", Green, () => panels.Play()),
            ("Save", ActiveColor, session.Save),
        ];
        for (int i = 0; i < actions.Length; i++)
        {
            (string name, Vector4 color, Action click) = actions[i];
            // Places are counted back from the right edge so that the last action sits in the
            // corner: with five actions, Undo is at -10 - 4 * 100 = -410 and Save at -10.
            Button b = WidgetFactory.CreateButton(t, name + " button", color, Anchors.Right, new Vector2(94f, 48f), new Vector2(-10f - (actions.Length - 1 - i) * 100f, -2f), name);
            b.OnClick.AddListener(click);
            if (name == "Grid")
            {
                // Kept because its colour follows the snap setting; the other action buttons keep
                // the colour they are given here.
                panels.GridButton = b;
            }
        }
    }

    /// <summary>
    /// Positions are laid out by hand as offsets from the panel's top, so changing a height means
    /// moving what is below it. The last solver row starts at 434 + 2 * 64 = 562 and ends at 622,
    /// just inside the panel's 624.
    /// </summary>
    private static void BuildLevelPanel(Transform root, EditorSession session, EditorPanels panels)
    {
        Image panel = WidgetFactory.CreatePanel(root, "Level panel", Anchors.TopRight, new Vector2(320f, 624f), new Vector2(-12f, 84f), cornerRadius: 24f);
        panel.ShadowSize = 10f;
        panel.ShadowColor = new Vector4(0f, 0f, 0f, 0.18f);
        Transform t = panel.Transform;
        Heading(t, "Level", 12f);
        InputField name = WidgetFactory.CreateInputField(t, "Level name", InputContentType.Standard, Anchors.Top, new Vector2(292f, 42f), new Vector2(0f, 46f), "Level name");
        name.CharacterLimit = 60;
        name.Text = session.Document.Level.Name;
        name.OnEndEdit.AddListener(text =>
        {
            // Rename adds a history step even when the name is the same, so leaving the field
            // untouched must be filtered out here. A blank name is ignored, and Update then puts
            // the level's name back once the field loses focus.
            if (text.Trim().Length > 0 && text != session.Document.Level.Name)
            {
                session.Document.Rename(text.Trim());
                session.Say($"renamed to \"{text.Trim()}\"");
            }
        });
        panels.Name = name;

        Label arena = WidgetFactory.CreateInkLabel(t, "Arena size", "", 21f, Anchors.TopLeft, new Vector2(120f, 40f), new Vector2(14f, 98f));
        arena.Alignment = TextAlignment.Left;
        panels.Arena = arena;
        (string Text, int X, int Z)[] grow = [("W-", -1, 0), ("W+", 1, 0), ("D-", 0, -1), ("D+", 0, 1)];
        for (int i = 0; i < grow.Length; i++)
        {
            (string text, int x, int z) = grow[i];
            Button b = WidgetFactory.CreateButton(t, "Arena " + text, ToolColor, Anchors.TopLeft, new Vector2(40f, 40f), new Vector2(134f + i * 44f, 98f), text);
            // Passes a change of one unit on one axis, not a size: W- gives (-1, 0) and D+ gives
            // (0, 1). D is the arena's second side, held in ArenaSize.Y.
            b.OnClick.AddListener(() => session.GrowArena(x, z));
        }
        // A lambda looks up session.Document at the click. Passing the document's method directly
        // would tie the button to the document present while building.
        panels.Theme = Wide(t, "Theme button", 146f, () => session.Document.NextTheme());
        panels.Sequence = Wide(t, "Colours button", 194f, () => session.Document.NextSequence());
        panels.Manual = Wide(t, "Manual colours button", 242f, session.ToggleManualColors);
        // Reads the flag at the click, so the switch still flips the right way after an undo has
        // changed it.
        panels.Tutorial = Wide(t, "Tutorial button", 290f, () => session.Document.SetTutorial(!session.Document.Level.Tutorial));

        Heading(t, "Solver", 344f);
        RectTransform badge = WidgetFactory.CreateRect(t, "Verdict", Anchors.Top, new Vector2(292f, 46f), new Vector2(0f, 380f));
        Image face = badge.GameObject.AddComponent<Image>();
        face.CornerRadius = 16f;
        face.RaycastTarget = false;
        panels.VerdictFace = face;
        Label headline = WidgetFactory.CreateLabel(badge.Transform, "Verdict text", "", 22f, Anchors.Center, new Vector2(276f, 40f));
        headline.OutlineWidth = 2f;
        headline.MinFontSize = 14f;
        panels.Verdict = headline;
        // Three rows serve both the level's problems and the verdict's sequences; ShowVerdict
        // leaves out anything past the third. The three arrays share one index, so they must stay
        // the same length.
        panels.Rows = new Button[3];
        panels.RowText = new Label[3];
        panels.RowIcon = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            int row = i;
            RectTransform r = WidgetFactory.CreateRect(t, $"Sequence {i + 1}", Anchors.Top, new Vector2(292f, 60f), new Vector2(0f, 434f + i * 64f));
            // The image must sit on the same object as the button, because Face finds a row's
            // background with GetComponent on the button.
            Image back = r.GameObject.AddComponent<Image>();
            back.CornerRadius = 14f;
            back.Color = new Vector4(0.95f, 0.94f, 0.99f, 1f);
            Button b = r.GameObject.AddComponent<Button>();
            b.TargetGraphic = back;
            b.OnClick.AddListener(() => panels.Show(row));
            Image icon = WidgetFactory.CreateRect(r.Transform, "Icon", Anchors.Left, new Vector2(26f, 26f), new Vector2(10f, 0f)).GameObject.AddComponent<Image>();
            icon.RaycastTarget = false;
            panels.RowIcon[i] = icon;
            Label text = WidgetFactory.CreateInkLabel(r.Transform, "Text", "", 16f, Anchors.Right, new Vector2(246f, 56f), new Vector2(-8f, 0f));
            text.Alignment = TextAlignment.Left;
            text.Wrap = true;
            text.MinFontSize = 11f;
            panels.Rows[i] = b;
            panels.RowText[i] = text;
        }
    }

    private static void Heading(Transform panel, string text, float y)
    {
        Label l = WidgetFactory.CreateInkLabel(panel, text + " heading", text, 24f, Anchors.TopLeft, new Vector2(200f, 32f), new Vector2(16f, y));
        l.Alignment = TextAlignment.Left;
    }

    /// <summary>
    /// Makes a full-width panel button. The "…" is a placeholder that Caption replaces on the first
    /// Update.
    /// </summary>
    private static Button Wide(Transform panel, string name, float y, Action click)
    {
        Button b = WidgetFactory.CreateButton(panel, name, ToolColor, Anchors.Top, new Vector2(292f, 42f), new Vector2(0f, y), "…");
        b.OnClick.AddListener(click);
        return b;
    }
}

/// <summary>Keeps the editor's panels saying what the session and the solver know; the keys that are not the board's (play, the sequence shown). Main thread.</summary>
internal sealed class EditorPanels : Component
{
    /// <summary>
    /// Set by EditorScreen.Build. While Session is null, Update, Play and Show do nothing; once it
    /// is set, Update expects Arena, Manual, Tutorial, Status and the verdict widgets to exist.
    /// </summary>
    public EditorSession? Session;
    public EditorBoard? Board;
    public Camera? Camera;
    public Button[] Tools = [];
    public Button? GridButton;
    public InputField? Name;
    public Label? Arena;
    public Button? Theme;
    public Button? Sequence;
    public Button? Manual;
    public Button? Tutorial;
    public Image? VerdictFace;
    public Label? Verdict;
    public Button[] Rows = [];
    public Label[] RowText = [];
    public Image[] RowIcon = [];
    public Label? Status;
    /// <summary>
    /// The session's message count when last looked at. Comparing counts instead of text lets a
    /// message with the same words restart its time on show when the count has moved.
    /// </summary>
    private int _messageSeen;
    /// <summary>
    /// Negative infinity makes the age infinite, so nothing counts as fresh until a message has
    /// been noticed.
    /// </summary>
    private double _messageSince = double.NegativeInfinity;

    /// <summary>Plays the level as it stands, or says why it cannot.</summary>
    public void Play()
    {
        if (Session is { } s)
        {
            // The Play button, F5 and P all come through here.
            LevelEditor.Play(World, s);
        }
    }

    /// <summary>Shows the route of one of the verdict's sequences.</summary>
    public void Show(int row)
    {
        if (Session is { } s)
        {
            // Only records the choice; the next Update moves the outline to that row.
            s.ShownSequence = row;
        }
    }

    protected override void Update()
    {
        if (Session is not { } s)
        {
            return;
        }
        // Comes before anything is read, so the keys and widgets below work from the state it
        // leaves.
        s.Refresh();
        InputState input = World.Input;
        // While the keyboard is captured these keys are left alone, so a P or R meant for text
        // does not play the level or switch the route.
        if (!input.KeyboardCaptured)
        {
            foreach (Key key in input.KeyEvents)
            {
                // && binds before ||, so F5 works with or without Ctrl while P needs Ctrl up.
                // After Play the method returns at once, skipping the remaining keys and this
                // frame's widget updates.
                if (key == Key.F5 || key == Key.P && !input.ControlHeld)
                {
                    Play();
                    return;
                }
                if (key == Key.R && s.Solver.Verdict is { } v && v.Sequences.Count > 0)
                {
                    // Wraps round, and the count test above prevents a remainder by zero. It also
                    // brings back an index left from a longer verdict: 2 with a single sequence
                    // becomes 3 % 1 = 0.
                    s.ShownSequence = (s.ShownSequence + 1) % v.Sequences.Count;
                }
            }
        }
        LevelDefinition level = s.Document.Level;
        if (Camera is not null)
        {
            Camera.BackgroundColor = ThemeColors.Of(level.Theme).Sky;
        }
        for (int i = 0; i < Tools.Length; i++)
        {
            Face(Tools[i]).Color = (int)s.Tool == i ? EditorScreen.ActiveColor : EditorScreen.ToolColor;
        }
        if (GridButton is not null)
        {
            Face(GridButton).Color = s.Document.Snap ? EditorScreen.Green : EditorScreen.Grey;
        }
        // A focused field belongs to the person typing, so it is not overwritten. Otherwise it
        // follows the document, which is how undoing a rename reaches it.
        if (Name is not null && !Name.IsFocused && Name.Text != level.Name)
        {
            Name.Text = level.Name;
        }
        Arena!.Text = $"Arena {level.ArenaSize.X:0} × {level.ArenaSize.Y:0}";
        Caption(Theme, $"Theme: {level.Theme}");
        Caption(Sequence, level.ColorSequence is { } seq ? "Colours: " + string.Join("-", seq.Select(Named)) : "Colours: any rotation");
        Caption(Manual, level.ManualSetBlobsColor ? "Manual colours: on" : "Manual colours: off");
        Face(Manual!).Color = level.ManualSetBlobsColor ? EditorScreen.Green : EditorScreen.ToolColor;
        Caption(Tutorial, level.Tutorial ? "Tutorial: on" : "Tutorial: off");
        Face(Tutorial!).Color = level.Tutorial ? EditorScreen.Green : EditorScreen.ToolColor;
        ShowVerdict(s);
        // A message stays until the next, problems included; news fades back to the tool's hint.
        if (_messageSeen != s.MessageCount)
        {
            _messageSeen = s.MessageCount;
            _messageSince = Clock.UnscaledTime;
        }
        // Problems stay fresh at any age. Other messages are timed on the unscaled clock: one
        // noticed at 10.0 gives way to the hint at 14.0.
        bool fresh = s.MessageIsProblem || Clock.UnscaledTime - _messageSince < 4.0;
        Status!.Text = s.Message.Length > 0 && fresh ? s.Message : Hint(s);
        Status.Color = s.MessageIsProblem ? new Vector4(0.78f, 0.16f, 0.16f, 1f) : WidgetFactory.Ink;
    }

    /// <summary>
    /// The order of the cases matters: the level's own problems hide any solver result, then come a
    /// missing solver, a failure, no verdict yet, and last the verdict itself. Rows persist between
    /// frames, so each case also decides which rows are active.
    /// </summary>
    private void ShowVerdict(EditorSession s)
    {
        if (s.Problems.Count > 0)
        {
            Headline(EditorScreen.Coral, "Not playable yet");
            for (int i = 0; i < Rows.Length; i++)
            {
                bool on = i < s.Problems.Count;
                Rows[i].GameObject.SetActive(on);
                if (on)
                {
                    RowText[i].Text = Trim(s.Problems[i]);
                    Mark(i, false);
                    Face(Rows[i]).Color = new Vector4(1f, 0.9f, 0.9f, 1f);
                }
            }
            return;
        }
        if (!s.Solver.HasJudge)
        {
            Headline(EditorScreen.Grey, "No solver in this build");
            HideRows();
            return;
        }
        // A failure is shown only while the solver is idle. During a new run the code falls
        // through to the last verdict, or to "Checking..." if there is none.
        if (s.Solver.Failure is { } failure && !s.Solver.Busy)
        {
            Headline(EditorScreen.Coral, "The solver failed");
            HideRows();
            Rows[0].GameObject.SetActive(true);
            RowText[0].Text = failure;
            Mark(0, false);
            return;
        }
        if (s.Solver.Verdict is not { } v)
        {
            Headline(EditorScreen.Grey, "Checking...");
            HideRows();
            return;
        }
        // A verdict on an earlier state of the level stays readable while the new one is awaited,
        // but in grey and with a prefix, as in "Checking... Winnable in 2 of 3 rotations".
        bool current = s.VerdictCurrent;
        Headline(!current ? EditorScreen.Grey : v.All ? EditorScreen.Green : EditorScreen.Coral,
            (!current ? "Checking... " : "") + (v.All ? $"Winnable in {(v.Sequences.Count == 1 ? "its sequence" : $"all {v.Sequences.Count} rotations")}" : v.Winnable == 0 ? "Not winnable" : $"Winnable in {v.Winnable} of {v.Sequences.Count} rotations"));
        for (int i = 0; i < Rows.Length; i++)
        {
            bool on = i < v.Sequences.Count;
            Rows[i].GameObject.SetActive(on);
            if (!on)
            {
                continue;
            }
            SequenceVerdict row = v.Sequences[i];
            string name = string.Join("-", row.Sequence.Select(Named));
            Mark(i, row.Winnable);
            // The clearance is formatted with its own invariant culture because it enters the
            // outer string as finished text, which FormattableString.Invariant no longer affects.
            // A clearance that is not finite shows as a dash. A row that is not winnable must
            // carry a Problem.
            RowText[i].Text = row.Winnable
                ? FormattableString.Invariant($"{name}: {row.Length:0.0} units, tightest {(float.IsFinite(row.LeastClearance) ? row.LeastClearance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "—")} from another colour")
                : $"{name}: {Trim(row.Problem!)}";
            Image face = Face(Rows[i]);
            face.Color = row.Winnable ? new Vector4(0.88f, 0.97f, 0.89f, 1f) : new Vector4(1f, 0.9f, 0.9f, 1f);
            // Set to 0 on the other rows too, since a reused row would otherwise keep its outline
            // when another route is chosen.
            face.OutlineWidth = i == s.ShownSequence ? 3f : 0f;
            face.OutlineColor = EditorScreen.ActiveColor;
        }
    }

    private void Mark(int row, bool ok)
    {
        RowIcon[row].Sprite = ok ? Sprite.Check : Sprite.Close;
        RowIcon[row].Color = ok ? new Vector4(0.2f, 0.66f, 0.3f, 1f) : new Vector4(0.86f, 0.26f, 0.26f, 1f);
    }

    private void Headline(Vector4 color, string text)
    {
        VerdictFace!.Color = color;
        Verdict!.Text = text;
    }

    private void HideRows()
    {
        foreach (Button row in Rows)
        {
            row.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The last arm serves the Select tool, and mentions Esc only when the session has a way back
    /// to the game.
    /// </summary>
    private static string Hint(EditorSession s) => s.Tool switch
    {
        EditorTool.Blob => "Click the floor to place a blob · drag one to move it · C colours the selected blob",
        EditorTool.Wall => "Drag across the floor to draw a wall · Q/E turn it · , and . change its length (Shift: thickness)",
        EditorTool.Prop => "Click to place a prop · C changes its kind · Q/E turn · , and . size",
        EditorTool.Light => "Click to place a lamp's light · C switches its flicker · , and . its range",
        EditorTool.Start => "Click where the player's blob starts",
        _ => "Drag things to move them · Del deletes · arrows nudge · Ctrl+Z undo · G grid · R next route · F5 play · Ctrl+S save" + (s.BackToGame is null ? "" : " · Esc back to the game"),
    };

    /// <summary>
    /// The value named Red is presented to the user as purple, so any colour text on these panels
    /// should go through here instead of ToString.
    /// </summary>
    private static string Named(MetaballColor c) => c == MetaballColor.Red ? "Purple" : c.ToString();

    // The panel names the file once, above; a problem reads better without it.
    private static string Trim(string problem)
    {
        // Only a first part ending in .json is cut: "cave.json: no blobs" becomes "no blobs",
        // while "Wall 2: too long" stays whole. Searching for a colon followed by a space passes
        // over the colon in a drive letter, and the + 2 skips both characters.
        int colon = problem.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 && problem[..colon].EndsWith(".json", StringComparison.Ordinal) ? problem[(colon + 2)..] : problem;
    }

    private static void Caption(Button? b, string text)
    {
        // Runs every frame, so the label is written only when its text differs. A null button or
        // one without a label is passed over.
        if (b?.GameObject.GetComponentInChildren<Label>() is { } label && label.Text != text)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Looks only on the button's own object and expects an Image there; a button built without one
    /// would fail at the caller.
    /// </summary>
    private static Image Face(Button b) => b.GetComponent<Image>()!;
}
