using System.Globalization;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>The per-frame pipeline of the generator: ball refresh, job scheduling, completion and upload.</summary>
public sealed partial class MetaballMeshGenerator
{
    private SurfaceFrameHandles _handles;
    private JobHandle _displayHandle;

    /// <summary>The grid's first point this frame: (generator x, 0, generator z) − RightDelta − ForwardDelta.</summary>
    internal Vector3 StartCell => Grid.StartCell(Transform.Position);

    /// <summary>
    /// Copies each ball's (x, 0, z), colour triple and radius into the ball arrays. Balls that are
    /// missing or destroyed are left out: the live ones move to the front, the rest get radius −1,
    /// which covers nothing, so the first live ball supplies the colour's other two components.
    /// </summary>
    internal void UpdateMetaballsData()
    {
        if (_buffers is null)
        {
            return;
        }
        Span<Vector3> pos = _buffers.BallPositions.AsSpan();
        Span<Vector3> colors = _buffers.BallColors.AsSpan();
        Span<float> radii = _buffers.BallRadii.AsSpan();
        int live = 0;
        foreach (Metaball? ball in _metaballs)
        {
            if (ball is null || ball.IsDestroyed)
            {
                continue;
            }
            Vector3 p = ball.Transform.Position;
            pos[live] = new Vector3(p.X, 0f, p.Z);
            colors[live] = MetaballColorConverter.ConvertEnumToFloat3(ball.GetMetaballColor());
            radii[live] = ball._radius;
            live++;
        }
        for (int i = live; i < radii.Length; i++)
        {
            pos[i] = Vector3.Zero;
            colors[i] = Vector3.Zero;
            radii[i] = -1f;
        }
    }

    /// <summary>
    /// Schedules the frame's jobs on the world's scheduler: the distance-grid and field jobs side
    /// by side, then the mesh stage after the field job (see <see cref="SurfaceBuffers.ScheduleFrame"/>).
    /// </summary>
    internal void ScheduleScalarFieldInitializersJobs()
    {
        if (_buffers is null)
        {
            return;
        }
        _handles = _buffers.ScheduleFrame(World.Jobs, StartCell, Settings, staggered: true);
        // The display's work on this round's mesh runs after the mesh stage, while the frame is drawn.
        _displayHandle = Display is { TakesOver: true } display ? display.Schedule(_buffers, _framesSinceInit < 2, _handles.Mesh, World.Jobs) : default;
        _jobsScheduled = true;
    }

    /// <summary>
    /// The late step: waits for the mesh stage (which gives vertices their texture coordinates
    /// itself), uploads, waits for the distance and field jobs, swaps the double buffers and
    /// applies calls held during the job window. With <paramref name="isBeforeDestroy"/> it stops
    /// after waiting for all three.
    /// </summary>
    internal void FinishJobs(bool isBeforeDestroy)
    {
        if (!_jobsScheduled)
        {
            ApplyPendingCalls();
            return;
        }
        if (isBeforeDestroy)
        {
            _displayHandle.Complete();
            _displayHandle = default;
            _handles.Complete();
            _handles = default;
            _jobsScheduled = false;
            return;
        }
        // The upload needs only the mesh stage; the distance and field jobs, whose buffers only
        // the swap and the next frame touch, finish on the workers meanwhile.
        _handles.Mesh.Complete();
        _displayHandle.Complete();
        _displayHandle = default;
        GenerateMeshImmediate();
        _handles.Complete();
        _handles = default;
        _buffers!.Swap();
        _framesSinceInit++;
        _jobsScheduled = false;
        ApplyPendingCalls();
    }

    /// <summary>
    /// Uploads the vertices and indices the jobs wrote into the shown mesh (or hands them to the
    /// display that takes it over), then resets the counters and the weld map.
    /// </summary>
    internal void GenerateMeshImmediate()
    {
        SurfaceBuffers b = _buffers!;
        // The first two frames after an initialisation mesh fields made from the zero-filled
        // buffers (frame 2's field comes from an all-zero distance grid and would show as a flat
        // sheet over the whole grid); they upload an empty mesh instead.
        bool warmingUp = _framesSinceInit < 2;
        int vertexCount = warmingUp ? 0 : b.VertexCount;
        int indexCount = warmingUp ? 0 : b.IndexCount;
        // The warm-up frames mesh a flat sheet over the whole grid that is never shown; only a
        // surface that is shown can be cut short.
        if (b.CutAtCapacity && !_capacityLogged && !warmingUp)
        {
            _capacityLogged = true;
            (int firstRow, int dropped) = b.BandCut;
            string left = firstRow >= 0
                ? string.Create(CultureInfo.InvariantCulture, $"the bands of cube rows are kept in row order; the band from row {firstRow} keeps its triangles up to the first that does not fit and every row after that band is left out ({dropped} triangles)")
                : "every triangle after the first that does not fit, layer by layer, row by row, is left out";
            Log.Warning("MetaballMeshGenerator on '{0}': the surface needs more than {1} vertices or {2} indices on the {3} × {3} grid; {4} (logged once per grid).",
                GameObject.Name, Math.Min(MaxVerticesCount, ushort.MaxValue), b.IndexCapacity, b.Grid.Resolution, left);
        }
        LastVertexCount = vertexCount;
        LastIndexCount = indexCount;
        if (Display is { TakesOver: true } display)
        {
            display.Show(b, vertexCount, indexCount);
        }
        else if (_metaballMeshes is not null)
        {
            Mesh mesh = _metaballMeshes.GetMesh();
            Upload(mesh, b.Vertices.AsReadOnlySpan()[..vertexCount], b.Triangles.AsReadOnlySpan()[..indexCount], _meshUpdateFlagsDonts);
            _metaballMeshes.AssignMesh(mesh);
        }
        else if (!_missingMeshesLogged)
        {
            _missingMeshesLogged = true;
            Log.Error("MetaballMeshGenerator on '{0}': no MetaballMeshes set under Meshing; the surface is computed but not shown.", GameObject.Name);
        }
        b.ResetMeshOutputs();
    }

    /// <summary>
    /// Fills a mesh from job output: the 44-byte layout, 16-bit indices, buffer copies with the
    /// given flags, one triangle-list submesh, then normals from the triangles and the bounds.
    /// </summary>
    internal static void Upload(Mesh mesh, ReadOnlySpan<VertexData> vertices, ReadOnlySpan<ushort> indices, MeshUpdateFlags flags)
    {
        mesh.SetVertexBufferParams(vertices.Length, VertexData.VertexBufferMemoryLayout);
        mesh.SetIndexBufferParams(indices.Length);
        mesh.SetVertexBufferData(vertices, 0, 0, vertices.Length, 0, flags);
        mesh.SetIndexBufferData(indices, 0, 0, indices.Length, flags);
        mesh.SetSubMeshCount(1);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length));
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    // Waits for this frame's jobs without uploading; the next frame starts from clean counters.
    private void AbandonJobs()
    {
        if (!_jobsScheduled)
        {
            return;
        }
        FinishJobs(true);
        _buffers?.ResetMeshOutputs();
    }
}
