using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Metaballs;
using Gloop.Rendering;
using MarchingCubes;

namespace Gloop.DebugTools;

/// <summary>
/// Shows the points of a surface generator with markers: late in every frame, after the
/// generator has handed over its round and swapped its buffers, it runs the marker job of the
/// chosen <see cref="Mode"/> over one marker per point (grid points, field cells or vertices) on
/// the world's job scheduler, completes it, and moves the marker transforms to the places the
/// job computed (transforms are main-thread state, so the job only writes positions). Markers of
/// empty points go to <see cref="DumpPos"/>. The generator's next round is running by then: the
/// grid and field markers read the read slots, which that round only reads, and the vertex
/// markers a copy of the mesh as drawn (the shading's, or the generator's own), never the
/// outputs that round is writing. The markers are drawn as small discs in one mesh on
/// this object (which should stand at the origin), over the surface. Main thread.
/// </summary>
public sealed class SurfaceMarkers : Component
{
    /// <summary>Most markers (four vertices each within 16-bit indices).</summary>
    internal const int Capacity = 16383;

    /// <summary>The generator whose points are shown.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>What the markers show.</summary>
    public MarkerMode Mode = MarkerMode.DistanceField;

    /// <summary>Where markers of empty points are parked (out of the view).</summary>
    internal Vector3 DumpPos = new(0f, -100f, 0f);

    /// <summary>Size of a marker's disc, world units.</summary>
    internal float MarkerSize = 0.07f;

    /// <summary>Disc colours by mode: grid, field, vertices.</summary>
    internal Vector4[] Colors = [new(1f, 1f, 1f, 1f), new(0.25f, 0.95f, 1f, 0.9f), new(0.1f, 0.1f, 0.12f, 1f)];

    private readonly List<Transform> _markers = [];
    private NativeArray<Vector3> _positions;
    private NativeArray<VertexData> _drawn;
    private int _drawnCount;
    private Vector3[] _vertices = [];
    private Vector3[] _sizes = [];
    private Vector4[] _colors = [];
    private Vector2[] _corners = [];
    private ushort[] _indices = [];
    private Mesh? _mesh;

    /// <summary>The marker transforms; the first <see cref="Count"/> were placed last frame.</summary>
    internal IReadOnlyList<Transform> Markers => _markers;

    /// <summary>Markers placed by the last job (one per point of the mode).</summary>
    internal int Count { get; private set; }

    /// <summary>Markers placed on a point (not parked) last frame.</summary>
    internal int OnPoints { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _mesh = (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh;
        _mesh.MarkDynamic();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Count = 0;
        OnPoints = 0;
        if (Generator is not { IsAllocated: true } g || Mode == MarkerMode.Off)
        {
            _mesh?.Clear();
            return;
        }
        int n = Math.Min(Capacity, Mode switch
        {
            MarkerMode.DistanceField => g.DistanceFieldRead.Length,
            MarkerMode.ScalarField => g.ScalarFieldRead.Length,
            // Markers left over from a larger surface stay and are parked past the last vertex.
            _ => Math.Max(_markers.Count, CopyDrawnVertices(g)),
        });
        EnsureMarkers(n);
        JobHandle done = Mode switch
        {
            MarkerMode.DistanceField => new JobMoveBallsAtDistanceField { InputGridCells = g.DistanceFieldRead, DumpPos = DumpPos, Positions = _positions }.Schedule(World.Jobs, n, 256),
            MarkerMode.ScalarField => new JobMoveBallsAtScalarField
            {
                InputScalarField = g.ScalarFieldRead,
                InputGridCells = g.DistanceFieldRead,
                DumpPos = DumpPos,
                CellSize = g._scalarFieldParams.CellHeight,
                StartHeight = 0f,
                IsoLevel = g._scalarFieldParams.IsoLevel,
                Positions = _positions,
            }.Schedule(World.Jobs, n, 256),
            _ => new JobMoveBallsAtVertices { InputVertices = _drawn, DumpPos = DumpPos, MaxIterationCount = Math.Min(n, _drawnCount), Positions = _positions }.Schedule(World.Jobs, n, 256),
        };
        done.Complete();
        for (int i = 0; i < n; i++)
        {
            _markers[i].Position = _positions[i];
        }
        Count = n;
        WriteMesh();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _positions.Dispose();
        _drawn.Dispose();
    }

    // The drawn mesh's vertices (the shading's while it shows the surface, else the generator's
    // own) copied for the vertex markers' job; returns how many.
    private int CopyDrawnVertices(MetaballMeshGenerator g)
    {
        Mesh? mesh = g.GetComponent<MetaballShading>() is { Shown: true } shading ? shading.ShownMesh : g._metaballMeshes?.GetMesh();
        int n = Math.Min(Capacity, mesh?.VertexCount ?? 0);
        if (!_drawn.IsCreated || _drawn.Length < n)
        {
            _drawn.Dispose();
            _drawn = new NativeArray<VertexData>(Math.Max(n, 1), Allocator.Persistent);
        }
        for (int i = 0; i < n; i++)
        {
            VertexData v = default;
            v.position = mesh!.GetPosition(i);
            _drawn[i] = v;
        }
        _drawnCount = n;
        return n;
    }

    private void EnsureMarkers(int n)
    {
        while (_markers.Count < n)
        {
            _markers.Add(World.CreateObject($"Marker {_markers.Count}", Transform).Transform);
        }
        if (!_positions.IsCreated || _positions.Length < n)
        {
            _positions.Dispose();
            _positions = new NativeArray<Vector3>(Math.Max(n, 1), Allocator.Persistent);
        }
        if (_vertices.Length < n * 4)
        {
            _vertices = new Vector3[n * 4];
            _sizes = new Vector3[n * 4];
            _colors = new Vector4[n * 4];
            _corners = new Vector2[n * 4];
            _indices = new ushort[n * 6];
            for (int i = 0; i < n; i++)
            {
                _corners[i * 4] = new Vector2(0, 0);
                _corners[i * 4 + 1] = new Vector2(1, 0);
                _corners[i * 4 + 2] = new Vector2(1, 1);
                _corners[i * 4 + 3] = new Vector2(0, 1);
            }
        }
    }

    // The placed markers as discs of the particle shader's layout (centre, size in the normal).
    private void WriteMesh()
    {
        if (_mesh is null)
        {
            return;
        }
        Vector4 color = Colors[Math.Clamp((int)Mode - 1, 0, Colors.Length - 1)];
        var size = new Vector3(MarkerSize, 0f, 0f);
        // Drawn a disc's radius higher than the marker, so grid points on the floor are not cut by it.
        var lift = new Vector3(0f, MarkerSize * 0.6f, 0f);
        int q = 0;
        for (int i = 0; i < Count; i++)
        {
            Vector3 p = _markers[i].Position;
            if (p == DumpPos)
            {
                continue;
            }
            for (int k = 0; k < 4; k++)
            {
                _vertices[q * 4 + k] = p + lift;
                _sizes[q * 4 + k] = size;
                _colors[q * 4 + k] = color;
            }
            int b = q * 4, o = q * 6;
            _indices[o] = (ushort)b;
            _indices[o + 1] = (ushort)(b + 1);
            _indices[o + 2] = (ushort)(b + 2);
            _indices[o + 3] = (ushort)b;
            _indices[o + 4] = (ushort)(b + 2);
            _indices[o + 5] = (ushort)(b + 3);
            q++;
        }
        OnPoints = q;
        _mesh.SetGeometry(_vertices.AsSpan(0, q * 4), _indices.AsSpan(0, q * 6), _sizes.AsSpan(0, q * 4), _colors.AsSpan(0, q * 4), _corners.AsSpan(0, q * 4));
    }
}
