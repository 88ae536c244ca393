using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Effects;

/// <summary>
/// Small particle bursts (puffs, drops, rings): emits particles with a speed, spread, drag and
/// gravity, eases their size and colour over their life and hands them to the world's
/// <see cref="ParticleBatch"/>, which draws every particle of a frame in one call. Without a
/// batch in the world the system writes its particles as camera-facing quads into its own
/// <see cref="MeshFilter"/> mesh (drawn by its renderer with a particle material). Particles live
/// in the object's space, or in the world when <see cref="WorldSpace"/> is set (a burst then
/// stays where it was thrown while its emitter moves on). Storage is fixed at
/// <see cref="MaxParticles"/>, so running frames allocate nothing. Game time, main thread.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = [];
    private Vector3[] _positions = [];
    private Vector3[] _sizes = [];
    private Vector4[] _colors = [];
    private Vector2[] _corners = [];
    private ushort[] _indices = [];
    private Random _random = new(1);
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private bool _played;
    private bool _batched;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles = 64;

    /// <summary>Particles emitted by <see cref="Play"/>.</summary>
    public int BurstCount = 12;

    /// <summary>Seconds a particle lives (± <see cref="LifetimeJitter"/>).</summary>
    public float Lifetime = 0.6f;

    /// <summary>Random part of the lifetime, seconds.</summary>
    public float LifetimeJitter = 0.2f;

    /// <summary>Launch speed, world units per second (± <see cref="SpeedJitter"/>).</summary>
    public float StartSpeed = 2f;

    /// <summary>Random part of the speed.</summary>
    public float SpeedJitter = 0.6f;

    /// <summary>Main launch direction (simulation space).</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>0 launches along <see cref="Direction"/>, 1 over its hemisphere, 2 in all directions.</summary>
    public float Spread = 1f;

    /// <summary>Particles are born this far from the emitter along their launch direction (world units): a burst from a blob's skin rather than its centre.</summary>
    public float EmitRadius;

    /// <summary>Squashes the launch directions' vertical part (1 keeps them, 0 throws everything sideways).</summary>
    public float VerticalScale = 1f;

    /// <summary>Acceleration, world units per second squared.</summary>
    public Vector3 Gravity = Vector3.Zero;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag = 1.5f;

    /// <summary>Size at birth, world units (the quad's side).</summary>
    public float StartSize = 0.3f;

    /// <summary>Size at death.</summary>
    public float EndSize = 0.05f;

    /// <summary>Random part of a particle's size, as a fraction (0.3: each particle 70 % to 130 % of the curve).</summary>
    public float SizeJitter;

    /// <summary>Colour at birth (r, g, b, a).</summary>
    public Vector4 StartColor = Vector4.One;

    /// <summary>Colour at death.</summary>
    public Vector4 EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Random part of a particle's brightness, as a fraction.</summary>
    public float ShadeJitter;

    /// <summary>Share of a particle's life over which it fades in (0: born at full colour).</summary>
    public float FadeIn;

    /// <summary>How the quads are drawn.</summary>
    public ParticleShape Shape = ParticleShape.Disc;

    /// <summary>Simulate in world space: particles keep their place when the emitter moves.</summary>
    public bool WorldSpace;

    /// <summary>Emit a burst when the object starts.</summary>
    public bool PlayOnStart = true;

    /// <summary>Destroy the object once a burst has played out (effect instances).</summary>
    public bool DestroyWhenDone = true;

    /// <summary>Seed of the system's random numbers.</summary>
    public int Seed = 1;

    /// <summary>Particles alive.</summary>
    public int AliveCount { get; private set; }

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);

    /// <summary>Whether the world's particle batch draws this system (its own mesh stays empty).</summary>
    public bool IsBatched => _batched;

    /// <summary>Emits a burst of <see cref="BurstCount"/> particles.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Emits up to <paramref name="count"/> particles (fewer when the system is full).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        _played = true;
        Vector3 dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        Vector3 origin = WorldSpace ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count && AliveCount < MaxParticles; i++)
        {
            Vector3 r = RandomUnit();
            if (Spread < 2f && Vector3.Dot(r, dir) < 0f)
            {
                r = -r;
            }
            Vector3 v = Vector3.Lerp(dir, r, Math.Clamp(Spread, 0f, 1f)) + new Vector3(0f, 1e-4f, 0f);
            v.Y *= VerticalScale;
            v = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : dir;
            float speed = StartSpeed + SpeedJitter * Signed();
            _particles[AliveCount++] = new Particle
            {
                Position = origin + v * EmitRadius,
                Velocity = v * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.05f, Lifetime + LifetimeJitter * Signed()),
                SizeScale = MathF.Max(0.05f, 1f + SizeJitter * Signed()),
                Shade = MathF.Max(0f, 1f + ShadeJitter * Signed()),
            };
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops dead ones.</summary>
    public void Simulate(float dt)
    {
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < AliveCount;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>
    /// A particle as drawn: its size (world units) and colour at its age. Size eases out from
    /// <see cref="StartSize"/> to <see cref="EndSize"/> (quick change early, settling late); the
    /// colour goes linearly from <see cref="StartColor"/> to <see cref="EndColor"/>, faded in over
    /// <see cref="FadeIn"/> of the life.
    /// </summary>
    public (float Size, Vector4 Color) Appearance(in Particle p)
    {
        float t = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float size = (StartSize + (EndSize - StartSize) * eased) * p.SizeScale;
        Vector4 color = Vector4.Lerp(StartColor, EndColor, t);
        color = new Vector4(color.X * p.Shade, color.Y * p.Shade, color.Z * p.Shade, color.W);
        if (FadeIn > 0f && t < FadeIn)
        {
            color.W *= t / FadeIn;
        }
        return (size, color);
    }

    /// <summary>The world's enabled particle systems, in the order they were enabled (kept as they enable and disable: no scene search).</summary>
    public static IReadOnlyList<ParticleSystem> EnabledIn(World world) => ParticleSystems.Of(world).Systems;

    /// <summary>The world position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <inheritdoc />
    protected override void Awake()
    {
        _random = new Random(Seed);
        EnsureStorage();
        _mesh = (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh;
        _mesh.MarkDynamic();
        _renderer = GetComponent<MeshRenderer>();
    }

    /// <inheritdoc />
    protected override void OnEnable() => ParticleSystems.Of(World).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => ParticleSystems.Of(World).Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => ParticleSystems.Of(World).Remove(this);

    /// <inheritdoc />
    protected override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void Update() => Simulate(Clock.DeltaTime);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool batched = ParticleSystems.Of(World).Batch is { IsActiveAndEnabled: true };
        if (batched != _batched)
        {
            _batched = batched;
            if (_renderer is not null)
            {
                _renderer.Enabled = !batched;
            }
            if (batched)
            {
                _mesh?.Clear();
            }
        }
        if (!batched)
        {
            WriteMesh();
        }
        if (DestroyWhenDone && _played && AliveCount == 0)
        {
            World.Destroy(GameObject);
        }
    }

    private float Signed() => (float)(_random.NextDouble() * 2 - 1);

    private void WriteMesh()
    {
        if (_mesh is null)
        {
            return;
        }
        int n = AliveCount;
        Matrix4x4 toLocal = Matrix4x4.Identity;
        if (WorldSpace)
        {
            Matrix4x4.Invert(Transform.LocalToWorldMatrix, out toLocal);
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly Particle p = ref _particles[i];
            (float size, Vector4 color) = Appearance(p);
            Vector3 position = WorldSpace ? Vector3.Transform(p.Position, toLocal) : p.Position;
            for (int k = 0; k < 4; k++)
            {
                _positions[i * 4 + k] = position;
                _sizes[i * 4 + k] = new Vector3(size, (float)Shape, 0f);
                _colors[i * 4 + k] = color;
            }
        }
        int vertices = n * 4, indices = n * 6;
        _mesh.SetGeometry(_positions.AsSpan(0, vertices), _indices.AsSpan(0, indices), _sizes.AsSpan(0, vertices), _colors.AsSpan(0, vertices), _corners.AsSpan(0, vertices));
    }

    private void EnsureStorage()
    {
        int max = Math.Clamp(MaxParticles, 1, ushort.MaxValue / 4);
        if (_particles.Length == max)
        {
            return;
        }
        _particles = new Particle[max];
        _positions = new Vector3[max * 4];
        _sizes = new Vector3[max * 4];
        _colors = new Vector4[max * 4];
        _corners = new Vector2[max * 4];
        _indices = new ushort[max * 6];
        ParticleQuads.FillCorners(_corners);
        ParticleQuads.FillIndices(_indices, max);
        AliveCount = Math.Min(AliveCount, max);
    }

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
            float sq = v.LengthSquared();
            if (sq is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(sq);
            }
        }
    }
}
