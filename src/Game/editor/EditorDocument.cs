using System.Numerics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Editor;

/// <summary>
/// The level being edited, its undo and redo history and what is selected. Every edit makes a
/// new <see cref="LevelDefinition"/> (levels are immutable), so undo is going back to an earlier
/// one; a drag is one step of the history however many frames it moves. The history keeps the
/// last <see cref="HistoryLimit"/> steps. Each change raises <see cref="Version"/>, which the
/// solver's runner watches. Main thread.
/// </summary>
internal sealed class EditorDocument
{
    /// <summary>Steps kept for undo.</summary>
    public const int HistoryLimit = 200;

    /// <summary>The grid step positions snap to.</summary>
    public const float GridStep = 0.5f;

    /// <summary>Positions off the grid are kept to this many decimals, so they read back exactly.</summary>
    private const int Decimals = 3;

    private readonly List<LevelDefinition> _undo = [];
    private readonly List<LevelDefinition> _redo = [];
    private LevelDefinition? _gestureStart;

    public EditorDocument(LevelDefinition level, string? path)
    {
        Level = level;
        Path = path;
    }

    /// <summary>The level as it stands.</summary>
    public LevelDefinition Level { get; private set; }

    /// <summary>Where it is saved (null until a path is known).</summary>
    public string? Path { get; set; }

    /// <summary>Raised by every change of the level (edits, undo, redo, drag frames).</summary>
    public int Version { get; private set; }

    /// <summary>What the keys act on; null for nothing.</summary>
    public EditorItem? Selected { get; set; }

    /// <summary>Whether placing and moving snaps to the grid.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Whether the level changed since it was opened or saved.</summary>
    public bool Dirty { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>A new level: an open 10 × 10 floor with the player's start near the front and no blobs yet.</summary>
    public static LevelDefinition NewLevel(string source) =>
        new("New level", source, new Vector2(10f, 10f), 0.6f, LevelTheme.Cream, [], [], [], new Vector2(0f, -3f), [], false, null, false);

    /// <summary>A point as placing puts it: on the grid when snapping, else to a thousandth.</summary>
    public Vector2 Place(Vector2 p) => Snap
        ? new Vector2(MathF.Round(p.X / GridStep) * GridStep, MathF.Round(p.Y / GridStep) * GridStep)
        : new Vector2(MathF.Round(p.X, Decimals), MathF.Round(p.Y, Decimals));

    /// <summary>Makes one step of the history.</summary>
    public void Apply(LevelDefinition next)
    {
        if (_gestureStart is null)
        {
            Push(_undo, Level);
            _redo.Clear();
        }
        Set(next);
    }

    /// <summary>Starts a drag: the changes until <see cref="EndGesture"/> are one step.</summary>
    public void BeginGesture()
    {
        _gestureStart ??= Level;
    }

    /// <summary>Ends a drag; a drag that changed nothing leaves no step.</summary>
    public void EndGesture()
    {
        if (_gestureStart is { } start && LevelWriter.Difference(start, Level) is not null)
        {
            Push(_undo, start);
            _redo.Clear();
        }
        _gestureStart = null;
    }

    public bool Undo()
    {
        EndGesture();
        if (_undo.Count == 0)
        {
            return false;
        }
        Push(_redo, Level);
        Set(Pop(_undo));
        KeepSelectionValid();
        return true;
    }

    public bool Redo()
    {
        EndGesture();
        if (_redo.Count == 0)
        {
            return false;
        }
        Push(_undo, Level);
        Set(Pop(_redo));
        KeepSelectionValid();
        return true;
    }

    /// <summary>The level was saved as it stands.</summary>
    public void MarkSaved() => Dirty = false;

    // --- Edits (each one step of the history) ---

    public int AddBlob(Vector2 at)
    {
        MetaballColor? color = Level.ManualSetBlobsColor ? (MetaballColor)(Level.Blobs.Count % 3) : null;
        Apply(Level with { Blobs = [.. Level.Blobs, new BlobPlacement(Place(at), color)] });
        Selected = new EditorItem(EditorItemKind.Blob, Level.Blobs.Count - 1);
        return Level.Blobs.Count - 1;
    }

    public int AddWall(Vector2 from, Vector2 to)
    {
        Vector2 a = Place(from), b = Place(to);
        float length = Vector2.Distance(a, b);
        WallBox wall;
        if (length < GridStep)
        {
            wall = new WallBox(a, new Vector2(2f, 0.5f), 0f, 0f);
        }
        else
        {
            // A positive rotation turns +x toward −z (LevelLoader.Rotate).
            float degrees = MathF.Round(-MathF.Atan2(b.Y - a.Y, b.X - a.X) * (180f / MathF.PI), 1) + 0f;
            wall = new WallBox(Round((a + b) * 0.5f), new Vector2(MathF.Round(length, Decimals), 0.5f), degrees, 0f);
        }
        Apply(Level with { Walls = [.. Level.Walls, wall] });
        Selected = new EditorItem(EditorItemKind.Wall, Level.Walls.Count - 1);
        return Level.Walls.Count - 1;
    }

    public int AddProp(Vector2 at, PropKind kind)
    {
        Apply(Level with { Props = [.. Level.Props, new PropPlacement(kind, Place(at), 0f, 1f)] });
        Selected = new EditorItem(EditorItemKind.Prop, Level.Props.Count - 1);
        return Level.Props.Count - 1;
    }

    public int AddLight(Vector2 at)
    {
        Vector2 p = Place(at);
        Apply(Level with { Lights = [.. Level.Lights, new LampPlacement(new Vector3(p.X, 1.3f, p.Y), new Vector3(1f, 0.8f, 0.55f), 0.5f, 5f, false)] });
        Selected = new EditorItem(EditorItemKind.Light, Level.Lights.Count - 1);
        return Level.Lights.Count - 1;
    }

    /// <summary>Moves an item so that its place is <paramref name="to"/> (snapped as placing snaps).</summary>
    public void Move(EditorItem item, Vector2 to)
    {
        Vector2 p = Place(to);
        LevelDefinition l = Level;
        switch (item.Kind)
        {
            case EditorItemKind.Start: Apply(l with { PlayerStart = p }); break;
            case EditorItemKind.Blob: Apply(l with { Blobs = Replace(l.Blobs, item.Index, b => b with { Position = p }) }); break;
            case EditorItemKind.Wall: Apply(l with { Walls = Replace(l.Walls, item.Index, w => w with { Center = p }) }); break;
            case EditorItemKind.Prop: Apply(l with { Props = Replace(l.Props, item.Index, q => q with { Position = p }) }); break;
            case EditorItemKind.Light: Apply(l with { Lights = Replace(l.Lights, item.Index, q => q with { Position = new Vector3(p.X, q.Position.Y, p.Y) }) }); break;
        }
    }

    /// <summary>The place of an item on the floor.</summary>
    public Vector2 PlaceOf(EditorItem item) => item.Kind switch
    {
        EditorItemKind.Start => Level.PlayerStart,
        EditorItemKind.Blob => Level.Blobs[item.Index].Position,
        EditorItemKind.Wall => Level.Walls[item.Index].Center,
        EditorItemKind.Prop => Level.Props[item.Index].Position,
        _ => new Vector2(Level.Lights[item.Index].Position.X, Level.Lights[item.Index].Position.Z),
    };

    /// <summary>Turns a wall or a prop by degrees (kept within the loader's ±360).</summary>
    public bool Rotate(EditorItem item, float degrees)
    {
        static float Turn(float r, float d) => MathF.Round(((r + d) % 360f + 360f) % 360f, 1);
        LevelDefinition l = Level;
        switch (item.Kind)
        {
            case EditorItemKind.Wall: Apply(l with { Walls = Replace(l.Walls, item.Index, w => w with { Rotation = Turn(w.Rotation, degrees) }) }); return true;
            case EditorItemKind.Prop: Apply(l with { Props = Replace(l.Props, item.Index, p => p with { Rotation = Turn(p.Rotation, degrees) }) }); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Grows (steps above 0) or shrinks an item: a wall's length by half a unit (its thickness
    /// with <paramref name="across"/>), a prop's scale by a tenth, a light's range by half a unit,
    /// within the loader's ranges.
    /// </summary>
    public bool Resize(EditorItem item, int steps, bool across)
    {
        LevelDefinition l = Level;
        switch (item.Kind)
        {
            case EditorItemKind.Wall:
                Apply(l with
                {
                    Walls = Replace(l.Walls, item.Index, w => w with
                    {
                        Size = across
                            ? w.Size with { Y = Math.Clamp(MathF.Round(w.Size.Y + steps * 0.25f, 2), 0.25f, LevelLoader.MaxArenaSide) }
                            : w.Size with { X = Math.Clamp(MathF.Round(w.Size.X + steps * GridStep, 2), 0.5f, LevelLoader.MaxArenaSide) },
                    }),
                });
                return true;
            case EditorItemKind.Prop:
                Apply(l with { Props = Replace(l.Props, item.Index, p => p with { Scale = Math.Clamp(MathF.Round(p.Scale + steps * 0.1f, 2), 0.25f, 3f) }) });
                return true;
            case EditorItemKind.Light:
                Apply(l with { Lights = Replace(l.Lights, item.Index, p => p with { Range = Math.Clamp(MathF.Round(p.Range + steps * 0.5f, 2), 0.5f, 50f) }) });
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The item's next look: a blob's colour (and manual colours on), a prop's kind, a light's
    /// flicker.
    /// </summary>
    public bool Cycle(EditorItem item, IReadOnlyList<MetaballColor>? seen = null)
    {
        LevelDefinition l = Level;
        switch (item.Kind)
        {
            case EditorItemKind.Blob:
                MetaballColor next = l.Blobs[item.Index].Color is { } c ? (MetaballColor)(((int)c + 1) % 3) : MetaballColor.Yellow;
                LevelDefinition manual = l.ManualSetBlobsColor ? l : WithManualColors(l, true, seen);
                Apply(manual with { Blobs = Replace(manual.Blobs, item.Index, b => b with { Color = next }) });
                return true;
            case EditorItemKind.Prop:
                Apply(l with { Props = Replace(l.Props, item.Index, p => p with { Kind = (PropKind)(((int)p.Kind + 1) % Enum.GetValues<PropKind>().Length) }) });
                return true;
            case EditorItemKind.Light:
                Apply(l with { Lights = Replace(l.Lights, item.Index, p => p with { Flicker = !p.Flicker }) });
                return true;
            default:
                return false;
        }
    }

    /// <summary>The offset of a copy: far enough that a copied blob keeps its spacing from the original.</summary>
    public static readonly Vector2 CopyOffset = new(1f, -1.5f);

    /// <summary>Copies an item beside itself and selects the copy; the start has no copy.</summary>
    public EditorItem? Duplicate(EditorItem item)
    {
        LevelDefinition l = Level;
        Vector2 by = CopyOffset;
        EditorItem copy;
        switch (item.Kind)
        {
            case EditorItemKind.Blob:
                Apply(l with { Blobs = [.. l.Blobs, l.Blobs[item.Index] with { Position = l.Blobs[item.Index].Position + by }] });
                copy = new EditorItem(item.Kind, Level.Blobs.Count - 1);
                break;
            case EditorItemKind.Wall:
                Apply(l with { Walls = [.. l.Walls, l.Walls[item.Index] with { Center = l.Walls[item.Index].Center + by }] });
                copy = new EditorItem(item.Kind, Level.Walls.Count - 1);
                break;
            case EditorItemKind.Prop:
                Apply(l with { Props = [.. l.Props, l.Props[item.Index] with { Position = l.Props[item.Index].Position + by }] });
                copy = new EditorItem(item.Kind, Level.Props.Count - 1);
                break;
            case EditorItemKind.Light:
                Apply(l with { Lights = [.. l.Lights, l.Lights[item.Index] with { Position = l.Lights[item.Index].Position + new Vector3(by.X, 0f, by.Y) }] });
                copy = new EditorItem(item.Kind, Level.Lights.Count - 1);
                break;
            default:
                return null;
        }
        Selected = copy;
        return copy;
    }

    public bool Delete(EditorItem item)
    {
        LevelDefinition l = Level;
        switch (item.Kind)
        {
            case EditorItemKind.Blob: Apply(l with { Blobs = Without(l.Blobs, item.Index) }); break;
            case EditorItemKind.Wall: Apply(l with { Walls = Without(l.Walls, item.Index) }); break;
            case EditorItemKind.Prop: Apply(l with { Props = Without(l.Props, item.Index) }); break;
            case EditorItemKind.Light: Apply(l with { Lights = Without(l.Lights, item.Index) }); break;
            default: return false; // the start is always there
        }
        Selected = null;
        return true;
    }

    /// <summary>Sets the arena's size (each side 6 to 20, whole units).</summary>
    public void SetArena(Vector2 size) =>
        Apply(Level with { ArenaSize = Vector2.Clamp(Vector2.Round(size), new Vector2(LevelLoader.MinArenaSide), new Vector2(LevelLoader.MaxArenaSide)) });

    public void NextTheme() => Apply(Level with { Theme = (LevelTheme)(((int)Level.Theme + 1) % Enum.GetValues<LevelTheme>().Length) });

    /// <summary>The colour sequences the editor offers, in the order its button goes through them; the first (none) draws a rotation at each attempt.</summary>
    public static readonly IReadOnlyList<MetaballColor[]?> SequenceChoices =
    [
        null,
        [MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red],
        [MetaballColor.Blue, MetaballColor.Red, MetaballColor.Yellow],
        [MetaballColor.Red, MetaballColor.Yellow, MetaballColor.Blue],
        [MetaballColor.Yellow, MetaballColor.Blue],
        [MetaballColor.Yellow],
    ];

    public void NextSequence()
    {
        int at = -1;
        for (int i = 0; i < SequenceChoices.Count; i++)
        {
            MetaballColor[]? s = SequenceChoices[i];
            if (s is null ? Level.ColorSequence is null : Level.ColorSequence is { } mine && mine.SequenceEqual(s))
            {
                at = i;
            }
        }
        MetaballColor[]? next = SequenceChoices[(at + 1) % SequenceChoices.Count];
        Apply(Level with { ColorSequence = next is null ? null : [.. next] });
    }

    /// <summary>
    /// Switches manual colours. On, every blob keeps the colour the player saw it in
    /// (<paramref name="seen"/>: the colours dealt for the sequence on show), else the one it was
    /// given before, else yellow, blue, purple in turn. Off, the colours stay in the file for
    /// later but are dealt at start.
    /// </summary>
    public void SetManualColors(bool on, IReadOnlyList<MetaballColor>? seen = null) => Apply(WithManualColors(Level, on, seen));

    public void SetTutorial(bool on) => Apply(Level with { Tutorial = on });

    public void Rename(string name) => Apply(Level with { Name = name });

    /// <summary>What is under a floor point, the smallest thing first (the start, blobs, props, lights, then walls).</summary>
    public EditorItem? HitTest(Vector2 p)
    {
        LevelDefinition l = Level;
        if (Vector2.Distance(p, l.PlayerStart) <= 0.55f)
        {
            return new EditorItem(EditorItemKind.Start, 0);
        }
        for (int i = l.Blobs.Count - 1; i >= 0; i--)
        {
            if (Vector2.Distance(p, l.Blobs[i].Position) <= 0.55f)
            {
                return new EditorItem(EditorItemKind.Blob, i);
            }
        }
        for (int i = l.Props.Count - 1; i >= 0; i--)
        {
            if (Vector2.Distance(p, l.Props[i].Position) <= 0.45f * l.Props[i].Scale + 0.1f)
            {
                return new EditorItem(EditorItemKind.Prop, i);
            }
        }
        for (int i = l.Lights.Count - 1; i >= 0; i--)
        {
            if (Vector2.Distance(p, new Vector2(l.Lights[i].Position.X, l.Lights[i].Position.Z)) <= 0.4f)
            {
                return new EditorItem(EditorItemKind.Light, i);
            }
        }
        for (int i = l.Walls.Count - 1; i >= 0; i--)
        {
            if (LevelLoader.DistanceToWall(p, l.Walls[i]) <= 0.1f)
            {
                return new EditorItem(EditorItemKind.Wall, i);
            }
        }
        return null;
    }

    private static LevelDefinition WithManualColors(LevelDefinition l, bool on, IReadOnlyList<MetaballColor>? seen)
    {
        if (!on)
        {
            return l with { ManualSetBlobsColor = false };
        }
        var blobs = new BlobPlacement[l.Blobs.Count];
        for (int i = 0; i < blobs.Length; i++)
        {
            MetaballColor? was = seen is not null && seen.Count == blobs.Length ? seen[i] : null;
            blobs[i] = l.Blobs[i] with { Color = was ?? l.Blobs[i].Color ?? (MetaballColor)(i % 3) };
        }
        return l with { ManualSetBlobsColor = true, Blobs = blobs };
    }

    private void Set(LevelDefinition next)
    {
        Level = next;
        Version++;
        Dirty = true;
    }

    private void KeepSelectionValid()
    {
        if (Selected is { } s && s.Kind != EditorItemKind.Start && s.Index >= Count(s.Kind))
        {
            Selected = null;
        }
    }

    public int Count(EditorItemKind kind) => kind switch
    {
        EditorItemKind.Start => 1,
        EditorItemKind.Blob => Level.Blobs.Count,
        EditorItemKind.Wall => Level.Walls.Count,
        EditorItemKind.Prop => Level.Props.Count,
        _ => Level.Lights.Count,
    };

    private static void Push(List<LevelDefinition> stack, LevelDefinition level)
    {
        if (stack.Count == HistoryLimit)
        {
            stack.RemoveAt(0);
        }
        stack.Add(level);
    }

    private static LevelDefinition Pop(List<LevelDefinition> stack)
    {
        LevelDefinition top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, Decimals), MathF.Round(v.Y, Decimals));

    private static T[] Replace<T>(IReadOnlyList<T> list, int index, Func<T, T> change)
    {
        T[] copy = [.. list];
        copy[index] = change(copy[index]);
        return copy;
    }

    private static T[] Without<T>(IReadOnlyList<T> list, int index)
    {
        var copy = new List<T>(list);
        copy.RemoveAt(index);
        return [.. copy];
    }
}
