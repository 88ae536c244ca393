using System.Diagnostics;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using MarchingCubes;

namespace Gloop.Metaballs.Export;

/// <summary>
/// Runs the surface pipeline without a window, for the mesh export tools: either the real
/// generator in a small world until the surface has settled, or the mesh and uv jobs alone on a
/// given field.
/// </summary>
public static class HeadlessSurface
{
    private const int MinFrames = 4; // frame 3 shows the layout; frame 4 leaves both fields equal
    private const int MaxFrames = 12;

    /// <summary>
    /// Meshes a layout with the generator at the origin, stepping frames (at least four) until
    /// two uploads in a row agree. Returns null with a message when the grid is refused.
    /// </summary>
    public static SurfaceSnapshot? FromLayout(BallLayout layout, SurfaceOptions o, out string error)
    {
        error = o.Problem() ?? "";
        if (error.Length > 0)
        {
            return null;
        }
        var world = new World();
        MetaballMeshes meshes = world.CreateObject("Surface", go => go.AddComponent<MetaballMeshes>()).GetComponent<MetaballMeshes>()!;
        Transform parent = world.CreateObject("Balls").Transform;
        foreach (BallLayout.Ball b in layout.Balls)
        {
            GameObject ball = world.CreateObject("Ball", parent);
            ball.Transform.Position = b.Position;
            Metaball m = ball.AddComponent<Metaball>();
            m.SetCurrentMetaballColor(b.Color);
            m._radius = b.Radius;
        }
        GameObject host = world.CreateObject("Generator", go =>
        {
            var g = go.AddComponent<MetaballMeshGenerator>();
            g._distanceGridParams = new DistanceGridParams
            {
                GridResolution = o.Resolution,
                GridSize = o.Size,
                Threshold = o.Threshold,
                UsualValue = o.UsualValue,
                MinimalValue = o.MinimalValue,
                MetaballsParent = parent,
            };
            g._scalarFieldParams = new ScalarFieldParams
            {
                HeightLayersCount = o.Layers,
                CellHeight = o.CellHeight,
                IsoLevel = o.IsoLevel,
                HeightOffset = o.HeightOffset,
                Amplitude = o.Amplitude,
            };
            g._metaballMeshes = meshes;
            g.MaxVerticesCount = o.MaxVerticesCount;
            g.MaxIndicesCountFactor = o.MaxIndicesCountFactor;
        });
        MetaballMeshGenerator generator = host.GetComponent<MetaballMeshGenerator>()!;
        try
        {
            if (!generator.IsAllocated || !generator.GridFits(o.Resolution, o.Size, o.Layers, out error))
            {
                error = error.Length > 0 ? error : "the grid was refused";
                return null;
            }
            SurfaceSnapshot? previous = null;
            for (int frame = 1; frame <= MaxFrames; frame++)
            {
                world.Step(1f / 60f);
                if (frame < MinFrames)
                {
                    continue;
                }
                SurfaceSnapshot current = Snapshot(meshes.GetMesh(), generator.Vertices, generator.ScalarFieldWrite, generator.LastRunCutAtCapacity);
                if (previous is not null && previous.Indices.AsSpan().SequenceEqual(current.Indices) && previous.Positions.AsSpan().SequenceEqual(current.Positions))
                {
                    return current;
                }
                previous = current;
            }
            return previous;
        }
        finally
        {
            world.Destroy(host);
        }
    }

    /// <summary>
    /// Meshes exactly the given field bytes (flat-index order, colours absent) on a lattice
    /// centred on the origin, <paramref name="repeat"/> times; reports the median mesh-job and
    /// uv-job times in milliseconds.
    /// </summary>
    public static SurfaceSnapshot? FromField(byte[] fieldBytes, SurfaceOptions o, int repeat, out double meshMs, out double uvMs, out string error)
    {
        meshMs = uvMs = 0;
        error = o.Problem() ?? "";
        long cells = (long)o.Resolution * o.Resolution * o.Layers;
        if (error.Length == 0 && fieldBytes.Length != cells)
        {
            error = $"the field holds {fieldBytes.Length} bytes but a {o.Resolution} × {o.Layers} × {o.Resolution} grid needs {cells}";
        }
        if (error.Length > 0)
        {
            return null;
        }
        int n = o.Resolution;
        var field = new ScalarField<ScalarFieldCell>(n, o.Layers, n, Allocator.TempJob);
        var grid = new NativeArray<DistanceFieldCell>(n * n, Allocator.TempJob);
        var masks = new NativeArray<ulong>(o.Layers <= 64 ? n * n : 0, Allocator.TempJob);
        var samples = new NativeArray<ulong>(o.Layers <= 8 ? n * n : 0, Allocator.TempJob);
        var active = new NativeArray<int>((n - 1) * (n - 1), Allocator.TempJob);
        var cuts = new NativeArray<ulong>((n - 1) * (n - 1), Allocator.TempJob);
        int vertexCapacity = Math.Min(o.MaxVerticesCount, ushort.MaxValue);
        var vertices = new NativeArray<VertexData>(vertexCapacity, Allocator.TempJob);
        var indices = new NativeArray<ushort>((int)Math.Min(int.MaxValue, (long)(o.MaxIndicesCountFactor * (double)cells)), Allocator.TempJob);
        var indexCount = new NativeArray<int>(1, Allocator.TempJob);
        var vertexCount = new NativeArray<ushort>(1, Allocator.TempJob);
        var stopped = new NativeArray<int>(1, Allocator.TempJob);
        var map = new NativeHashMap<Vector3, ushort>(vertexCapacity, Allocator.TempJob);
        var edgeCache = new NativeArray<int>(JobGenerateMesh.EdgeCacheLength(n, n), Allocator.TempJob);
        var ticks = new NativeArray<long>(1, Allocator.TempJob);
        try
        {
            Span<ScalarFieldCell> cellsSpan = field.Data.AsSpan();
            for (int i = 0; i < fieldBytes.Length; i++)
            {
                cellsSpan[i] = new ScalarFieldCell { Value = fieldBytes[i] };
            }
            float cell = o.Size / n;
            Vector3 start = new Vector3(0f, 0f, 0f) - new Vector3((o.Size - cell) * 0.5f, 0f, 0f) - new Vector3(0f, 0f, (o.Size - cell) * 0.5f);
            Span<DistanceFieldCell> g = grid.AsSpan();
            for (int e = 0; e < g.Length; e++)
            {
                g[e] = new DistanceFieldCell { LocalPos = new Vector3(start.X + cell * (e % n), start.Y, start.Z + cell * (e / n)) };
            }
            if (masks.Length > 0)
            {
                FieldColumnMasks.Build(field, o.IsoLevel, masks);
            }
            if (samples.Length > 0)
            {
                FieldColumnMasks.BuildSamples(field, samples);
            }
            var meshJob = new JobGenerateMesh
            {
                InputScalarField = field,
                InputDistanceField = grid,
                OutputVertices = vertices,
                OutputTriangles = indices,
                GeneratedIndicesCount = indexCount,
                GeneratedVerticesCount = vertexCount,
                VerticesHashMap = map,
                CellHeight = o.CellHeight,
                IsoLevel = o.IsoLevel,
                ColumnMasks = masks.Length > 0 ? masks : default,
                ColumnSamples = samples.Length > 0 ? samples : default,
                ActiveColumns = active,
                ActiveLayers = cuts,
                CapacityReached = stopped,
                EdgeCache = edgeCache,
                LatticeGrid = true,
            };
            var uvJob = new JobGenerateUV { VerticesToModify = vertices, MaxHeight = o.CellHeight * o.Layers };
            // The runtime compiles hot code again, optimised, after a tenth of a second or so of
            // use: runs before that would time the first, plain compile.
            long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 3;
            do
            {
                map.Clear();
                indexCount[0] = 0;
                meshJob.Schedule(JobScheduler.Shared).Complete();
            }
            while (Stopwatch.GetTimestamp() < warmUntil);
            var meshTimes = new double[Math.Max(1, repeat)];
            var uvTimes = new double[meshTimes.Length];
            for (int r = 0; r < meshTimes.Length; r++)
            {
                map.Clear();
                indexCount[0] = 0;
                // The mesh job is timed where it runs; the uv job, parallel, from scheduling to completion.
                JobHandle mesh = new TimedMeshJob { Mesh = meshJob, Ticks = ticks }.Schedule(JobScheduler.Shared);
                mesh.Complete();
                long t1 = Stopwatch.GetTimestamp();
                uvJob.Schedule(JobScheduler.Shared, vertexCount[0], 64, mesh).Complete();
                long t2 = Stopwatch.GetTimestamp();
                meshTimes[r] = ticks[0] * 1000.0 / Stopwatch.Frequency;
                uvTimes[r] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            }
            Array.Sort(meshTimes);
            Array.Sort(uvTimes);
            meshMs = meshTimes[meshTimes.Length / 2];
            uvMs = uvTimes[uvTimes.Length / 2];
            var uploaded = new Mesh("raw field surface");
            MetaballMeshGenerator.Upload(uploaded, vertices.AsReadOnlySpan()[..vertexCount[0]], indices.AsReadOnlySpan()[..indexCount[0]], (MeshUpdateFlags)15);
            return Snapshot(uploaded, vertices, field, stopped[0] != 0);
        }
        finally
        {
            field.Dispose();
            grid.Dispose();
            masks.Dispose();
            samples.Dispose();
            active.Dispose();
            cuts.Dispose();
            vertices.Dispose();
            indices.Dispose();
            indexCount.Dispose();
            vertexCount.Dispose();
            stopped.Dispose();
            map.Dispose();
            edgeCache.Dispose();
            ticks.Dispose();
        }
    }

    private static SurfaceSnapshot Snapshot(Mesh mesh, NativeArray<VertexData> raw, ScalarField<ScalarFieldCell> field, bool cut)
    {
        int n = mesh.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = mesh.GetPosition(i);
            normals[i] = mesh.GetNormal(i);
            Vector4 c = mesh.GetColor(i);
            colors[i] = new Vector3(c.X, c.Y, c.Z);
        }
        ReadOnlySpan<ScalarFieldCell> cells = field.Data.AsReadOnlySpan();
        var bytes = new byte[cells.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = cells[i].Value;
        }
        return new SurfaceSnapshot
        {
            Positions = positions,
            Normals = normals,
            Colors = colors,
            Indices = mesh.Indices.ToArray(),
            RawVertices = raw.AsReadOnlySpan()[..n].ToArray(),
            FieldBytes = bytes,
            CutAtCapacity = cut,
        };
    }
}
