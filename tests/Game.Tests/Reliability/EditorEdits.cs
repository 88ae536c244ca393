using System.Numerics;
using Gloop.Editor;
using Gloop.Engine.Mathematics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Levels made the way a hasty designer makes them in the editor: a random run of its edits
/// (placing, drawing walls, dragging, turning, sizing, colouring, deleting, undoing, resizing the
/// arena, switching the grid), half the time taking back an edit the loader refuses, starting from a new level or a shipped one. Some come out
/// playable, many not (blobs in walls, too close, off the floor): both are what the editor
/// must save or refuse correctly.
/// </summary>
internal static class EditorEdits
{
    public static LevelDefinition Make(GameRandom r, IReadOnlyList<LevelDefinition> shipped)
    {
        LevelDefinition start = r.Range(0, 3) == 0 ? shipped[r.Range(0, shipped.Count)] : EditorDocument.NewLevel("edited.json");
        var d = new EditorDocument(start, null);
        int edits = r.Range(1, 40);
        for (int i = 0; i < edits; i++)
        {
            Vector2 half = d.Level.ArenaSize * 0.5f;
            // Mostly on the floor, now and then off it.
            float edge = r.Range(0, 8) == 0 ? -1f : 0.8f;
            Vector2 at = new(r.Range(-half.X + edge, half.X - edge), r.Range(-half.Y + edge, half.Y - edge));
            d.Snap = r.Range(0, 4) != 0;
            EditorItem? any = Pick(d, r);
            switch (r.Range(0, 14))
            {
                case 0 or 1 or 2: d.AddBlob(at); break;
                case 3: d.AddWall(at, at + new Vector2(r.Range(-4f, 4f), r.Range(-4f, 4f))); break;
                case 4: d.AddProp(at, (PropKind)r.Range(0, 4)); break;
                case 5: d.AddLight(at); break;
                case 6 when any is { } m: d.Move(m, at); break;
                case 7 when any is { } t: d.Rotate(t, r.Range(-90f, 90f)); break;
                case 8 when any is { } s: d.Resize(s, r.Range(-4, 5), r.Range(0, 2) == 0); break;
                case 9 when any is { } c: d.Cycle(c); break;
                case 10 when any is { } x: d.Delete(x); break;
                case 11: d.Undo(); break;
                case 12: d.SetArena(d.Level.ArenaSize + new Vector2(r.Range(-3, 4), r.Range(-3, 4))); break;
                default:
                    switch (r.Range(0, 4))
                    {
                        case 0: d.NextSequence(); break;
                        case 1: d.SetManualColors(!d.Level.ManualSetBlobsColor); break;
                        case 2: d.SetTutorial(!d.Level.Tutorial); break;
                        default: d.NextTheme(); break;
                    }
                    break;
            }
            // Half the time the designer sees the red ring and takes the edit back.
            if (r.Range(0, 2) == 0 && LevelWriter.Check(d.Level, "edited.json").Count > 0)
            {
                d.Undo();
            }
        }
        return d.Level;
    }

    private static EditorItem? Pick(EditorDocument d, GameRandom r)
    {
        var kind = (EditorItemKind)r.Range(0, 5);
        int count = d.Count(kind);
        return count == 0 ? null : new EditorItem(kind, r.Range(0, count));
    }
}
