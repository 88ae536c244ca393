/*
 * Exercises EditorDocument without a world or a scene: a test builds a new document from NewLevel,
 * calls edit methods on it and reads the result from Level. The Add methods return an index into
 * the matching list, and an EditorItem pairs that index with a kind so Move, Rotate, Resize, Cycle
 * and Duplicate can find the item. An edit leaves the previous LevelDefinition as it was, so tests
 * keep old ones and compare by reference after Undo. Where the final level must also load,
 * LevelWriter.Check or LevelLoader.Parse has the last word.
 */
using System.Numerics;
using Gloop.Editor;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Editor;

/// <summary>The editor's document: placing and snapping, walls drawn by a drag, undo and redo, a drag as one step, the loader's ranges kept.</summary>
public sealed class EditorDocumentTests
{
    /// <summary>
    /// With snap on, a coordinate goes to the nearest multiple of 0.5: 1.26 is 2.52 half units, so
    /// 3 of them, 1.5; -0.24 is nearer 0 than -0.5. With snap off it is rounded to three decimals,
    /// so 1.23456 becomes 1.235.
    /// </summary>
    [Theory]
    [InlineData(true, 1.26f, -2.74f, 1.5f, -2.5f)]
    [InlineData(true, -0.24f, 0.26f, 0f, 0.5f)]
    [InlineData(false, 1.23456f, -2.71828f, 1.235f, -2.718f)]
    public void PlacingSnapsToTheHalfUnitGridOrKeepsAThousandth(bool snap, float x, float z, float ex, float ez)
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null) { Snap = snap };
        int i = d.AddBlob(new Vector2(x, z));
        Assert.Equal(new Vector2(ex, ez), d.Level.Blobs[i].Position);
    }

    [Theory]
    [InlineData(-4f, -1f, 4f, -1f)]
    [InlineData(1.5f, -3f, 1.5f, 3f)]
    [InlineData(-2f, -2f, 3f, 1.5f)]
    [InlineData(3f, 2f, -1f, -2f)]
    public void AWallDrawnFromOnePointToAnotherHasItsEndsThere(float ax, float az, float bx, float bz)
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        int index = d.AddWall(new Vector2(ax, az), new Vector2(bx, bz));
        WallBox w = d.Level.Walls[index];
        // A wall stores centre, size and angle, not its ends, so the ends are rebuilt: half the
        // length along X, turned by the rotation, then taken from and added to the centre. For
        // (-4, -1) to (4, -1) that is centre (0, -1) and 4 either way.
        Vector2 end = LevelLoader.Rotate(new Vector2(w.Size.X * 0.5f, 0f), w.Rotation);
        Vector2 a = w.Center - end, b = w.Center + end;
        // The 0.02 leaves room for rounding in the stored values. The order of the ends counts
        // too: a must be where the drag began, so a wall turned by half a circle would fail.
        Assert.True(Vector2.Distance(a, new Vector2(ax, az)) < 0.02f && Vector2.Distance(b, new Vector2(bx, bz)) < 0.02f, $"ends {a} and {b}");
        // A level needs at least one blob to load, so one is put in a copy at (4, 4) and the wall
        // is all that is under test. The problems are looked at when Parse gives null; Parse runs
        // first, which is what fills the list.
        Assert.Empty(LevelLoader.Parse(LevelWriter.Json(d.Level with { Blobs = [new BlobPlacement(new Vector2(4f, 4f), null)] }), "t.json", out List<string> problems) is null ? problems : []);
    }

    [Fact]
    public void UndoAndRedoWalkTheHistoryAndANewEditDropsWhatWasUndone()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        // Holds the level before the first edit and after each of the four edits, so seen[n] is
        // the state after n steps. Assert.Same then asks undo for that very instance, not an equal
        // one built again.
        var seen = new List<LevelDefinition> { d.Level };
        d.AddBlob(new Vector2(1f, 1f)); seen.Add(d.Level);
        d.AddWall(new Vector2(-3f, 0f), new Vector2(3f, 0f)); seen.Add(d.Level);
        d.SetArena(new Vector2(12f, 8f)); seen.Add(d.Level);
        d.Delete(new EditorItem(EditorItemKind.Blob, 0)); seen.Add(d.Level);
        for (int i = seen.Count - 2; i >= 0; i--)
        {
            Assert.True(d.Undo());
            Assert.Same(seen[i], d.Level);
        }
        Assert.False(d.Undo());
        // Two redos from the bottom arrive at seen[2], blob and wall placed, with the arena and
        // delete steps still ahead. The theme change made there must throw those two away, and
        // undoing it must land on seen[2] again.
        Assert.True(d.Redo());
        Assert.True(d.Redo());
        Assert.Same(seen[2], d.Level);
        d.NextTheme();
        Assert.False(d.CanRedo);
        Assert.True(d.Undo());
        Assert.Same(seen[2], d.Level);
    }

    [Fact]
    public void ADragIsOneStepAndADragBackToWhereItStartedIsNone()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        d.AddBlob(new Vector2(1f, 1f));
        LevelDefinition before = d.Level;
        var blob = new EditorItem(EditorItemKind.Blob, 0);
        // Moves between BeginGesture and EndGesture share one history step. Without the pair, the
        // single Undo below would have to take back 30 moves to reach the level from before the
        // drag.
        d.BeginGesture();
        for (int i = 0; i < 30; i++)
        {
            d.Move(blob, new Vector2(1f + i * 0.1f, 1f));
        }
        d.EndGesture();
        // The last move asks for x = 1 + 29 * 0.1 = 3.9, which the half-unit grid takes to 4.
        Assert.Equal(new Vector2(4f, 1f), d.Level.Blobs[0].Position);
        Assert.True(d.Undo());
        Assert.Same(before, d.Level);

        // The undo above put the blob back at (1, 1), so this drag ends where it began although it
        // passed through (3, 3). If it left a step behind, the next Undo would use that up and the
        // blob would still be in the list.
        d.BeginGesture();
        d.Move(blob, new Vector2(3f, 3f));
        d.Move(blob, new Vector2(1f, 1f));
        d.EndGesture();
        Assert.True(d.Undo()); // the blob's placing, not the drag
        Assert.Empty(d.Level.Blobs);
    }

    [Fact]
    public void TheHistoryKeepsItsLimit()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        // Goes 50 steps past the limit, then counts undos until Undo returns false. The count
        // equals the limit when the surplus steps were dropped and the rest can still be undone.
        for (int i = 0; i < EditorDocument.HistoryLimit + 50; i++)
        {
            d.NextTheme();
        }
        int undone = 0;
        while (d.Undo())
        {
            undone++;
        }
        Assert.Equal(EditorDocument.HistoryLimit, undone);
    }

    [Fact]
    public void TurningAndSizingStayWithinTheLoadersRanges()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        var wall = new EditorItem(EditorItemKind.Wall, d.AddWall(new Vector2(-1f, 0f), new Vector2(1f, 0f)));
        var prop = new EditorItem(EditorItemKind.Prop, d.AddProp(new Vector2(3f, 3f), PropKind.Plant));
        var light = new EditorItem(EditorItemKind.Light, d.AddLight(new Vector2(-3f, 3f)));
        // A hundred turns of 15 degrees make 1500, more than four full circles, one way for the
        // wall and the other for the prop, so an angle that did not wrap would leave 0 to 360. The
        // wall shrinks 50 times along and 50 times across, and the light grows 100 times, to press
        // on the limits.
        for (int i = 0; i < 100; i++)
        {
            d.Rotate(wall, 15f);
            d.Rotate(prop, -15f);
            d.Resize(wall, -1, across: i % 2 == 0);
            d.Resize(prop, i < 50 ? 1 : -1, false);
            d.Resize(light, 1, false);
        }
        WallBox w = d.Level.Walls[0];
        Assert.InRange(w.Rotation, 0f, 360f);
        Assert.InRange(d.Level.Props[0].Rotation, 0f, 360f);
        Assert.True(w.Size.X >= 0.5f && w.Size.Y >= 0.25f);
        Assert.InRange(d.Level.Props[0].Scale, 0.25f, 3f);
        Assert.InRange(d.Level.Lights[0].Range, 0.1f, 50f);
        // The loader refuses a level without blobs, so one is added, clear of the wall and the
        // prop, before the whole level is checked.
        d.AddBlob(new Vector2(4f, -4f));
        Assert.Empty(LevelWriter.Check(d.Level, "t.json"));
    }

    [Fact]
    public void ColouringABlobTurnsManualColoursOnAndEveryBlobKeepsAColour()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        d.AddBlob(new Vector2(2f, 2f));
        d.AddBlob(new Vector2(-2f, 2f));
        Assert.All(d.Level.Blobs, b => Assert.Null(b.Color));
        // Colouring one blob has to give the other one a colour too: once manual colours are on,
        // neither may stay null. The second Cycle below finds manual colours on already and must
        // still change the blob's colour.
        d.Cycle(new EditorItem(EditorItemKind.Blob, 1));
        Assert.True(d.Level.ManualSetBlobsColor);
        Assert.All(d.Level.Blobs, b => Assert.NotNull(b.Color));
        MetaballColor was = d.Level.Blobs[1].Color!.Value;
        d.Cycle(new EditorItem(EditorItemKind.Blob, 1));
        Assert.NotEqual(was, d.Level.Blobs[1].Color);
        d.SetManualColors(false);
        Assert.False(d.Level.ManualSetBlobsColor);
        Assert.Empty(LevelWriter.Check(d.Level, "t.json"));
    }

    [Fact]
    public void ACopyStandsBesideItsOriginalKeepsItsLookAndIsOneStep()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        d.AddBlob(new Vector2(2f, 2f));
        var wall = new EditorItem(EditorItemKind.Wall, d.AddWall(new Vector2(-4f, 0f), new Vector2(-1f, 1f)));
        var prop = new EditorItem(EditorItemKind.Prop, d.AddProp(new Vector2(3f, -1f), PropKind.Lamp));
        // Moves the lamp's scale off its starting value, so a copy made with default values would
        // not compare equal further down.
        d.Resize(prop, 5, false);
        var light = new EditorItem(EditorItemKind.Light, d.AddLight(new Vector2(-3f, 3f)));
        // The light comes last on purpose: the single Undo at the end takes back its copy and
        // leaves one light. Were a copy more than one step, or did the refused Duplicate of the
        // start add one, that count would be wrong.
        foreach (EditorItem item in new[] { new EditorItem(EditorItemKind.Blob, 0), wall, prop, light })
        {
            EditorItem copy = d.Duplicate(item)!.Value;
            Assert.Equal(copy, d.Selected);
            Assert.Equal(d.PlaceOf(item) + EditorDocument.CopyOffset, d.PlaceOf(copy));
        }
        // The original is given the copy's centre before comparing, so record equality covers all
        // the other values at once: size, rotation and whatever else the wall holds.
        Assert.Equal(d.Level.Walls[0] with { Center = d.Level.Walls[1].Center }, d.Level.Walls[1]);
        Assert.Equal(d.Level.Props[0] with { Position = d.Level.Props[1].Position }, d.Level.Props[1]);
        Assert.Null(d.Duplicate(new EditorItem(EditorItemKind.Start, 0)));
        Assert.Empty(LevelWriter.Check(d.Level, "t.json"));
        d.Undo();
        Assert.Single(d.Level.Lights);
    }

    [Fact]
    public void UndoingPastADeletedItemsPlaceDropsTheSelection()
    {
        var d = new EditorDocument(EditorDocument.NewLevel("t.json"), null);
        d.AddBlob(new Vector2(2f, 2f));
        // Adding selects the new item by kind and index. After the undo the blob list is empty, so
        // a selection left at index 0 would point past its end.
        Assert.Equal(new EditorItem(EditorItemKind.Blob, 0), d.Selected);
        d.Undo();
        Assert.Null(d.Selected);
    }
}
