using Gloop.Engine.Collections;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>The generator's view of its buffer set (main thread, outside the job window).</summary>
public sealed partial class MetaballMeshGenerator
{
    private SurfaceBuffers? _buffers;

    /// <summary>The buffer set of the current grid, or null while none is allocated.</summary>
    internal SurfaceBuffers? Buffers => _buffers;

    /// <summary>The grid as initialised (and widened since); default while no buffers are allocated.</summary>
    internal SurfaceGrid Grid => _buffers?.Grid ?? default;

    /// <summary>The distance grid the current frame reads.</summary>
    public NativeArray<DistanceFieldCell> DistanceFieldRead => _buffers?.Distance(READ) ?? default;

    /// <summary>The distance grid the current frame's distance job writes.</summary>
    internal NativeArray<DistanceFieldCell> DistanceFieldWrite => _buffers?.Distance(WRITE) ?? default;

    /// <summary>The field the current frame's mesh job reads.</summary>
    internal ScalarField<ScalarFieldCell> ScalarFieldRead => _buffers?.Field(READ) ?? default;

    /// <summary>The field the current frame's field job writes.</summary>
    internal ScalarField<ScalarFieldCell> ScalarFieldWrite => _buffers?.Field(WRITE) ?? default;

    /// <summary>The vertex array as the jobs wrote it (valid after the late step for the last upload's count).</summary>
    internal NativeArray<VertexData> Vertices => _buffers?.Vertices ?? default;

    /// <summary>The index array as the jobs wrote it.</summary>
    internal NativeArray<ushort> Triangles => _buffers?.Triangles ?? default;

    /// <summary>Index capacity: MaxIndicesCountFactor × field cells, truncated.</summary>
    internal int MaxIndicesCount => _buffers?.IndexCapacity ?? 0;

    /// <summary>Whether the last completed mesh job stopped at the capacity bound.</summary>
    internal bool LastRunCutAtCapacity => _buffers is not null && _buffers.CutAtCapacity;

    /// <summary>Whether a buffer set is allocated.</summary>
    public bool IsAllocated => _buffers is not null;

    /// <summary>The surface values as the designer fields hold them now.</summary>
    internal SurfaceSettings Settings => SurfaceSettings.From(_distanceGridParams, _scalarFieldParams, MaxIndicesCountFactor, MaxVerticesCount);

    /// <summary>Allocates the buffer set for the current values (fields, ball arrays and mesh buffers together).</summary>
    internal void GeneratePersistentData()
    {
        DisposePersistentData();
        SurfaceSettings s = Settings;
        _buffers = new SurfaceBuffers(SurfaceGrid.Create(s), s, _metaballs.Length, MeshBands(s.Resolution)) { Order = MeshOrder };
    }

    /// <summary>Releases every buffer this generator allocated; safe to call when none are.</summary>
    internal void DisposePersistentData()
    {
        _buffers?.Dispose();
        _buffers = null;
    }

    /// <summary>Exchanges the READ and WRITE distance grids and fields (with the fields' column summaries).</summary>
    internal void SwapScalarFieldDoubleBuffer() => _buffers?.Swap();

    /// <summary>
    /// Whether the values are usable for a buffer set: the first unusable value is described in
    /// <paramref name="problem"/> (see <see cref="SurfaceSettings.Problem"/>).
    /// </summary>
    internal bool GridFits(in SurfaceSettings s, out string problem)
    {
        problem = s.Problem(MeshBands(s.Resolution)) ?? "";
        return problem.Length == 0;
    }

    // Bands for the mesh stage: one per job thread and a half, at least four cube rows each.
    private int MeshBands(int resolution)
    {
        int threads = GameObject is null ? 1 : World.Jobs.ThreadCount;
        return SurfaceBuffers.BandsFor(threads, resolution);
    }

    private void ReallocateMetaballArrays() => _buffers?.ResizeBalls(_metaballs.Length);
}
