using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Jobs;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using MarchingCubes;

namespace Gloop.Rendering;

/// <summary>
/// Draws the metaball surface as the balls' smooth, glossy shape: it takes over the generator's
/// mesh (<see cref="ISurfaceDisplay"/>; the generator then uploads nothing of its own). With each
/// round of the generator's jobs it schedules the build of the shown surface
/// (<see cref="ShownSurface"/>), which runs on a worker once the round's mesh is made, while the
/// frame is drawn: each vertex goes onto the balls' shape (<see cref="JellyShape"/>) with the
/// shape's normal and the balls' blended colour, the underside comes down onto the floor and the
/// edges along the outline seen from <see cref="Camera"/> are cut until they follow the curve.
/// The result goes into a mesh of its own, uploaded when the round is handed over and drawn by a
/// child of the generator's <see cref="MetaballMeshes"/> object on the same layer, while that
/// object's renderer is switched off. The shape is taken from the balls the mesh was made from
/// (a ring of snapshots, three frames back). The contact shadows read the same snapshot, and
/// <see cref="Shown"/> says whether the mesh drawn this frame holds any triangles. Add it to the
/// generator's object after the generator.
/// </summary>
internal sealed class MetaballShading : Component, ISurfaceDisplay
{
    private static readonly VertexAttributeDescriptor[] Layout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Color, VertexAttributeFormat.Float32, 4),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2),
    ];

    private readonly ShownSurface _surface = new();
    private readonly BallCells _cells = new();
    // The mesh handed over in a frame was made from the balls as they stood three frames before
    // (the distance job, the field and the mesher take one round each): the shape is taken from
    // that snapshot, so every vertex finds the balls it was made from, however fast they move.
    private const int Lag = 3;
    private readonly Vector4[][] _ballRing = [new Vector4[64], new Vector4[64], new Vector4[64], new Vector4[64]];
    private readonly Vector4[][] _colorRing = [new Vector4[64], new Vector4[64], new Vector4[64], new Vector4[64]];
    private readonly int[] _counts = new int[Lag + 1];
    private int _taken;
    private Vector4[] _balls = [];
    private Vector4[] _colors = [];
    private Mesh? _shown;
    private GameObject? _display;
    private bool _built;

    /// <summary>The surface whose mesh is drawn.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>The camera the surface is drawn for: the outline it sees is cut finest.</summary>
    public Camera? Camera;

    /// <summary>Height of a lone blob against its width (1: half a sphere).</summary>
    public float Squash = 0.95f;

    /// <summary>Balls in the snapshot.</summary>
    public int Count { get; private set; }

    /// <summary>The snapshot: centre (x, 0, z, as the generator samples it) and radius of each ball.</summary>
    public ReadOnlySpan<Vector4> Balls => _balls.AsSpan(0, Count);

    /// <summary>RGB colour of each ball of the snapshot.</summary>
    public ReadOnlySpan<Vector4> Colors => _colors.AsSpan(0, Count);

    /// <summary>The mesh that is drawn (empty while the generator warms up).</summary>
    public Mesh? ShownMesh => _shown;

    /// <summary>Whether the mesh drawn this frame has triangles.</summary>
    public bool Shown => _shown is { IndexCount: > 0 };

    /// <inheritdoc />
    public bool TakesOver => _shown is not null && IsActiveAndEnabled;

    /// <inheritdoc />
    protected override void Start()
    {
        // The surface is drawn by the renderer of the generator's MetaballMeshes object.
        MetaballMeshes? meshes = Generator?._metaballMeshes;
        MeshRenderer? own = meshes?.Renderer ?? GetComponent<MeshRenderer>();
        GameObject host = meshes?.GameObject ?? GameObject;
        _shown = new Mesh("Shaded surface");
        _shown.MarkDynamic();
        _display = World.CreateObject("Shaded surface", host.Transform);
        _display.Layer = host.Layer;
        _display.AddComponent<MeshFilter>().SharedMesh = _shown;
        MeshRenderer shown = _display.AddComponent<MeshRenderer>();
        shown.Material = own?.Material;
        // Only the triangles facing the camera are kept.
        shown.DoubleSided = false;
        if (own is not null)
        {
            own.Enabled = false;
        }
        if (Generator is not null)
        {
            Generator.Display = this;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _built = false;
        _taken = 0;
        Count = 0;
        _shown?.SetVertexBufferParams(0, Layout);
        _shown?.SetIndexBufferParams(0);
    }

    /// <summary>
    /// The summed ball coverage at which the generator's distance value crosses 0, the edge of the
    /// surface's footprint: below the threshold the value rises as −0.1 + (minimal + 0.1) × EaseOut(c / threshold),
    /// above it as minimal + (usual − minimal) × EaseOut((c − threshold) / (1 − threshold)).
    /// </summary>
    public static float FootprintCoverage(DistanceGridParams p)
    {
        float t = p.Threshold, low = p.MinimalValue, high = p.UsualValue;
        if (low > 0f && t > 0f)
        {
            // EaseOut(x) = 1 − (1 − x)² = k  →  x = 1 − √(1 − k).
            float k = 0.1f / (low + 0.1f);
            return t * (1f - MathF.Sqrt(1f - k));
        }
        if (high > low && t < 1f && low <= 0f)
        {
            float k = Math.Clamp(-low / (high - low), 0f, 1f);
            return t + (1f - t) * (1f - MathF.Sqrt(1f - k));
        }
        return t;
    }

    /// <summary>The shape the surface is drawn as (the generator's footprint and joins, this component's squash).</summary>
    public JellyShape Shape => Generator is null ? JellyShape.For(0.146f, Squash) : JellyShape.Of(Generator, Squash);

    /// <inheritdoc />
    public JobHandle Schedule(SurfaceBuffers buffers, bool empty, JobHandle meshDone, JobScheduler jobs)
    {
        _built = false;
        if (_shown is null || !IsActiveAndEnabled)
        {
            return default;
        }
        // The round being scheduled completes next frame with a mesh made from the balls of two
        // snapshots ago (three frames back by then).
        int made = Math.Max(0, _taken - Lag) % (Lag + 1);
        var build = new ShownBuild
        {
            Owner = this,
            Buffers = buffers,
            Empty = empty || _counts[made] == 0,
            Balls = _ballRing[made],
            Colors = _colorRing[made],
            Count = _counts[made],
            Eye = Camera?.ViewPosition ?? new Vector3(0f, 20f, -10f),
            PixelAngle = PixelAngle(),
            Shape = Shape,
            MeshCell = Generator?.CellSize ?? 0.17f,
        };
        _built = true;
        return build.Schedule(jobs, meshDone);
    }

    /// <inheritdoc />
    public void Show(SurfaceBuffers buffers, int vertexCount, int indexCount)
    {
        if (_shown is null)
        {
            return;
        }
        Snapshot();
        bool built = _built;
        _built = false;
        if (vertexCount == 0 || indexCount == 0 || Count == 0)
        {
            _shown.SetVertexBufferParams(0, Layout);
            _shown.SetIndexBufferParams(0);
            return;
        }
        if (!built)
        {
            // No build ran with the round (the shading came on since it was scheduled): build here.
            Vector3 eye = Camera?.ViewPosition ?? new Vector3(0f, 20f, -10f);
            Build(buffers.Vertices.AsReadOnlySpan()[..vertexCount], buffers.Triangles.AsReadOnlySpan()[..indexCount], _balls, _colors, Count, Shape, Generator?.CellSize ?? 0.17f, eye, PixelAngle(), World.Jobs);
        }
        else if (_surface.IndexCount == 0)
        {
            _shown.SetVertexBufferParams(0, Layout);
            _shown.SetIndexBufferParams(0);
            return;
        }
        const MeshUpdateFlags keep = MeshUpdateFlags.DontRecalculateBounds | MeshUpdateFlags.DontValidateIndices;
        int vertices = _surface.VertexCount, indices = _surface.IndexCount;
        _shown.SetVertexBufferParams(vertices, Layout);
        _shown.SetVertexBufferData(_surface.Vertices, 0, 0, vertices, 0, keep);
        _shown.SetIndexBufferParams(indices);
        _shown.SetIndexBufferData(_surface.Triangles, 0, 0, indices, keep);
        _shown.SetSubMeshCount(1);
        _shown.SetSubMesh(0, new SubMeshDescriptor(0, indices), keep);
        _shown.RecalculateBounds();
    }

    // Places the round's mesh on the shape of these balls into the shown surface: on the job
    // threads when scheduled from the main thread, or all on the calling worker (jobs null).
    private unsafe void Build(ReadOnlySpan<VertexData> vertices, ReadOnlySpan<ushort> triangles, Vector4[] balls, Vector4[] colors, int count, JellyShape shape, float meshCell, Vector3 eye, float pixelAngle, JobScheduler? jobs)
    {
        _cells.Build(balls.AsSpan(0, count), shape.Reach);
        fixed (Vector4* b = balls)
        fixed (Vector4* c = colors)
        fixed (int* cellStart = _cells.Starts)
        fixed (int* cellBalls = _cells.Entries)
        {
            var job = new SurfaceShadingJob
            {
                Balls = b,
                Colors = c,
                CellStart = cellStart,
                CellBalls = cellBalls,
                GridOrigin = _cells.Origin,
                GridWidth = _cells.Width,
                GridHeight = _cells.Height,
                CellSize = _cells.Size,
                Shape = shape,
                MeshCell = meshCell,
            };
            _surface.Build(vertices, triangles, job, jobs, eye, pixelAngle);
        }
    }

    // The build of one round, on a worker thread once the round's mesh stage is done, while the
    // frame is drawn; the main thread only uploads its result when the round completes.
    private struct ShownBuild : IJob
    {
        public MetaballShading Owner;
        public SurfaceBuffers Buffers;
        public bool Empty;
        public Vector4[] Balls, Colors;
        public int Count;
        public Vector3 Eye;
        public float PixelAngle, MeshCell;
        public JellyShape Shape;

        public readonly void Execute()
        {
            int vertices = Buffers.VertexCount, indices = Buffers.IndexCount;
            if (Empty || vertices == 0 || indices == 0)
            {
                Owner._surface.Clear();
                return;
            }
            Owner.Build(Buffers.Vertices.AsReadOnlySpan()[..vertices], Buffers.Triangles.AsReadOnlySpan()[..indices], Balls, Colors, Count, Shape, MeshCell, Eye, PixelAngle, null);
        }
    }

    // Radians a pixel of the camera spans (the surface is cut finer where pixels are smaller).
    private float PixelAngle()
    {
        if (Camera is null)
        {
            return 2f * MathF.Tan(MathF.PI / 9f) / 720f;
        }
        return 2f * MathF.Tan(Camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, Camera.PixelHeight);
    }

    // The generator's live balls as they stand now (spent blobs are hidden and in no mesh) go
    // into the ring; the snapshot the shown mesh was made from becomes the current one.
    private void Snapshot()
    {
        int n = 0, slot = _taken % (Lag + 1);
        if (Generator is not null)
        {
            IReadOnlyList<Metaball?> metaballs = Generator.Metaballs;
            if (_ballRing[slot].Length < metaballs.Count)
            {
                _ballRing[slot] = new Vector4[metaballs.Count * 2];
                _colorRing[slot] = new Vector4[metaballs.Count * 2];
            }
            Vector4[] balls = _ballRing[slot], colors = _colorRing[slot];
            for (int i = 0; i < metaballs.Count; i++)
            {
                Metaball? ball = metaballs[i];
                if (ball is null || ball.IsDestroyed || !ball.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                Vector3 p = ball.Transform.Position;
                balls[n] = new Vector4(p.X, 0f, p.Z, ball.GetRadius());
                colors[n] = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(ball.GetMetaballColor()));
                n++;
            }
        }
        _counts[slot] = n;
        _taken++;
        // In the first frames the mesh was made from the first snapshot.
        int made = Math.Max(0, _taken - 1 - Lag) % (Lag + 1);
        _balls = _ballRing[made];
        _colors = _colorRing[made];
        Count = _counts[made];
    }
}
