using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;

namespace Gloop.Editor;

/// <summary>
/// One editing session: the document, the solver's runner, the tool in hand and what the panels
/// say. It outlives the scene loads between the editor and the level played from it. Every
/// action a button or a key takes goes through here and is logged. Main thread.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    private int _checkedVersion = -1;
    private string? _loggedProblem;

    public EditorSession(EditorDocument document, ILevelJudge? judge, GameContent content)
    {
        Document = document;
        Solver = new SolverRunner(judge);
        Content = content;
    }

    public EditorDocument Document { get; }

    public SolverRunner Solver { get; }

    /// <summary>The game's shared content, for the level played from the editor.</summary>
    public GameContent Content { get; }

    /// <summary>What the program adds to the level played from the editor (the route bot with --bot).</summary>
    public Action<World>? PlayExtras { get; init; }

    /// <summary>When opened from the game: how to go back to it; null when the editor is the program's start.</summary>
    public Action<World>? BackToGame { get; init; }

    public EditorTool Tool { get; set; } = EditorTool.Select;

    /// <summary>The kind of prop the prop tool places.</summary>
    public PropKind PropKind { get; set; } = PropKind.Plant;

    /// <summary>Which of the verdict's sequences the board draws.</summary>
    public int ShownSequence { get; set; }

    /// <summary>The last thing the editor said (saved, refused, back from play...).</summary>
    public string Message { get; private set; } = "";

    /// <summary>Whether <see cref="Message"/> is a warning.</summary>
    public bool MessageIsProblem { get; private set; }

    /// <summary>What the loader says about the level as it stands (empty when it can be saved and played).</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>Items that the problems name, to ring on the board.</summary>
    public HashSet<EditorItem> ProblemItems { get; } = [];

    /// <summary>Whether the verdict on screen is about the level as it stands.</summary>
    public bool VerdictCurrent => Solver.VerdictVersion == Document.Version && Problems.Count == 0;

    private string FileName => Path.GetFileName(Document.Path ?? "new-level.json");

    /// <summary>Once a frame: checks a changed level with the loader's rules and hands it to the solver.</summary>
    public void Refresh()
    {
        if (_checkedVersion != Document.Version)
        {
            _checkedVersion = Document.Version;
            Problems = LevelWriter.Check(Document.Level, FileName);
            ProblemItems.Clear();
            foreach (string p in Problems)
            {
                foreach (Match m in ItemPlaces.Matches(p))
                {
                    EditorItemKind kind = m.Groups[1].Value switch { "blobs" => EditorItemKind.Blob, "walls" => EditorItemKind.Wall, "props" => EditorItemKind.Prop, _ => EditorItemKind.Light };
                    ProblemItems.Add(new EditorItem(kind, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
                }
                if (p.Contains("'player.start'", StringComparison.Ordinal))
                {
                    ProblemItems.Add(new EditorItem(EditorItemKind.Start, 0));
                }
            }
            if (Problems.Count == 0)
            {
                _loggedProblem = null;
                Solver.Want(Document.Level, Document.Version);
            }
            else
            {
                Solver.Drop(Document.Version);
                if (Problems[0] != _loggedProblem)
                {
                    // Once per problem, not once per frame of a drag.
                    _loggedProblem = Problems[0];
                    Log.Info("Editor verdict v{0}: the level has {1} problem(s): {2}", Document.Version, Problems.Count, Problems[0]);
                }
            }
        }
        if (Solver.Poll() && Solver.Verdict is { } verdict)
        {
            ShownSequence = Math.Clamp(ShownSequence, 0, Math.Max(0, verdict.Sequences.Count - 1));
            Log.Info("Editor verdict v{0}: {1} (judged in {2:0} ms beside the frame)", Solver.VerdictVersion, Describe(verdict), Solver.Milliseconds);
        }
    }

    /// <summary>The verdict in one line (the log, the window tests).</summary>
    public static string Describe(LevelVerdict v)
    {
        string rows = string.Join("; ", v.Sequences.Select(s => $"{string.Join("-", s.Sequence)} {(s.Winnable ? FormattableString.Invariant($"ok {s.Length:0.0} units, least clearance {s.LeastClearance:0.00}") : "STUCK " + s.Problem)}"));
        return $"{(v.All ? "winnable" : "not winnable")} in {v.Winnable} of {v.Sequences.Count} ({rows})";
    }

    /// <summary>How many messages were said (the status line shows each new one for a while).</summary>
    public int MessageCount { get; private set; }

    public void Say(string message, bool problem = false)
    {
        Message = message;
        MessageCount++;
        MessageIsProblem = problem;
        Log.Info("Editor: {0}", message);
    }

    /// <summary>The colours the board shows the blobs in when the game deals them: those of the sequence on show, while the verdict is about the level as it stands.</summary>
    public IReadOnlyList<MetaballColor>? SeenColors =>
        VerdictCurrent && Solver.Verdict is { Sequences.Count: > 0 } v ? v.Sequences[Math.Clamp(ShownSequence, 0, v.Sequences.Count - 1)].Colors : null;

    /// <summary>Switches manual colours, keeping the colours on show.</summary>
    public void ToggleManualColors() => Document.SetManualColors(!Document.Level.ManualSetBlobsColor, SeenColors);

    public void ChooseTool(EditorTool tool)
    {
        Tool = tool;
        Log.Info("Editor: tool {0}", tool);
    }

    public void Undo() => Say(Document.Undo() ? "undone" : "nothing to undo");

    public void Redo() => Say(Document.Redo() ? "redone" : "nothing to redo");

    public void ToggleSnap()
    {
        Document.Snap = !Document.Snap;
        Say(Document.Snap ? "snapping to the half-unit grid" : "snapping off");
    }

    public void Save()
    {
        string path = Document.Path ?? Path.Combine(Environment.CurrentDirectory, "new-level.json");
        if (LevelWriter.Save(Document.Level, path, out string error))
        {
            Document.Path = path;
            Document.MarkSaved();
            Say($"saved {path}");
        }
        else
        {
            Say($"not saved: {error}", problem: true);
        }
    }

    /// <summary>Changes the arena by whole units along x and z.</summary>
    public void GrowArena(int x, int z) => Document.SetArena(Document.Level.ArenaSize + new Vector2(x, z));

    /// <summary>The problem that stops play, or null when the level can be played.</summary>
    public string? PlayProblem => Problems.Count > 0 ? Problems[0] : null;

    /// <summary>Places what the tool places at a floor point; false when the tool places nothing.</summary>
    public bool PlaceAt(Vector2 floor)
    {
        EditorDocument d = Document;
        switch (Tool)
        {
            case EditorTool.Blob:
                int b = d.AddBlob(floor);
                Log.Info("Editor: placed blobs[{0}] at {1}", b, Show(d.Level.Blobs[b].Position));
                return true;
            case EditorTool.Prop:
                int p = d.AddProp(floor, PropKind);
                Log.Info("Editor: placed props[{0}] ({1}) at {2}", p, PropKind, Show(d.Level.Props[p].Position));
                return true;
            case EditorTool.Light:
                int l = d.AddLight(floor);
                LampPlacement lamp = d.Level.Lights[l];
                Log.Info("Editor: placed lights[{0}] at {1}", l, Show(new Vector2(lamp.Position.X, lamp.Position.Z)));
                return true;
            case EditorTool.Start:
                d.Move(new EditorItem(EditorItemKind.Start, 0), floor);
                d.Selected = new EditorItem(EditorItemKind.Start, 0);
                Log.Info("Editor: moved the start to {0}", Show(d.Level.PlayerStart));
                return true;
            default:
                return false;
        }
    }

    public void Dispose() => Solver.Dispose();

    internal static string Show(Vector2 v) => FormattableString.Invariant($"({v.X + 0f:0.##}, {v.Y + 0f:0.##})");

    private static readonly Regex ItemPlaces = new(@"'(blobs|walls|props|lights)\[(\d+)\]", RegexOptions.CultureInvariant);
}
