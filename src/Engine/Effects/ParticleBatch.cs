using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Effects;

/// <summary>
/// Draws every live particle of its world in one call: late in each frame it gathers the
/// particles of all enabled systems, sorts them back to front along the main camera's view (so
/// soft edges blend over what lies behind them) and writes them as camera-facing quads, in world
/// space, into this object's <see cref="MeshFilter"/> mesh, which its renderer draws with the
/// particle material. One batch per world; while it is enabled the systems leave their own
/// meshes empty. Holds at most <see cref="Capacity"/> particles (the rest of a frame's are left
/// out, nearest last); storage is fixed, so running frames allocate nothing. Main thread.
/// </summary>
public sealed class ParticleBatch : Component
{
    /// <summary>Most particles drawn in a frame (four vertices each, within 16-bit indices).</summary>
    public const int Capacity = 4096;

    private readonly Entry[] _entries = new Entry[Capacity];
    private readonly float[] _keys = new float[Capacity];
    private readonly Vector3[] _positions = new Vector3[Capacity * 4];
    private readonly Vector3[] _sizes = new Vector3[Capacity * 4];
    private readonly Vector4[] _colors = new Vector4[Capacity * 4];
    private readonly Vector2[] _corners = new Vector2[Capacity * 4];
    private readonly ushort[] _indices = new ushort[Capacity * 6];
    private Mesh? _mesh;

    /// <summary>Particles written last frame.</summary>
    public int Count { get; private set; }

    /// <summary>Particle systems that had live particles last frame (each would have been a draw of its own).</summary>
    public int SystemsDrawn { get; private set; }

    /// <summary>The particles of the last frame in drawing order (back to front): world position, size, colour, shape.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count * 4);

    /// <inheritdoc />
    protected override void Awake()
    {
        _mesh = (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh;
        _mesh.MarkDynamic();
        ParticleQuads.FillCorners(_corners);
        ParticleQuads.FillIndices(_indices, Capacity);
    }

    /// <inheritdoc />
    protected override void OnEnable() => ParticleSystems.Of(World).Batch = this;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ParticleSystems registry = ParticleSystems.Of(World);
        if (registry.Batch == this)
        {
            registry.Batch = null;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => OnDisable();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_mesh is null)
        {
            return;
        }
        Camera? camera = Camera.MainOf(World);
        Vector3 eye = camera?.Transform.Position ?? Vector3.Zero;
        Vector3 forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        int n = 0, systems = 0;
        IReadOnlyList<ParticleSystem> all = ParticleSystems.Of(World).Systems;
        for (int s = 0; s < all.Count && n < Capacity; s++)
        {
            ParticleSystem ps = all[s];
            if (ps.AliveCount == 0 || !ps.IsActiveAndEnabled)
            {
                continue;
            }
            systems++;
            ReadOnlySpan<Particle> particles = ps.Particles;
            float shape = (float)ps.Shape;
            for (int i = 0; i < particles.Length && n < Capacity; i++)
            {
                ref readonly Particle p = ref particles[i];
                (float size, Vector4 color) = ps.Appearance(p);
                Vector3 at = ps.WorldPosition(p);
                // Sorted by the negated depth: the farthest particle first.
                _keys[n] = -Vector3.Dot(at - eye, forward);
                _entries[n++] = new Entry(at, size, shape, color);
            }
        }
        // Keys of a primitive type sort without a comparer object: nothing is allocated.
        Array.Sort(_keys, _entries, 0, n);
        Span<Entry> entries = _entries.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            ref readonly Entry e = ref entries[i];
            var size = new Vector3(e.Size, e.Shape, 0f);
            for (int k = 0; k < 4; k++)
            {
                _positions[i * 4 + k] = e.Position;
                _sizes[i * 4 + k] = size;
                _colors[i * 4 + k] = e.Color;
            }
        }
        Count = n;
        SystemsDrawn = systems;
        _mesh.SetGeometry(_positions.AsSpan(0, n * 4), _indices.AsSpan(0, n * 6), _sizes.AsSpan(0, n * 4), _colors.AsSpan(0, n * 4), _corners.AsSpan(0, n * 4));
    }

    private readonly record struct Entry(Vector3 Position, float Size, float Shape, Vector4 Color);
}
