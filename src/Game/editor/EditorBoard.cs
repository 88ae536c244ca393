/*
 * Draws the level being edited as a flat plan and turns pointer and key input into edits of the
 * session's document. Update converts the pointer to floor coordinates, then passes it to Press,
 * to the document's Move during a drag, and to Release, and lastly hands the key events to Keys.
 * Draw reads the same document and paints from the ground upward, adding the solver's verdict over
 * it. The two meet in a few fields: the dragged item, the hovered item, the wall's first end and
 * the pointer's floor point. Shapes end in small helpers that each add one draw command in screen
 * pixels.
 */
using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;

namespace Gloop.Editor;

/// <summary>
/// The editor's floor seen from above, drawn as widgets: the arena in its theme's colours, the
/// grid while snapping, walls, props, lights, blobs and the start, the route the solver found
/// for the sequence shown, where it runs tightest, rings round what the pointer is over, what
/// is selected and what the loader refuses. It also takes the pointer and the keys of the floor
/// (docs/levels.md lists them). Main thread.
/// </summary>
internal sealed class EditorBoard : Graphic
{
    private static readonly Vector4 Ink = new(0.16f, 0.12f, 0.28f, 1f);
    private static readonly Vector4 Coral = new(1f, 0.36f, 0.36f, 1f);
    private static readonly Vector4 SelectBlue = new(0.2f, 0.58f, 1f, 1f);
    /// <summary>
    /// Body colour of a blob whose colour is neither set by the level nor dealt by a verdict.
    /// </summary>
    private static readonly Vector4 Unknown = new(0.72f, 0.7f, 0.8f, 1f);

    /// <summary>
    /// Set from the press that picks an item up until Release, and matched by the document's open
    /// gesture. A press sets either this or _wallFrom, not both.
    /// </summary>
    private EditorItem? _dragging;
    /// <summary>
    /// Pointer minus item place at the press, in floor units, so the item keeps its offset instead
    /// of jumping under the pointer. An item at (2, 1) grabbed at (2.3, 1.1) stores (0.3, 0.1);
    /// with the pointer at (3.3, 1.1) it is moved to (3, 1).
    /// </summary>
    private Vector2 _grab;
    /// <summary>
    /// First end of the wall being drawn, as the raw floor point pressed; null when no wall is
    /// under way.
    /// </summary>
    private Vector2? _wallFrom;
    /// <summary>
    /// Refreshed by Update even when the pointer is off the board, because Draw ends the wall
    /// preview here.
    /// </summary>
    private Vector2 _pointerFloor;
    private bool _pointerOver;

    /// <summary>
    /// While this is null the board neither takes input nor draws.
    /// </summary>
    public EditorSession? Session;

    /// <summary>What the pointer is over (hover ring), or null.</summary>
    public EditorItem? Hovered { get; private set; }

    /// <summary>The view of the last layout.</summary>
    public BoardView View => BoardView.Of(GetComponent<RectTransform>()!.Rect, Session?.Document.Level.ArenaSize ?? new Vector2(10f));

    protected override void Update()
    {
        if (Session is not { } s)
        {
            return;
        }
        InputState input = World.Input;
        BoardView view = View;
        Vector2 pointer = input.PointerPosition;
        _pointerOver = view.Rect.Contains(pointer);
        _pointerFloor = view.ToFloor(pointer);
        EditorDocument d = s.Document;
        // During a drag the item held stays the hovered one, so the ring does not hop to things it
        // passes over or vanish when the pointer leaves the board.
        Hovered = _pointerOver && _dragging is null ? d.HitTest(_pointerFloor) : _dragging;
        // Only the start of a press needs the pointer on the board and unclaimed. The held branch
        // below tests neither, so a drag goes on outside the rectangle.
        if (input.PointerPressed && !input.PointerClaimed && _pointerOver)
        {
            Press(s, _pointerFloor);
        }
        else if (input.PointerHeld && _dragging is { } item)
        {
            d.Move(item, _pointerFloor - _grab);
        }
        // Also true on frames with no button down, so a drag ends even if the release itself was
        // not seen. Release does nothing when neither a drag nor a wall is under way.
        if (input.PointerReleased || !input.PointerHeld)
        {
            Release(s, _pointerFloor);
        }
        // Typing that another widget has captured must not delete or move the selected item.
        if (!input.KeyboardCaptured)
        {
            Keys(s, input);
        }
    }

    private void Press(EditorSession s, Vector2 at)
    {
        EditorDocument d = s.Document;
        Log.Info("Editor: pressed the floor at {0}", EditorSession.Show(at));
        EditorItem? hit = d.HitTest(at);
        // False for a hit only when the wall tool presses an existing wall, which lets a new wall
        // start on top of an old one. Otherwise the item is picked up whatever the tool: the wall
        // tool grabs a prop, and a placing tool grabs a wall rather than placing something on it.
        if (hit is { } item && (s.Tool == EditorTool.Select || item.Kind != EditorItemKind.Wall || s.Tool != EditorTool.Wall))
        {
            d.Selected = item;
            _dragging = item;
            _grab = at - d.PlaceOf(item);
            // Paired with EndGesture in Release, so the moves of one drag fall between the two
            // calls.
            d.BeginGesture();
            return;
        }
        switch (s.Tool)
        {
            case EditorTool.Select:
                d.Selected = null;
                break;
            case EditorTool.Wall:
                // A wall needs two ends, so it is added only on release; the tools below place
                // their item on the press.
                _wallFrom = at;
                break;
            default:
                s.PlaceAt(at);
                break;
        }
    }

    private void Release(EditorSession s, Vector2 at)
    {
        if (_dragging is { } item)
        {
            // Cleared first so the next idle frame does not end the gesture twice; the local copy
            // still names the item for the log.
            _dragging = null;
            s.Document.EndGesture();
            Log.Info("Editor: released {0}[{1}] at {2}", item.Kind, item.Index, EditorSession.Show(s.Document.PlaceOf(item)));
        }
        if (_wallFrom is { } from)
        {
            _wallFrom = null;
            // AddWall gets the raw ends and returns the new wall's index. The log reads the wall
            // back from the level, so it shows what was stored, not what the pointer drew.
            int w = s.Document.AddWall(from, at);
            WallBox wall = s.Document.Level.Walls[w];
            Log.Info("Editor: drew walls[{0}] at {1}, {2:0.##} long, turned {3:0.#}", w, EditorSession.Show(wall.Center), wall.Size.X, wall.Rotation);
        }
    }

    /// <summary>
    /// Handles the frame's key events in order and looks the selection up again for each, so a key
    /// after Escape or Delete sees the changed selection.
    /// </summary>
    private void Keys(EditorSession s, InputState input)
    {
        EditorDocument d = s.Document;
        bool ctrl = input.ControlHeld, shift = input.ShiftHeld;
        IReadOnlyList<Key> keys = input.KeyEvents;
        for (int i = 0; i < keys.Count; i++)
        {
            Key key = keys[i];
            if (ctrl)
            {
                switch (key)
                {
                    // The shifted case must stand before plain Z, or redo would be taken for undo.
                    case Key.Z when shift: s.Redo(); break;
                    case Key.Z: s.Undo(); break;
                    case Key.Y: s.Redo(); break;
                    case Key.S: s.Save(); break;
                    case Key.D when d.Selected is { } original && d.Duplicate(original) is { } copy:
                        Log.Info("Editor: copied {0}[{1}] to {0}[{2}]", original.Kind, original.Index, copy.Index);
                        break;
                }
                // Keys held with control stop here, so control with C does not also cycle the
                // colour.
                continue;
            }
            switch (key)
            {
                // Takes the tool from the key's distance to Digit1: Digit3 gives the tool with
                // value 2. The order of EditorTool's values therefore decides which digit picks
                // which tool.
                case >= Key.Digit1 and <= Key.Digit6: s.ChooseTool((EditorTool)(key - Key.Digit1)); continue;
                case Key.G: s.ToggleSnap(); continue;
                // With something selected, Escape only drops the selection; the next one leaves
                // the editor, if there is a game to go back to. The return discards the remaining
                // keys, which belong to the board being left.
                case Key.Escape when d.Selected is null && s.BackToGame is { } back:
                    back(World);
                    return;
                case Key.Escape: d.Selected = null; continue;
            }
            if (d.Selected is not { } item)
            {
                continue;
            }
            // Arrow keys go a whole grid step while snapping and 0.05 floor units otherwise. Move
            // takes a place, not an offset, so the step is added to the item's current place; Up
            // is +z.
            float step = d.Snap ? EditorDocument.GridStep : 0.05f;
            switch (key)
            {
                case Key.Delete or Key.Backspace:
                    if (d.Delete(item))
                    {
                        Log.Info("Editor: deleted {0}[{1}]", item.Kind, item.Index);
                    }
                    break;
                // Degrees: 15 a press, or 5 with shift for fine turns. Positive angles turn
                // clockwise on the board.
                case Key.Q: d.Rotate(item, shift ? -5f : -15f); break;
                case Key.E: d.Rotate(item, shift ? 5f : 15f); break;
                case Key.Comma: d.Resize(item, -1, shift); break;
                case Key.Period: d.Resize(item, 1, shift); break;
                case Key.C: d.Cycle(item, s.SeenColors); break;
                case Key.Left: d.Move(item, d.PlaceOf(item) - new Vector2(step, 0f)); break;
                case Key.Right: d.Move(item, d.PlaceOf(item) + new Vector2(step, 0f)); break;
                case Key.Up: d.Move(item, d.PlaceOf(item) + new Vector2(0f, step)); break;
                case Key.Down: d.Move(item, d.PlaceOf(item) - new Vector2(0f, step)); break;
            }
        }
    }

    /// <summary>
    /// Later commands cover earlier ones, so the order of the blocks is the stacking order. The
    /// clip pushed below must be popped at the end, so nothing between may return early.
    /// </summary>
    protected override void Draw(DrawList list, in WidgetContext context)
    {
        if (Session is not { } s)
        {
            return;
        }
        LevelDefinition level = s.Document.Level;
        BoardView v = BoardView.Of(context.Rect, level.ArenaSize);
        ThemeColors theme = ThemeColors.Of(level.Theme);
        float k = v.Scale;
        list.PushClip(context.Rect);
        list.AddRoundedRectangle(context.Rect, 18f * context.Scale, theme.Ground * new Vector4(1f, 1f, 1f, 0.85f));
        // The outer walls, then the floor.
        Vector2 half = level.ArenaSize * 0.5f;
        // The outer walls reach 0.4 floor units past the arena, inside the border that BoardView
        // leaves free.
        ScreenRect outer = RectOf(v, -half - new Vector2(0.4f), half + new Vector2(0.4f));
        list.AddRoundedRectangle(outer.Offset(new Vector2(0f, 5f)), 0.2f * k, new Vector4(0f, 0f, 0f, 0.18f), softness: 8f);
        list.AddRoundedRectangle(outer, 0.2f * k, theme.Wall);
        list.AddRectangle(RectOf(v, -half, half), theme.Floor);
        if (s.Document.Snap)
        {
            Grid(list, v, level.ArenaSize, theme);
        }
        // The last verdict stays on show, faded, while the solver catches up with an edit (a drag);
        // its dealt colours too, which hold for the blobs before a new one (dealing goes in list order).
        SequenceVerdict? last = s.Solver.Verdict is { } verdict && verdict.Sequences.Count > 0 ? verdict.Sequences[Math.Clamp(s.ShownSequence, 0, verdict.Sequences.Count - 1)] : null;
        // Null while the verdict lags behind an edit. Marks tied to exact places, the stuck rings
        // and the tight spot, use this one and disappear meanwhile; the route uses the last
        // verdict and only fades.
        SequenceVerdict? shown = s.VerdictCurrent ? last : null;
        for (int i = 0; i < level.Lights.Count; i++)
        {
            LampPlacement l = level.Lights[i];
            Vector2 at = v.ToScreen(new Vector2(l.Position.X, l.Position.Z));
            var glow = new Vector4(l.Color, 0.16f);
            // The glow stops at 4 floor units so that a long-range lamp does not tint the whole
            // board. Glows come before the walls, the lamps' icons after them.
            Circle(list, at, MathF.Min(l.Range, 4f) * k, glow, softness: 2f * k);
        }
        for (int i = 0; i < level.Walls.Count; i++)
        {
            WallBox w = level.Walls[i];
            Box(list, v.ToScreen(w.Center) + new Vector2(0f, 3f), w.Size * k, w.Rotation, new Vector4(0f, 0f, 0f, 0.2f), 0.08f * k, 6f);
            Box(list, v.ToScreen(w.Center), w.Size * k, w.Rotation, theme.Wall, 0.08f * k, 1f);
            Rings(list, s, new EditorItem(EditorItemKind.Wall, i), v.ToScreen(w.Center), w.Size * k + new Vector2(8f), w.Rotation, true);
        }
        if (_wallFrom is { } from)
        {
            // Both ends go through the document's Place, as they are kept raw, so the preview
            // follows its placing rule and not the bare pointer.
            Vector2 a = v.ToScreen(s.Document.Place(from)), b = v.ToScreen(s.Document.Place(_pointerFloor));
            Segment(list, a, b, 0.5f * k, theme.Wall * new Vector4(1f, 1f, 1f, 0.55f));
        }
        if (last is not null)
        {
            Route(list, v, last, shown is null ? 0.3f : 1f);
        }
        for (int i = 0; i < level.Props.Count; i++)
        {
            PropPlacement p = level.Props[i];
            Prop(list, v.ToScreen(p.Position), p, k);
            Rings(list, s, new EditorItem(EditorItemKind.Prop, i), v.ToScreen(p.Position), new Vector2(0.9f * p.Scale * k + 8f), 0f, false);
        }
        for (int i = 0; i < level.Lights.Count; i++)
        {
            LampPlacement l = level.Lights[i];
            Vector2 at = v.ToScreen(new Vector2(l.Position.X, l.Position.Z));
            Circle(list, at, 0.3f * k, new Vector4(0.2f, 0.16f, 0.3f, 0.85f));
            Icon(list, Sprite.Star, at, 0.45f * k, new Vector4(l.Color, 1f), 0f);
            Rings(list, s, new EditorItem(EditorItemKind.Light, i), at, new Vector2(0.8f * k + 8f), 0f, false);
        }
        for (int i = 0; i < level.Blobs.Count; i++)
        {
            BlobPlacement b = level.Blobs[i];
            // Hand-set colours win; otherwise the colour dealt by the last verdict. A blob past
            // the end of that list, such as one just added, has none yet and is drawn in the
            // unknown colour.
            MetaballColor? color = level.ManualSetBlobsColor ? b.Color : last is not null && i < last.Colors.Count ? last.Colors[i] : null;
            Vector2 at = v.ToScreen(b.Position);
            Circle(list, at + new Vector2(0f, 0.12f * k), 0.5f * k, new Vector4(0f, 0f, 0f, 0.2f), softness: 0.15f * k);
            Circle(list, at, 0.5f * k, color is { } c ? ColorOf(c) : Unknown);
            Circle(list, at - new Vector2(0.15f * k, 0.17f * k), 0.14f * k, new Vector4(1f, 1f, 1f, 0.55f));
            Rings(list, s, new EditorItem(EditorItemKind.Blob, i), at, new Vector2(1f * k + 8f), 0f, false);
        }
        if (shown is { Winnable: false } stuck)
        {
            // The blobs the route could not reach, named by the solver's reason.
            foreach (int b in StuckBlobs(stuck))
            {
                // The indices are read out of a message, so they are checked against the list
                // before use.
                if (b < level.Blobs.Count)
                {
                    Circle(list, v.ToScreen(level.Blobs[b].Position), 0.5f * k + 7f, Coral, stroke: 3f);
                }
            }
        }
        Vector2 start = v.ToScreen(level.PlayerStart);
        // The first colour of the current verdict's sequence, else of the level's own, else
        // yellow.
        MetaballColor first = shown?.Sequence[0] ?? level.ColorSequence?[0] ?? MetaballColor.Yellow;
        Circle(list, start, 0.55f * k, Vector4.One);
        Circle(list, start, 0.42f * k, ColorOf(first));
        // Both eyes sit 0.02 units below the centre: subtracting (0.14, -0.02) gives (-0.14,
        // +0.02), and screen y grows downward.
        Circle(list, start - new Vector2(0.14f * k, -0.02f * k), 0.09f * k, Ink);
        Circle(list, start + new Vector2(0.14f * k, 0.02f * k), 0.09f * k, Ink);
        Rings(list, s, new EditorItem(EditorItemKind.Start, 0), start, new Vector2(1.1f * k + 8f), 0f, false);
        // A negative TightBlob means there is no tight place to mark. The line joins the spot to
        // its blob, with the clearance written beside the middle.
        if (shown is { Winnable: true, TightBlob: >= 0 } tight && tight.TightBlob < level.Blobs.Count)
        {
            Vector2 spot = v.ToScreen(tight.TightSpot), blob = v.ToScreen(level.Blobs[tight.TightBlob].Position);
            Segment(list, spot, blob, 3f, Coral);
            Circle(list, spot, 0.22f * k, Coral, stroke: 3f);
            Text(list, context, $"{tight.LeastClearance:0.00}", (spot + blob) * 0.5f + new Vector2(6f, -26f), 20f * context.Scale, Coral);
        }
        list.PopClip();
    }

    /// <summary>
    /// The verdict whose message was parsed last. Comparing by reference keeps the regex from
    /// running on each draw, and relies on a new verdict being a new object.
    /// </summary>
    private SequenceVerdict? _stuckOf;
    private readonly List<int> _stuck = [];

    /// <summary>
    /// Collects the blob indices named in the verdict's problem text: "blobs[2], blobs[5]" gives 2
    /// and 5, and a null text gives none. The returned list is reused and refilled for the next
    /// verdict, so callers should read it at once and not keep it.
    /// </summary>
    private List<int> StuckBlobs(SequenceVerdict row)
    {
        if (!ReferenceEquals(row, _stuckOf))
        {
            _stuckOf = row;
            _stuck.Clear();
            foreach (System.Text.RegularExpressions.Match m in BlobNames.Matches(row.Problem ?? ""))
            {
                _stuck.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return _stuck;
    }

    /// <summary>
    /// Tied to the wording of the solver's message: if that stops naming blobs this way, no blob is
    /// ringed and no error shows.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex BlobNames = new(@"blobs\[(\d+)\]", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Outlines an item by its state; a problem outranks selection, which outranks hover. The size
    /// is in pixels, and for round items only its X counts, as the diameter.
    /// </summary>
    private void Rings(DrawList list, EditorSession s, EditorItem item, Vector2 at, Vector2 size, float rotation, bool box)
    {
        bool problem = s.ProblemItems.Contains(item), selected = s.Document.Selected == item, hovered = Hovered == item;
        if (!problem && !selected && !hovered)
        {
            return;
        }
        Vector4 color = problem ? Coral : selected ? SelectBlue : new Vector4(1f, 1f, 1f, 0.9f);
        float stroke = selected || problem ? 4f : 3f;
        if (box)
        {
            Box(list, at, size, rotation, color, 6f, 1f, stroke);
        }
        else
        {
            Circle(list, at, size.X * 0.5f, color, stroke: stroke);
        }
        // Coral has hidden the selection colour, so a blue circle 6 pixels further out shows it: a
        // ring of radius 50 gets one of 56.
        if (problem && selected)
        {
            Circle(list, at, size.X * 0.5f + 6f, SelectBlue, stroke: 3f);
        }
    }

    private static void Route(DrawList list, BoardView v, SequenceVerdict shown, float alpha)
    {
        // 0.12 floor units wide but at least 4 pixels: a scale of 50 gives 6, a scale of 20 would
        // give 2.4 and is raised to 4.
        float width = MathF.Max(4f, 0.12f * v.Scale);
        var fade = new Vector4(1f, 1f, 1f, alpha);
        // The pale edging of all legs goes down before any colour; done leg by leg, a later leg's
        // edging would cut across an earlier leg where they cross.
        foreach (RouteLeg leg in shown.Legs)
        {
            for (int i = 1; i < leg.Points.Count; i++)
            {
                Segment(list, v.ToScreen(leg.Points[i - 1]), v.ToScreen(leg.Points[i]), width + 4f, new Vector4(1f, 1f, 1f, 0.85f) * fade);
            }
        }
        foreach (RouteLeg leg in shown.Legs)
        {
            Vector4 c = ColorOf(leg.Color) * fade;
            for (int i = 1; i < leg.Points.Count; i++)
            {
                Segment(list, v.ToScreen(leg.Points[i - 1]), v.ToScreen(leg.Points[i]), width, c);
            }
            // A dot marks the leg's end. A leg with one point has no segments but still gets its
            // dot; an empty one is skipped, as it has no last point.
            if (leg.Points.Count > 0)
            {
                Circle(list, v.ToScreen(leg.Points[^1]), width * 0.9f, c);
            }
        }
    }

    private static void Prop(DrawList list, Vector2 at, PropPlacement p, float k)
    {
        // Radius in pixels. The rotation matters only for the crate and the default triangle,
        // since the others are made of circles.
        float r = 0.42f * p.Scale * k;
        switch (p.Kind)
        {
            case PropKind.Plant:
                Circle(list, at, r, new Vector4(0.36f, 0.7f, 0.38f, 1f));
                Circle(list, at + new Vector2(r * 0.3f, -r * 0.3f), r * 0.55f, new Vector4(0.5f, 0.82f, 0.45f, 1f));
                Circle(list, at, r * 0.3f, new Vector4(0.75f, 0.45f, 0.3f, 1f));
                break;
            case PropKind.Crate:
                Box(list, at, new Vector2(r * 1.7f), p.Rotation, new Vector4(0.72f, 0.5f, 0.3f, 1f), r * 0.15f, 1f);
                Box(list, at, new Vector2(r * 1.2f), p.Rotation, new Vector4(0.84f, 0.62f, 0.38f, 1f), r * 0.1f, 1f);
                break;
            case PropKind.Lamp:
                Circle(list, at, r * 0.8f, new Vector4(0.3f, 0.28f, 0.36f, 1f));
                Circle(list, at, r * 0.5f, new Vector4(1f, 0.88f, 0.55f, 1f));
                break;
            default:
                Icon(list, Sprite.Triangle, at, r * 2f, new Vector4(1f, 0.55f, 0.2f, 1f), p.Rotation);
                Circle(list, at, r * 0.28f, Vector4.One);
                break;
        }
    }

    private static void Grid(DrawList list, BoardView v, Vector2 arena, ThemeColors theme)
    {
        var line = new Vector4(theme.Wall.X, theme.Wall.Y, theme.Wall.Z, 0.16f);
        var minor = new Vector4(theme.Wall.X, theme.Wall.Y, theme.Wall.Z, 0.07f);
        Vector2 half = arena * 0.5f;
        // Starts at the lowest multiple of the step inside the arena, so lines run through 0
        // whatever its size. With a step of 0.5 and a half width of 4.3 they go from -4 to 4. The
        // small tolerance keeps a line on the far edge from being lost to rounding.
        for (float x = -MathF.Floor(half.X / EditorDocument.GridStep) * EditorDocument.GridStep; x <= half.X + 1e-3f; x += EditorDocument.GridStep)
        {
            Vector2 a = v.ToScreen(new Vector2(x, half.Y));
            // Lines on whole floor units are drawn stronger; the tolerance absorbs the error that
            // repeated adding builds up.
            bool whole = MathF.Abs(x - MathF.Round(x)) < 1e-3f;
            list.AddRectangle(new ScreenRect(a.X - 0.5f, a.Y, 1f, arena.Y * v.Scale), whole ? line : minor);
        }
        for (float z = -MathF.Floor(half.Y / EditorDocument.GridStep) * EditorDocument.GridStep; z <= half.Y + 1e-3f; z += EditorDocument.GridStep)
        {
            Vector2 a = v.ToScreen(new Vector2(-half.X, z));
            bool whole = MathF.Abs(z - MathF.Round(z)) < 1e-3f;
            list.AddRectangle(new ScreenRect(a.X, a.Y - 0.5f, arena.X * v.Scale, 1f), whole ? line : minor);
        }
    }

    /// <summary>The colour the board shows for a blob colour (purple for the red blobs, as in play).</summary>
    public static Vector4 ColorOf(MetaballColor c) => c switch
    {
        MetaballColor.Yellow => new Vector4(1f, 0.78f, 0.16f, 1f),
        MetaballColor.Blue => new Vector4(0.2f, 0.56f, 1f, 1f),
        _ => new Vector4(0.66f, 0.34f, 0.96f, 1f),
    };

    /// <summary>
    /// Floor z points up the screen, so the top left corner comes from the smallest x and the
    /// largest z. At scale 10 around (100, 100), the floor from (-2, -1) to (2, 1) becomes x 80, y
    /// 90, 40 wide, 20 high.
    /// </summary>
    private static ScreenRect RectOf(BoardView v, Vector2 min, Vector2 max)
    {
        Vector2 a = v.ToScreen(new Vector2(min.X, max.Y)), b = v.ToScreen(new Vector2(max.X, min.Y));
        return new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Takes a radius, where Icon takes the full side. A stroke of 0 fills the disc, a larger one
    /// leaves a ring; shadows and glows pass a wide softness.
    /// </summary>
    private static void Circle(DrawList list, Vector2 at, float radius, Vector4 color, float stroke = 0f, float softness = 1f) =>
        list.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Sprite = Sprite.Circle, Rect = new ScreenRect(at.X - radius, at.Y - radius, radius * 2f, radius * 2f), Color = color, Stroke = stroke, Softness = softness, FillAmount = 1f });

    private static void Icon(DrawList list, Sprite sprite, Vector2 at, float size, Vector4 color, float rotation) =>
        list.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Sprite = sprite, Rect = new ScreenRect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), Color = color, Softness = 1f, FillAmount = 1f, Rotation = rotation });

    // A wall's rotation turns +x toward −z, which on this view (z up the screen) is clockwise, as a sprite turns.
    private static void Box(DrawList list, Vector2 at, Vector2 size, float rotation, Vector4 color, float radius, float softness, float stroke = 0f) =>
        list.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Sprite = Sprite.RoundedRect, Rect = new ScreenRect(at.X - size.X * 0.5f, at.Y - size.Y * 0.5f, size.X, size.Y), Color = color, Radius = radius, Softness = softness, Stroke = stroke, FillAmount = 1f, Rotation = rotation });

    /// <summary>
    /// A rounded box turned along the line. It is longer by one width and its corner radius is half
    /// of that, so the caps centre on the ends and joined segments leave no notch. From (0, 0) to
    /// (30, 40) at width 10 it is 60 by 10 around (15, 20), turned about 53 degrees. Equal ends
    /// give a dot.
    /// </summary>
    private static void Segment(DrawList list, Vector2 a, Vector2 b, float width, Vector4 color)
    {
        Vector2 d = b - a;
        float length = d.Length();
        float degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Box(list, (a + b) * 0.5f, new Vector2(length + width, width), degrees, color, width * 0.5f, 1f);
    }

    /// <summary>
    /// The place is the text's top left corner; the white outline keeps it readable over the route
    /// and walls.
    /// </summary>
    private static void Text(DrawList list, in WidgetContext context, string text, Vector2 at, float size, Vector4 color)
    {
        float w = context.Font.Measure(text, size);
        list.Add(new DrawCommand { Kind = DrawCommandKind.Text, Rect = new ScreenRect(at.X, at.Y, w, size), Color = color, Text = text, TextStart = 0, TextLength = text.Length, FontSize = size, Outline = 3f, OutlineColor = Vector4.One });
    }
}
