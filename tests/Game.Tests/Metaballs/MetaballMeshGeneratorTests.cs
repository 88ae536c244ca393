using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

// The colour table is process-wide and other tests rewrite it; these tests read it across
// frames, so they run apart from the parallel ones.
[Collection(nameof(NativeMemoryCount))]
public class MetaballMeshGeneratorTests
{
    /// <summary>
    /// The default is 50 points over 5 units, so the spacing is 0.1 and the first point lies (5 −
    /// 0.1) / 2 = 2.45 before the centre on x and z. Height is not followed: the generator stands
    /// at y = 7, yet the start stays at 0.
    /// </summary>
    [Fact]
    public void TheDefaultGridIsCentredOnTheGenerator()
    {
        var s = new SurfaceScene([(Vector3.Zero, MetaballColor.Yellow, 0.5f)]);
        s.Generator.Transform.Position = new Vector3(3f, 7f, -1f);
        Assert.Equal(0.1f, s.Generator.CellSize, 6);
        Assert.Equal(3f - 2.45f, s.Generator.StartCell.X, 5);
        Assert.Equal(-1f - 2.45f, s.Generator.StartCell.Z, 5);
        Assert.Equal(0f, s.Generator.StartCell.Y);
        s.World.Destroy(s.Generator.GameObject);
    }

    /// <summary>
    /// The lengths follow from the resolution: 130 × 130 = 16,900 points, times 5 layers = 84,500
    /// field cells, times 3 = 253,500 indices. The start is −(22 − 22/130) / 2 ≈ −10.915.
    /// </summary>
    [Fact]
    public void SetGridSizeResizesEveryBufferAndPlusGridSizeOnlyWidensTheSpacing()
    {
        var s = new SurfaceScene([(Vector3.Zero, MetaballColor.Yellow, 0.5f)]);
        MetaballMeshGenerator g = s.Generator;
        g.SetGridSize(130, 22f);
        Assert.Equal(16_900, g.DistanceFieldRead.Length);
        Assert.Equal(16_900, g.DistanceFieldWrite.Length);
        Assert.Equal(84_500, g.ScalarFieldRead.Length);
        Assert.Equal(253_500, g.MaxIndicesCount);
        Assert.Equal(253_500, g.Triangles.Length);
        Assert.Equal(22f / 130f, g.CellSize, 6);
        Assert.Equal(-10.915f, g.StartCell.X, 3);
        // PlusGridSize ignores the −2 for the resolution and adds 0.5 to the size. The spacing
        // grows but the first point stays put, so the lattice is no longer centred; recentring
        // would have moved it to about −11.163.
        Vector3 first = g.StartCell;
        g.PlusGridSize(-2, 0.5f);
        Assert.Equal(130, g._distanceGridParams.GridResolution);
        Assert.Equal(22.5f, g._distanceGridParams.GridSize);
        Assert.Equal(22.5f / 130f, g.CellSize, 6);
        Assert.Equal(first, g.StartCell);
        s.World.Destroy(g.GameObject);
    }

    /// <summary>
    /// Covers a resolution too small to form a cube, a size that is zero, negative or not finite,
    /// and a point count too large: 200,000 squared is 40 billion, beyond an int. Rejection must
    /// leave the default 50-point grid (2,500 points) working, which the later steps prove by
    /// producing triangles.
    /// </summary>
    [Theory]
    [InlineData(1, 22f)]
    [InlineData(0, 22f)]
    [InlineData(-5, 22f)]
    [InlineData(130, 0f)]
    [InlineData(130, -3f)]
    [InlineData(130, float.NaN)]
    [InlineData(130, float.PositiveInfinity)]
    [InlineData(200_000, 22f)]
    public void AnImpossibleGridIsLoggedAndTheCurrentOneKept(int resolution, float size)
    {
        var s = new SurfaceScene([(Vector3.Zero, MetaballColor.Yellow, 0.5f)]);
        using var log = new LogCapture();
        s.Generator.SetGridSize(resolution, size);
        Assert.True(log.Contains(LogLevel.Warning, "rejected"));
        Assert.Equal(50, s.Generator._distanceGridParams.GridResolution);
        Assert.Equal(5f, s.Generator._distanceGridParams.GridSize);
        Assert.Equal(2500, s.Generator.DistanceFieldRead.Length);
        s.Step(4);
        Assert.True(s.Meshes.GetMesh().IndexCount > 0);
        s.World.Destroy(s.Generator.GameObject);
    }

    [Fact]
    public void TheGeneratorsMeshMatchesThePlainPipelineForAStillLayout()
    {
        List<(Vector3, MetaballColor, float)> balls = SurfaceScene.Scatter(12, 7f, 11);
        var s = new SurfaceScene(balls);
        s.Generator.SetGridSize(56, 9f);
        // Past the first rounds: the band order cuts its bands anew by the first meshes' work,
        // and only from then on is each round's mesh, numbering included, the one before's.
        s.Step(6);
        SurfaceSettings settings = ReferencePipeline.Settings(56, 9f, 5);
        var layout = new ReferencePipeline.Layout(
            balls.Select(b => b.Item1 with { Y = 0f }).ToArray(),
            balls.Select(b => MetaballColorConverter.ConvertEnumToFloat3(b.Item2)).ToArray(),
            balls.Select(b => b.Item3).ToArray());
        DistanceFieldCell[] grid = ReferencePipeline.Distance(layout, settings);
        (VertexData[] vertices, ushort[] indices, _) = ReferencePipeline.Mesh(ReferencePipeline.Scalar(grid, settings), grid, settings);
        ReferencePipeline.Uv(vertices, 0.03f * 5);
        var mesh = s.Meshes.GetMesh();
        // The game's mesh is in band order: the plain pipeline's surface as a set.
        Assert.Equal(vertices.Length, mesh.VertexCount);
        // The next round (the same still balls, so the same mesh) is running by now: wait for it
        // before reading the job outputs it writes.
        s.Generator.FinishJobs(true);
        ReadOnlySpan<VertexData> raw = s.Generator.Vertices.AsReadOnlySpan()[..vertices.Length];
        SurfaceSet.AssertSame(new SurfaceSet(vertices, indices), new SurfaceSet(raw, mesh.Indices), "the generator's mesh");
        Assert.True(s.Generator.Triangles.AsReadOnlySpan()[..indices.Length].SequenceEqual(mesh.Indices));
        Assert.Single(mesh.SubMeshes);
        Assert.Equal(indices.Length, mesh.SubMeshes[0].IndexCount);
        s.World.Destroy(s.Generator.GameObject);
    }

    // The column summaries of last frame's field were taken against last frame's iso level;
    // after a change the frame must still mesh every cube the new level cuts.
    [Fact]
    public void ChangingTheIsoLevelMeshesLastFramesFieldAgainstTheNewLevel()
    {
        List<(Vector3, MetaballColor, float)> balls = SurfaceScene.Scatter(12, 7f, 11);
        var s = new SurfaceScene(balls);
        s.Generator.SetGridSize(56, 9f);
        s.Step(4);
        s.Generator._scalarFieldParams.IsoLevel = 150;
        // The round in flight was scheduled with the old level; the next one, scheduled late in
        // this frame, meshes the field that round leaves in the read slot against the new level.
        s.Step();
        ScalarFieldCell[] field = s.Generator.ScalarFieldRead.Data.ToArray();
        DistanceFieldCell[] grid = s.Generator.DistanceFieldRead.ToArray();
        s.Step();
        (VertexData[] vertices, ushort[] indices, _) = ReferencePipeline.Mesh(field, grid, ReferencePipeline.Settings(56, 9f, 5, iso: 150));
        Assert.NotEmpty(indices);
        Engine.Meshes.Mesh mesh = s.Meshes.GetMesh();
        Assert.Equal(indices, mesh.Indices.ToArray());
        // The uploaded mesh: the job outputs belong to the next round, already running.
        Assert.Equal(vertices.Select(v => v.position), Enumerable.Range(0, mesh.VertexCount).Select(mesh.GetPosition));
        s.World.Destroy(s.Generator.GameObject);
    }

    [Fact]
    public void CallsInsideTheJobWindowWaitForTheLateStep()
    {
        var s = new SurfaceScene(SurfaceScene.Scatter(5, 3f, 2));
        var caller = s.World.CreateObject("Caller").AddComponent<WindowCaller>();
        caller.Generator = s.Generator;
        caller.Scene = s;
        using var log = new LogCapture();
        // The first round runs inside frame 1's late step; the window is open from then on.
        s.Step(2);
        Assert.True(caller.SawWindow);
        Assert.Equal(64, s.Generator._distanceGridParams.GridResolution);
        Assert.Equal(4096, s.Generator.DistanceFieldRead.Length);
        Assert.Equal(6, s.Generator.Metaballs.Count);
        s.Step(4);
        Assert.False(log.Contains(LogLevel.Error, "MetaballMeshGenerator"));
        Assert.True(s.Meshes.GetMesh().IndexCount > 0);
        s.World.Destroy(s.Generator.GameObject);
    }

    [Fact]
    public void AnOverflowingSurfaceIsCutAtTheCapacityAndLoggedOncePerGrid()
    {
        using var log = new LogCapture();
        var s = new SurfaceScene(SurfaceScene.Scatter(40, 8f, 5), g => g.MaxVerticesCount = 300);
        s.Generator.SetGridSize(80, 10f);
        s.Step(6);
        Mesh(s, out int vertices, out ushort[] indices);
        Assert.InRange(vertices, 1, 300);
        Assert.All(indices, i => Assert.True(i < vertices));
        Assert.Equal(1, log.Count(LogLevel.Warning, "more than 300 vertices"));
        // The game meshes in bands (on more than one job thread): the warning says which rows it left out.
        Assert.Equal(s.World.Jobs.ThreadCount > 1, log.Contains(LogLevel.Warning, "keeps its triangles up to the first that does not fit"));
        s.Generator.SetGridSize(81, 10f);
        s.Step(4);
        Assert.Equal(2, log.Count(LogLevel.Warning, "more than 300 vertices"));
        s.World.Destroy(s.Generator.GameObject);
    }

    /// <summary>
    /// The log is captured from before the scene exists, so a warning from the earliest frames
    /// would be seen as well. The upper bound of 1,999 shows that the one real ball stays under the
    /// cap, so a warning could only come from the warm-up sheet.
    /// </summary>
    [Fact]
    public void TheUnshownWarmUpSheetDoesNotCountAsAnOverflow()
    {
        using var log = new LogCapture();
        var s = new SurfaceScene([(Vector3.Zero, MetaballColor.Yellow, 0.5f)], g => g.MaxVerticesCount = 2000);
        s.Generator.SetGridSize(100, 10f); // the warm-up sheet over 100 × 100 columns needs far more than 2000
        s.Step(6);
        Mesh(s, out int vertices, out _);
        Assert.InRange(vertices, 1, 1999);
        Assert.False(log.Contains(LogLevel.Warning, "more than 2000 vertices"));
        s.World.Destroy(s.Generator.GameObject);
    }

    [Fact]
    public void AChildWithoutABallIsLoggedAndLeftOut()
    {
        using var log = new LogCapture();
        var s = new SurfaceScene([], configure: null);
        s.World.CreateObject("Not a ball", s.Parent);
        s.AddBall(Vector3.Zero, MetaballColor.Blue, 0.5f);
        // The child list is read again here, with the plain object placed before the ball, so the
        // scan must carry on past the child it leaves out.
        s.Generator.UpdateMetaballs();
        Assert.True(log.Contains(LogLevel.Warning, "'Not a ball'"));
        s.Step(4);
        Vector4[] colors = s.Meshes.GetMesh().GetColors();
        Assert.NotEmpty(colors);
        Vector3 blue = MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Blue);
        // Exact float equality holds because there is a single ball: its hue is averaged over one
        // ball, and the other two components come from that same ball.
        Assert.Contains(colors, c => c.X == blue.X && c.Y == blue.Y && c.Z == blue.Z);
        s.World.Destroy(s.Generator.GameObject);
    }

    [Fact]
    public void ADisabledGeneratorAllocatesNothing()
    {
        var s = new SurfaceScene([(Vector3.Zero, MetaballColor.Yellow, 0.5f)], generatorEnabled: false);
        Assert.False(s.Generator.IsAllocated);
        s.Step(3);
        Assert.Equal(0, s.Meshes.GetMesh().IndexCount);
        s.World.Destroy(s.Generator.GameObject);
        // One more frame runs after the destroy, to show that tearing down a generator which never
        // allocated does not throw.
        s.Step(1);
    }

    /// <summary>
    /// The first 60 frames let lists, pools and compiled code settle before counting starts. The
    /// counter covers the calling thread only, so allocations on worker threads would not show
    /// here. The balls keep moving so that the measured frames do real work.
    /// </summary>
    [Fact]
    public void ASteadyFrameAllocatesNothingOnTheMainThread()
    {
        var s = new SurfaceScene(SurfaceScene.Scatter(30, 8f, 9));
        s.Generator.SetGridSize(96, 10f);
        for (int i = 0; i < 60; i++)
        {
            Wiggle(s, i);
            s.Step(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 120; i++)
        {
            Wiggle(s, i);
            s.Step(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(s.Meshes.GetMesh().IndexCount > 0);
        s.World.Destroy(s.Generator.GameObject);
    }

    /// <summary>
    /// Each call moves a ball by 0.01 in a direction that turns 0.3 radians per frame, so it
    /// circles with a radius of about 0.03 and does not drift off the grid. The ball's index shifts
    /// the phase, so the balls move differently. Only value types are used, which keeps the
    /// allocation count at zero.
    /// </summary>
    private static void Wiggle(SurfaceScene s, int frame)
    {
        for (int b = 0; b < s.Balls.Count; b++)
        {
            Vector3 p = s.Balls[b].Transform.Position;
            s.Balls[b].Transform.Position = p + new Vector3(MathF.Cos(frame * 0.3f + b) * 0.01f, 0f, MathF.Sin(frame * 0.3f + b) * 0.01f);
        }
    }

    /// <summary>
    /// Reads the mesh that is shown, not the generator's work buffers, so a cut has to have reached
    /// the final mesh to be seen.
    /// </summary>
    private static void Mesh(SurfaceScene s, out int vertices, out ushort[] indices)
    {
        vertices = s.Meshes.GetMesh().VertexCount;
        indices = s.Meshes.GetMesh().Indices.ToArray();
    }

    /// <summary>
    /// Calls the generator from an Update that falls between the scheduling of the jobs and the
    /// late step. SawWindow limits the calls to one frame and lets the test prove that the window
    /// was really hit.
    /// </summary>
    private sealed class WindowCaller : Component
    {
        public MetaballMeshGenerator? Generator;
        public SurfaceScene? Scene;
        public bool SawWindow;

        protected override void Update()
        {
            if (Generator is { InJobWindow: true } && !SawWindow)
            {
                SawWindow = true;
                Generator.SetGridSize(64, 6f);
                Scene!.AddBall(new Vector3(1f, 0f, 0f), MetaballColor.Red, 0.5f);
                Generator.UpdateMetaballs();
                Assert.Equal(50, Generator._distanceGridParams.GridResolution); // not yet: the jobs own the buffers
            }
        }
    }
}
