/*
 * Tests the debug helpers around the metaball surface: the circling motion, the jobs that place
 * markers, the index and colour self-tests, the grid crosses and the whole debug scene. The job
 * tests fill small native arrays by hand, schedule the job and wait for it with Complete before
 * they read the positions. The others build a World and, where the helper works per frame, step it
 * with a fixed time. The scene test then checks the markers against the generator's own fields and
 * mesh.
 */
using System.Numerics;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Collections;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Metaballs;
using Gloop.Samples;
using MarchingCubes;

namespace Gloop.Tests.Debug;

public class DebugToolsTests
{
    /// <summary>
    /// Where the jobs park a marker with nothing to show. It lies far below every point used here,
    /// so a parked marker cannot be taken for a placed one.
    /// </summary>
    private static readonly Vector3 Dump = new(0f, -100f, 0f);

    [Fact]
    public void TheCirclingMotionStartsAFifthOfAUnitPastTheStartAlongX()
    {
        var world = new World();
        GameObject ball = world.CreateObject("Ball", o => o.Transform.Position = new Vector3(1f, 0f, 2f));
        DebugMoveMetaball move = ball.AddComponent<DebugMoveMetaball>();
        // No frame has run yet, so the start position must have been taken while the component was
        // being added.
        Assert.Equal(new Vector3(1f, 0f, 2f), move._initialPos);
        move.Move(0f); // game time 0
        // At time 0 the ball is a full radius of 0.4 from the start: 1 + 0.4 = 1.4.
        Assert.Equal(1.4f, ball.Transform.Position.X, 5);
        Assert.Equal(0f, ball.Transform.Position.Y, 5);
        Assert.Equal(2f, ball.Transform.Position.Z, 5);
        // The cosine is now 0 and the sine 1, so x is back at 1 and z is 2 + 0.4 = 2.4.
        move.Move(MathF.PI / 2f); // a quarter turn later: along +z
        Assert.Equal(1f, ball.Transform.Position.X, 5);
        Assert.Equal(2.4f, ball.Transform.Position.Z, 5);
    }

    [Fact]
    public void TheGridMarkerJobParksEmptyPointsAndKeepsAPointOfValueZero()
    {
        using var cells = new NativeArray<DistanceFieldCell>(3, Allocator.Persistent);
        using var positions = new NativeArray<Vector3>(3, Allocator.Persistent);
        cells[0] = new DistanceFieldCell { LocalPos = new Vector3(1f, 0f, 1f), Value = 0.5f };
        cells[1] = new DistanceFieldCell { LocalPos = new Vector3(2f, 0f, 1f), Value = 0f };
        // Just below zero, to pin the limit: 0 still counts as covered, and the first negative
        // value is parked.
        cells[2] = new DistanceFieldCell { LocalPos = new Vector3(3f, 0f, 1f), Value = -0.01f };
        new JobMoveBallsAtDistanceField { InputGridCells = cells, DumpPos = Dump, Positions = positions }.Schedule(JobScheduler.Shared, 3, 1).Complete();
        Assert.Equal(new Vector3(1f, 0f, 1f), positions[0]);
        Assert.Equal(new Vector3(2f, 0f, 1f), positions[1]);
        Assert.Equal(Dump, positions[2]);
    }

    /// <summary>
    /// The iso level is 128 and the comparison is strict: 127 is placed, 128 itself is parked.
    /// </summary>
    [Theory]
    [InlineData(127, false)]
    [InlineData(128, true)]
    [InlineData(200, true)]
    [InlineData(0, false)]
    public void TheFieldMarkerJobPlacesOnlyCellsBelowTheIsoLevel(byte value, bool parked)
    {
        // A 2 × 2 grid with 3 layers; the cell under test is column 1, row 1, layer 2 (index 11).
        using var field = new ScalarField<ScalarFieldCell>(2, 3, 2, Allocator.Persistent);
        // One grid cell for each of the 2 × 2 columns, and 2 × 2 × 3 = 12 markers, one for each
        // field cell.
        using var cells = new NativeArray<DistanceFieldCell>(4, Allocator.Persistent);
        using var positions = new NativeArray<Vector3>(12, Allocator.Persistent);
        for (int i = 0; i < 4; i++)
        {
            // Column is the remainder and row the quotient, so cell 3 lies at (1, 0, 1).
            cells[i] = new DistanceFieldCell { LocalPos = new Vector3(i % 2, 0f, i / 2), Value = 1f };
        }
        for (int i = 0; i < 12; i++)
        {
            field.SetData(new ScalarFieldCell { Value = 255 }, i);
        }
        // 1 + 1 × 2 + 2 × 4 = 11: a row is 2 cells and a layer 4, which makes this the last cell
        // of the field.
        int index = IndexUtilities.XyzToIndex(1, 2, 1, 2, 2);
        Assert.Equal(11, index);
        field.SetData(new ScalarFieldCell { Value = value }, index);
        new JobMoveBallsAtScalarField { InputScalarField = field, InputGridCells = cells, DumpPos = Dump, CellSize = 0.1f, StartHeight = 0.5f, IsoLevel = 128f, Positions = positions }
            .Schedule(JobScheduler.Shared, 12, 4).Complete();
        // The grid cell gives x and z, the layer gives the height: 0.5 + 0.1 × 2 = 0.7.
        Assert.Equal(parked ? Dump : new Vector3(1f, 0.5f + 0.1f * 2f, 1f), positions[index]);
        for (int i = 0; i < 11; i++)
        {
            Assert.Equal(Dump, positions[i]); // byte 255: outside
        }
    }

    [Fact]
    public void TheVertexMarkerJobParksMarkersPastTheLastVertex()
    {
        using var vertices = new NativeArray<VertexData>(4, Allocator.Persistent);
        using var positions = new NativeArray<Vector3>(4, Allocator.Persistent);
        for (int i = 0; i < 4; i++)
        {
            vertices[i] = new VertexData(new Vector3(i, 1f, 0f), Vector3.UnitY, Vector3.Zero, Vector2.Zero);
        }
        // All four vertices hold data, but the count of 2 alone decides, so markers 2 and 3 are
        // parked.
        new JobMoveBallsAtVertices { InputVertices = vertices, DumpPos = Dump, MaxIterationCount = 2, Positions = positions }.Schedule(JobScheduler.Shared, 4, 1).Complete();
        Assert.Equal([new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f), Dump, Dump], positions.AsReadOnlySpan().ToArray());
    }

    [Fact]
    public void TestIndexingLogsThePointThenTheIndexBack()
    {
        // Opened before the object is made, since no frame is stepped and both lines are logged by
        // the time CreateObject returns.
        using var capture = new LogCapture();
        var world = new World();
        world.CreateObject("Indexing", o =>
        {
            TestIndexing t = o.AddComponent<TestIndexing>();
            t._gridResolution = new Int2(4, 3);
            // A layer of 4 × 3 has 12 cells, so 17 = 12 + 4 + 1, which is one step along each
            // axis.
            t.index = 17;
        });
        Assert.Equal(["(1, 1, 1)", "17"], capture.Lines.Select(l => l.Message).ToArray());
    }

    [Fact]
    public void TheColourSelfTestConvertsTheFiveColoursInOrder()
    {
        var world = new World();
        TestColorUtilities test = world.CreateObject("Colours").AddComponent<TestColorUtilities>();
        // The conversion happens in a frame, so the results are there only after a step.
        world.Step(1f / 60f);
        Assert.Equal(5, test.Results.Count);
        for (int i = 0; i < 5; i++)
        {
            Vector3 expected = TestColorUtilities.Cases[i].Hsv;
            Assert.True(Vector3.Distance(expected, test.Results[i]) < 1e-6f, $"case {i}: {test.Results[i]}");
        }
        // The self-test's hook checks nothing in the game: a triple off by a whole unit must not
        // throw, log or stop the frame (the checks above are the test's own).
        using var capture = new LogCapture();
        Assert.Null(Record.Exception(() => AssertUtilities.AreApproximatelyEqual(Vector3.Zero, Vector3.One)));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void AGridCellIsARedCrossOfOneFrameOrOfItsSeconds()
    {
        var world = new World();
        world.Step(0.1f);
        DebugLines lines = world.Rendering.DebugLines;
        var showing = new List<DebugLine>();
        // A size of 0.5 reaches 0.25 to each side of the centre, hence ends at 0.75 and 1.25; the
        // negative duration keeps the cross for this frame only.
        GridCellDebug.DrawGridCell(new Vector3(1f, 0f, 1f), 0.5f, -1f);
        GridCellDebug.DrawGridCell(new Vector3(3f, 0f, 3f), 2f, 0.25f);
        // The same list is handed in each time, and Showing has to refill it rather than add to
        // it, as the count later falls from 4 to 2.
        lines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        // Two crosses of two lines each, in the order they were drawn.
        Assert.Equal(4, showing.Count);
        Assert.Equal(new Vector3(1f, 0f, 0.75f), showing[0].Start);
        Assert.Equal(new Vector3(1f, 0f, 1.25f), showing[0].End);
        Assert.Equal(new Vector3(0.75f, 0f, 1f), showing[1].Start);
        Assert.Equal(new Vector3(1.25f, 0f, 1f), showing[1].End);
        Assert.All(showing, l => Assert.Equal(GridCellDebug.Red, l.Color));
        world.Step(0.1f); // the one-frame cross is gone, the timed one stays its quarter second
        lines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        Assert.Equal(2, showing.Count);
        Assert.Equal(new Vector3(3f, 0f, 2f), showing[0].Start);
        // 0.2 s have passed since the cross was drawn, still under its 0.25 s.
        world.Step(0.1f);
        lines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        Assert.Equal(2, showing.Count);
        // Now 0.3 s have passed, so the timed cross is over too.
        world.Step(0.1f);
        lines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        Assert.Empty(showing);
    }

    [Fact]
    public void TheDebugSceneParksMarkersOnTheCoveredGridPointsAndOnTheSurfacesVertices()
    {
        var world = new World();
        SurfaceDebugScene.Build(world);
        // Several frames, so that the generator has a surface and the markers have followed it
        // before anything is compared.
        HeadlessRunner.Run(world, 10, 1f / 60f);
        SurfaceMarkers markers = world.FindObjectOfType<SurfaceMarkers>()!;
        MetaballMeshGenerator g = world.FindObjectOfType<MetaballMeshGenerator>()!;
        SurfaceDebugKeys keys = world.FindObjectOfType<SurfaceDebugKeys>()!;
        int covered = 0;
        foreach (DistanceFieldCell c in g.DistanceFieldRead.AsReadOnlySpan())
        {
            // The same limit as in the grid marker job: a value of zero is covered.
            covered += c.Value >= 0f ? 1 : 0;
        }
        Assert.Equal(SurfaceDebugScene.GridResolution * SurfaceDebugScene.GridResolution, markers.Count);
        Assert.Equal(covered, markers.OnPoints);
        Assert.Equal(covered, keys.CrossesDrawn);
        // Guards the test itself: with no point covered, or all of them, one of the two marker
        // cases would go unchecked.
        Assert.InRange(covered, 50, markers.Count - 1);
        for (int i = 0; i < markers.Count; i++)
        {
            DistanceFieldCell c = g.DistanceFieldRead[i];
            // Marker i belongs to grid cell i, parked or not, so the two can be compared by index.
            Assert.Equal(c.Value < 0f ? markers.DumpPos : c.LocalPos, markers.Markers[i].Position);
        }

        markers.Mode = MarkerMode.Vertices;
        // The new mode shows in the markers only after a frame has run.
        world.Step(1f / 60f);
        Engine.Meshes.Mesh mesh = g._metaballMeshes!.GetMesh();
        Assert.True(mesh.VertexCount > 100);
        Assert.Equal(mesh.VertexCount, markers.OnPoints);
        // A sample of every 37th vertex is enough to show that marker and vertex share an index.
        for (int i = 0; i < mesh.VertexCount; i += 37)
        {
            Assert.Equal(mesh.GetPosition(i), markers.Markers[i].Position);
        }

        markers.Mode = MarkerMode.ScalarField;
        world.Step(1f / 60f);
        // This mode has one marker for each cell of the scalar field, so the marker count changes
        // with the mode.
        Assert.Equal(g.ScalarFieldRead.Length, markers.Count);
        // At least as many markers are placed as there are covered grid points, and at least one
        // stays parked.
        Assert.InRange(markers.OnPoints, covered, markers.Count - 1);
        // Comes last because the fields and the mesh read above belong to objects of this world.
        world.Dispose();
    }
}
