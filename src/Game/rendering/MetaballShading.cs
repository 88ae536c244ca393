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
/// Shows the metaball surface through a mesh of its own, shaded from the balls the surface is
/// made of: every frame, after the generator uploaded its mesh, a parallel job
/// (<see cref="SurfaceShadingJob"/>) turns each vertex into a <see cref="ShadedVertex"/> with
/// the balls' smooth normal and RGB colour, its wall moved onto the balls' smooth footprint,
/// and the renderer of the generator's <see cref="MetaballMeshes"/> is switched off in favour of
/// a child of that object on the same layer that draws the result. The generator's mesh itself
/// is left exactly as it was made.
/// The balls are taken in the frame update right after the generator copied the same balls
/// for this frame's mesh: add this component to the generator's object after the generator.
/// The contact shadows read the same snapshot, and <see cref="Shown"/> says whether the mesh
/// drawn this frame holds any triangles. On the software renderer the shading costs a fraction
/// of a millisecond on the job threads, where the same work in a vertex shader runs on the
/// drawing thread alone.
/// </summary>
internal sealed unsafe class MetaballShading : Component
{
    private static readonly VertexAttributeDescriptor[] Layout =
    [
        new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3),
        new(VertexAttribute.Color, VertexAttributeFormat.Float32, 4),
        new(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2),
    ];

    // Most cells of the ball grid per side; a wider spread of balls gets wider cells.
    private const int MaxGridSide = 96;

    private Vector4[] _balls = new Vector4[64];
    private Vector4[] _colors = new Vector4[64];
    private int[] _cellStart = new int[1];
    private int[] _cellBalls = new int[64];
    private int[] _fill = new int[1];
    private ShadedVertex[] _shaded = [];
    private byte[] _underside = [];
    private ushort[] _indices = [];
    private Mesh? _shown;
    private GameObject? _display;

    /// <summary>The surface whose balls are handed over.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>Dome width in ball radii (the field reaches past the footprint, so neighbours blend).</summary>
    public float Reach = 1.5f;

    /// <summary>Dome height in ball radii.</summary>
    public float Height = 1.1f;

    /// <summary>Whether walls move onto the balls' smooth footprint.</summary>
    public bool SmoothOutline = true;

    /// <summary>Balls in the snapshot.</summary>
    public int Count { get; private set; }

    /// <summary>The snapshot: centre (x, 0, z, as the generator samples it) and radius of each ball.</summary>
    public ReadOnlySpan<Vector4> Balls => _balls.AsSpan(0, Count);

    /// <summary>RGB colour of each ball of the snapshot.</summary>
    public ReadOnlySpan<Vector4> Colors => _colors.AsSpan(0, Count);

    /// <summary>The mesh that is drawn: the generator's mesh shaded (empty while the generator warms up).</summary>
    public Mesh? ShownMesh => _shown;

    /// <summary>Whether the mesh drawn this frame has triangles.</summary>
    public bool Shown => _shown is { IndexCount: > 0 };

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
        // The shaded mesh is closed and seen from outside: back faces are never seen.
        shown.DoubleSided = false;
        if (own is not null)
        {
            own.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int n = 0;
        if (Generator is not null)
        {
            IReadOnlyList<Metaball?> metaballs = Generator.Metaballs;
            if (_balls.Length < metaballs.Count)
            {
                Array.Resize(ref _balls, metaballs.Count * 2);
                Array.Resize(ref _colors, metaballs.Count * 2);
            }
            for (int i = 0; i < metaballs.Count; i++)
            {
                Metaball? ball = metaballs[i];
                // Spent blobs are hidden and moved far away: they are in no mesh.
                if (ball is null || !ball.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                Vector3 p = ball.Transform.Position;
                _balls[n] = new Vector4(p.X, 0f, p.Z, ball.GetRadius());
                _colors[n] = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(ball.GetMetaballColor()));
                n++;
            }
        }
        Count = n;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_shown is null)
        {
            return;
        }
        Mesh? source = Generator?._metaballMeshes?.GetComponent<MeshFilter>()?.SharedMesh;
        if (source is null || source.IndexCount == 0)
        {
            _shown.SetVertexBufferParams(0, Layout);
            _shown.SetIndexBufferParams(0);
            return;
        }
        Shade(source);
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

    private void Shade(Mesh source)
    {
        int vertices = source.VertexCount;
        if (_shaded.Length < vertices)
        {
            _shaded = new ShadedVertex[Math.Max(vertices, _shaded.Length * 2)];
            _underside = new byte[_shaded.Length];
        }
        float cellSize = BuildGrid(out Vector2 origin, out int width, out int height);
        fixed (byte* src = source.VertexBytes)
        fixed (ShadedVertex* output = _shaded)
        fixed (byte* underside = _underside)
        fixed (Vector4* balls = _balls)
        fixed (Vector4* colors = _colors)
        fixed (int* cellStart = _cellStart)
        fixed (int* cellBalls = _cellBalls)
        {
            var job = new SurfaceShadingJob
            {
                Source = src,
                Stride = source.VertexStride,
                PositionOffset = source.PositionOffset,
                NormalOffset = source.NormalOffset,
                ColorOffset = source.ColorDimension >= 3 ? source.ColorOffset : -1,
                TexCoordOffset = source.TexCoordOffset,
                Output = output,
                Underside = underside,
                Balls = balls,
                Colors = colors,
                CellStart = cellStart,
                CellBalls = cellBalls,
                GridOrigin = origin,
                GridWidth = width,
                GridHeight = height,
                CellSize = cellSize,
                Reach = MathF.Max(Reach, 1f),
                Height = MathF.Max(Height, 0.05f),
                FootprintCoverage = SmoothOutline && Generator is not null ? FootprintCoverage(Generator._distanceGridParams) : 0f,
                MeshCell = Generator?.CellSize ?? 0f,
                FloorY = Generator?.Transform.Position.Y ?? 0f,
            };
            job.Schedule(World.Jobs, vertices, 256).Complete();
        }
        const MeshUpdateFlags keep = MeshUpdateFlags.DontRecalculateBounds | MeshUpdateFlags.DontValidateIndices;
        _shown!.SetVertexBufferParams(vertices, Layout);
        _shown.SetVertexBufferData<ShadedVertex>(_shaded, 0, 0, vertices, 0, keep);
        int indices = KeepVisible(source.Indices);
        _shown.SetIndexBufferParams(indices);
        _shown.SetIndexBufferData(_indices, 0, 0, indices, keep);
        _shown.SetSubMeshCount(1);
        _shown.SetSubMesh(0, new SubMeshDescriptor(0, indices), keep);
        _shown.RecalculateBounds();
    }

    // The triangles of the mesh less those of the underside, which now lies on the floor under
    // the blob where no camera above the floor sees it: the software renderer sets up every
    // triangle it is given, seen or not.
    private int KeepVisible(ReadOnlySpan<ushort> source)
    {
        if (_indices.Length < source.Length)
        {
            _indices = new ushort[Math.Max(source.Length, _indices.Length * 2)];
        }
        int n = 0;
        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            ushort a = source[t], b = source[t + 1], c = source[t + 2];
            if (_underside[a] != 0 && _underside[b] != 0 && _underside[c] != 0)
            {
                continue;
            }
            _indices[n++] = a;
            _indices[n++] = b;
            _indices[n++] = c;
        }
        return n;
    }

    // Sorts the snapshot's balls into square cells at least as wide as the widest dome, so a
    // vertex finds every ball that reaches it in the 3 x 3 cells around its own.
    private float BuildGrid(out Vector2 origin, out int width, out int height)
    {
        int n = Count;
        float widest = 1e-3f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            Vector4 b = _balls[i];
            widest = MathF.Max(widest, b.W * MathF.Max(Reach, 1f));
            min = Vector2.Min(min, new Vector2(b.X, b.Z));
            max = Vector2.Max(max, new Vector2(b.X, b.Z));
        }
        if (n == 0)
        {
            min = max = Vector2.Zero;
        }
        float cell = MathF.Max(widest, MathF.Max(max.X - min.X, max.Y - min.Y) / (MaxGridSide - 2));
        origin = min - new Vector2(cell);
        width = (int)((max.X - origin.X) / cell) + 2;
        height = (int)((max.Y - origin.Y) / cell) + 2;
        int cells = width * height;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
        }
        if (_cellBalls.Length < n)
        {
            _cellBalls = new int[n * 2];
        }
        if (_fill.Length < cells)
        {
            _fill = new int[cells];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            _cellStart[CellOf(i, origin, cell, width) + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        // Fill each cell from its end backwards; the counts above leave every start in place.
        for (int c = 0; c < cells; c++)
        {
            _fill[c] = _cellStart[c + 1];
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int c = CellOf(i, origin, cell, width);
            _cellBalls[--_fill[c]] = i;
        }
        return cell;
    }

    private int CellOf(int ball, Vector2 origin, float cell, int width)
    {
        Vector4 b = _balls[ball];
        int x = (int)((b.X - origin.X) / cell), z = (int)((b.Z - origin.Y) / cell);
        return z * width + x;
    }
}
