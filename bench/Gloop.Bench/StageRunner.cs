using System.Diagnostics;
using System.Numerics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Bench;

/// <summary>
/// The generator's stages run one after another over the generator's own buffer set and job
/// wiring, each scheduled and completed on its own so it can be timed: distance grid (with the
/// ball grid built on the main thread), field, mesh stage (texture coordinates included) and
/// upload (buffer copies, normals and bounds on the main thread). Unlike a game frame, the field
/// here is made from this frame's distance grid.
/// </summary>
internal sealed class StageRunner : IDisposable
{
    private readonly SurfaceSettings _settings;
    private readonly SurfaceBuffers _buffers;
    private readonly Vector3 _start;
    private readonly Vector3[] _anchors;
    private readonly Mesh _mesh = new("bench surface");

    public StageRunner(in SurfaceSettings settings, Vector3[] anchors, int threads)
    {
        _settings = settings;
        _anchors = anchors;
        var grid = SurfaceGrid.Create(settings);
        _start = grid.StartCell(Vector3.Zero);
        _buffers = new SurfaceBuffers(grid, settings, anchors.Length, SurfaceBuffers.BandsFor(threads, settings.Resolution));
        for (int i = 0; i < anchors.Length; i++)
        {
            _buffers.BallColors.AsSpan()[i] = MetaballColorConverter.ConvertEnumToFloat3((MetaballColor)(i % 3));
            _buffers.BallRadii.AsSpan()[i] = 0.5f;
        }
        _mesh.MarkDynamic();
    }

    public int Vertices { get; private set; }

    public int Triangles { get; private set; }

    public bool Cut { get; private set; }

    /// <summary>One frame; returns milliseconds of distance, field, mesh, upload and their sum.</summary>
    public double[] Run(JobScheduler scheduler, int frame)
    {
        var t = new double[5];
        for (int i = 0; i < _anchors.Length; i++)
        {
            _buffers.BallPositions.AsSpan()[i] = _anchors[i] + BenchScene.Wander(i, frame);
        }
        const int Slot = SurfaceBuffers.READ;
        long t0 = Stopwatch.GetTimestamp();
        _buffers.BuildBallGrid(_start);
        scheduler.Schedule(_buffers.DistanceJob(Slot, _start, _settings), _buffers.Grid.Columns, 16).Complete();
        long t1 = Stopwatch.GetTimestamp();
        RefreshField(scheduler);
        long t2 = Stopwatch.GetTimestamp();
        _buffers.ScheduleMesh(scheduler, Slot, _settings, default, withUv: true).Complete();
        long t3 = Stopwatch.GetTimestamp();
        int vc = _buffers.VertexCount, ic = _buffers.IndexCount;
        Cut = _buffers.CutAtCapacity;
        MetaballMeshGenerator.Upload(_mesh, _buffers.Vertices.AsReadOnlySpan()[..vc], _buffers.Triangles.AsReadOnlySpan()[..ic], (MeshUpdateFlags)15);
        _buffers.ResetMeshOutputs();
        long t4 = Stopwatch.GetTimestamp();
        Vertices = vc;
        Triangles = ic / 3;
        double f = 1000.0 / Stopwatch.Frequency;
        t[0] = (t1 - t0) * f;
        t[1] = (t2 - t1) * f;
        t[2] = (t3 - t2) * f;
        t[3] = (t4 - t3) * f;
        t[4] = (t4 - t0) * f;
        return t;
    }

    /// <summary>Meshes the field of the last <see cref="Run"/> again on the given threads; returns the mesh stage's ms.</summary>
    public double RunMesh(JobScheduler scheduler)
    {
        _buffers.ResetMeshOutputs();
        long t0 = Stopwatch.GetTimestamp();
        _buffers.ScheduleMesh(scheduler, SurfaceBuffers.READ, _settings, default, withUv: true).Complete();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Writes the field again from the current distance grid on the given threads (same content, freshly written lines).</summary>
    public void RefreshField(JobScheduler scheduler) =>
        scheduler.Schedule(_buffers.FieldJob(SurfaceBuffers.READ, SurfaceBuffers.READ, _settings), _buffers.Grid.Cells, 32).Complete();

    public void Dispose() => _buffers.Dispose();
}
