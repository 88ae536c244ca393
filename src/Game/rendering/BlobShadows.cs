using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Rendering;

/// <summary>
/// Soft contact shadows under the balls of a surface: late in every frame, one flat quad per
/// visible ball is written into this object's mesh at floor height, pushed along the sun's
/// direction. With <see cref="Shading"/> set the shadows follow what is drawn: the balls of the
/// snapshot the surface mesh was made from, and none while that mesh is empty (the generator's
/// warm-up frames). Drawn with the blob-shadow material in the last opaque queue, so only the
/// few pixels near blobs cost anything. Storage is fixed at <see cref="MaxShadows"/>.
/// </summary>
internal sealed class BlobShadows : Component
{
    /// <summary>Most shadows drawn.</summary>
    public const int MaxShadows = 64;

    private readonly Vector3[] _positions = new Vector3[MaxShadows * 4];
    private readonly Vector3[] _normals = new Vector3[MaxShadows * 4];
    private readonly Vector4[] _colors = new Vector4[MaxShadows * 4];
    private readonly Vector2[] _uvs = new Vector2[MaxShadows * 4];
    private readonly ushort[] _indices = new ushort[MaxShadows * 6];
    private Mesh? _mesh;

    /// <summary>The surface whose balls cast shadows.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>The balls of the drawn surface; when set and enabled, it decides where shadows go and whether any do.</summary>
    public MetaballShading? Shading;

    /// <summary>The light the shadows fall away from (straight down when unset).</summary>
    public Light? Sun;

    /// <summary>Height of the floor, world units.</summary>
    public float FloorHeight = 0.012f;

    /// <summary>Darkness at a shadow's centre, 0..1.</summary>
    public float Strength = 0.34f;

    /// <summary>Number of shadows drawn last frame.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _mesh = (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh;
        _mesh.MarkDynamic();
        MeshRenderer renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var material = new Material(GameShaders.BlobShadow) { Name = "BlobShadow" };
        material.SetColor("_ShadowColor", new Vector4(0.25f, 0.2f, 0.32f, 1f));
        renderer.Material = material;
        for (int i = 0; i < MaxShadows; i++)
        {
            _uvs[i * 4] = new Vector2(0, 0);
            _uvs[i * 4 + 1] = new Vector2(0, 1);
            _uvs[i * 4 + 2] = new Vector2(1, 1);
            _uvs[i * 4 + 3] = new Vector2(1, 0);
            int b = i * 4;
            _indices[i * 6] = (ushort)b;
            _indices[i * 6 + 1] = (ushort)(b + 1);
            _indices[i * 6 + 2] = (ushort)(b + 2);
            _indices[i * 6 + 3] = (ushort)b;
            _indices[i * 6 + 4] = (ushort)(b + 2);
            _indices[i * 6 + 5] = (ushort)(b + 3);
        }
        Array.Fill(_normals, Vector3.UnitY);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_mesh is null)
        {
            return;
        }
        Vector3 light = Sun is not null ? Sun.Transform.Forward : -Vector3.UnitY;
        Vector2 along = new Vector2(light.X, light.Z) / MathF.Max(-light.Y, 0.2f);
        int n = 0;
        if (Shading is { IsActiveAndEnabled: true })
        {
            if (Shading.Shown)
            {
                ReadOnlySpan<Vector4> balls = Shading.Balls;
                for (int i = 0; i < balls.Length && n < MaxShadows; i++)
                {
                    Add(ref n, new Vector3(balls[i].X, balls[i].Y, balls[i].Z), balls[i].W, along);
                }
            }
        }
        else if (Generator is not null)
        {
            // An index loop: foreach over the read-only list interface would box its enumerator every frame.
            IReadOnlyList<Metaball?> balls = Generator.Metaballs;
            for (int i = 0; i < balls.Count; i++)
            {
                Metaball? ball = balls[i];
                if (ball is null || !ball.GameObject.ActiveInHierarchy || n == MaxShadows)
                {
                    continue;
                }
                Add(ref n, ball.Transform.Position, ball.GetRadius(), along);
            }
        }
        Count = n;
        _mesh.SetGeometry(_positions.AsSpan(0, n * 4), _indices.AsSpan(0, n * 6), _normals.AsSpan(0, n * 4), _colors.AsSpan(0, n * 4), _uvs.AsSpan(0, n * 4));
    }

    private void Add(ref int n, Vector3 p, float radius, Vector2 along)
    {
        float r = radius * 1.5f;
        Vector2 c = new Vector2(p.X, p.Z) + along * (p.Y - FloorHeight + radius * 0.7f);
        int v = n * 4;
        _positions[v] = new Vector3(c.X - r, FloorHeight, c.Y - r);
        _positions[v + 1] = new Vector3(c.X - r, FloorHeight, c.Y + r);
        _positions[v + 2] = new Vector3(c.X + r, FloorHeight, c.Y + r);
        _positions[v + 3] = new Vector3(c.X + r, FloorHeight, c.Y - r);
        Vector4 color = new(0f, 0f, 0f, Strength);
        _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
        n++;
    }
}
