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
    /// <summary>The mesh stage's median times of <see cref="FromField"/>, and the game order's counts.</summary>
    /// <param name="GameMs">The band order, as the game meshes its frames.</param>
    /// <param name="ExportMs">The plain loop's order, as the export writes its files.</param>
    /// <param name="GameVertices">Vertices of the game order's surface.</param>
    /// <param name="GameTriangles">Triangles of the game order's surface.</param>
    public readonly record struct FieldTimes(double GameMs, double ExportMs, int GameVertices, int GameTriangles);

    private const int MinFrames = 4; // frame 3 shows the layout; frame 4 leaves both fields equal
    private const int MaxFrames = 12;

    /// <summary>
    /// Meshes a layout with the generator at the origin, stepping frames (at least four) until
    /// two uploads in a row agree. Returns null with a message when the values are refused.
    /// </summary>
    public static SurfaceSnapshot? FromLayout(BallLayout layout, in SurfaceSettings s, out string error)
    {
        error = s.Problem() ?? "";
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
        SurfaceSettings settings = s;
        GameObject host = world.CreateObject("Generator", go =>
        {
            var g = go.AddComponent<MetaballMeshGenerator>();
            // The export's files keep the plain loop's order, byte for byte.
            g.MeshOrder = MeshOrder.Plain;
            g.ApplySettings(settings);
            g._distanceGridParams.MetaballsParent = parent;
            g._metaballMeshes = meshes;
        });
        MetaballMeshGenerator generator = host.GetComponent<MetaballMeshGenerator>()!;
        try
        {
            if (!generator.IsAllocated)
            {
                error = generator.GridFits(settings, out string problem) ? "the grid was refused" : problem;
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
    /// centred on the origin, <paramref name="repeat"/> times in each order on <paramref name="jobs"/>
    /// (after a third of a second of untimed runs, so the optimised code is the one timed): the
    /// game's (band order) and the export's (the plain loop's), interleaved run by run with the
    /// first of each pair swapped every time. Reports each order's median time of the mesh stage,
    /// texture coordinates included, in milliseconds, and returns the export's surface.
    /// </summary>
    public static SurfaceSnapshot? FromField(byte[] fieldBytes, in SurfaceSettings s, JobScheduler jobs, int repeat, out FieldTimes times, out string error)
    {
        times = default;
        error = RawFieldSurface.Problem(fieldBytes, s) ?? "";
        if (error.Length > 0)
        {
            return null;
        }
        using var surface = new RawFieldSurface(fieldBytes, s, SurfaceBuffers.BandsFor(jobs.ThreadCount, s.Resolution));
        // The runtime compiles hot code again, optimised, after a tenth of a second or so of
        // use: runs before that would time the first, plain compile.
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 3;
        do
        {
            surface.Mesh(jobs, MeshOrder.Bands);
            surface.Mesh(jobs, MeshOrder.Plain);
        }
        while (Stopwatch.GetTimestamp() < warmUntil);
        int runs = Math.Max(1, repeat);
        var game = new double[runs];
        var export = new double[runs];
        int gameVertices = 0, gameTriangles = 0;
        for (int r = 0; r < runs; r++)
        {
            if (r % 2 == 0)
            {
                game[r] = surface.Mesh(jobs, MeshOrder.Bands);
                (gameVertices, gameTriangles) = (surface.Buffers.VertexCount, surface.Buffers.IndexCount / 3);
                export[r] = surface.Mesh(jobs, MeshOrder.Plain);
            }
            else
            {
                export[r] = surface.Mesh(jobs, MeshOrder.Plain);
                game[r] = surface.Mesh(jobs, MeshOrder.Bands);
                (gameVertices, gameTriangles) = (surface.Buffers.VertexCount, surface.Buffers.IndexCount / 3);
            }
        }
        // The last run is the export's, whose surface the snapshot takes.
        if (runs % 2 == 0)
        {
            surface.Mesh(jobs, MeshOrder.Plain);
        }
        Array.Sort(game);
        Array.Sort(export);
        times = new FieldTimes(game[runs / 2], export[runs / 2], gameVertices, gameTriangles);
        return surface.Snapshot();
    }

    internal static SurfaceSnapshot Snapshot(Mesh mesh, NativeArray<VertexData> raw, ScalarField<ScalarFieldCell> field, bool cut)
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
