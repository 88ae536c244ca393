using System.Numerics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Effects;

/// <summary>
/// Small particle bursts (puffs, drops): emits particles with a speed, spread and gravity,
/// fades their size and colour over their life and writes them each frame as camera-facing
/// quads into the object's <see cref="MeshFilter"/> mesh (drawn by its renderer with a
/// particle material). Particles live in the object's space; storage is fixed at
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
    private bool _played;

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

    /// <summary>Main launch direction (object space).</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>0 launches along <see cref="Direction"/>, 1 over its hemisphere, 2 in all directions.</summary>
    public float Spread = 1f;

    /// <summary>Acceleration, world units per second squared.</summary>
    public Vector3 Gravity = Vector3.Zero;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag = 1.5f;

    /// <summary>Size at birth, world units.</summary>
    public float StartSize = 0.3f;

    /// <summary>Size at death.</summary>
    public float EndSize = 0.05f;

    /// <summary>Colour at birth (r, g, b, a).</summary>
    public Vector4 StartColor = Vector4.One;

    /// <summary>Colour at death.</summary>
    public Vector4 EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Emit a burst when the object starts.</summary>
    public bool PlayOnStart = true;

    /// <summary>Destroy the object once a burst has played out (effect instances).</summary>
    public bool DestroyWhenDone = true;

    /// <summary>Seed of the system's random numbers.</summary>
    public int Seed = 1;

    /// <summary>Particles alive.</summary>
    public int AliveCount { get; private set; }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);

    /// <summary>Emits a burst of <see cref="BurstCount"/> particles.</summary>
    public void Play() => Emit(BurstCount);

    /// <summary>Emits up to <paramref name="count"/> particles (fewer when the system is full).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        _played = true;
        Vector3 dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int i = 0; i < count && AliveCount < MaxParticles; i++)
        {
            Vector3 r = RandomUnit();
            if (Spread < 2f && Vector3.Dot(r, dir) < 0f)
            {
                r = -r;
            }
            Vector3 v = Vector3.Normalize(Vector3.Lerp(dir, r, Math.Clamp(Spread, 0f, 1f)) + new Vector3(0f, 1e-4f, 0f));
            float speed = StartSpeed + SpeedJitter * (float)(_random.NextDouble() * 2 - 1);
            _particles[AliveCount++] = new Particle
            {
                Position = Vector3.Zero,
                Velocity = v * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.05f, Lifetime + LifetimeJitter * (float)(_random.NextDouble() * 2 - 1)),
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

    /// <inheritdoc />
    protected override void Awake()
    {
        _random = new Random(Seed);
        EnsureStorage();
        _mesh = (GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).Mesh;
        _mesh.MarkDynamic();
    }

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
        WriteMesh();
        if (DestroyWhenDone && _played && AliveCount == 0)
        {
            World.Destroy(GameObject);
        }
    }

    private void WriteMesh()
    {
        if (_mesh is null)
        {
            return;
        }
        int n = AliveCount;
        for (int i = 0; i < n; i++)
        {
            Particle p = _particles[i];
            float t = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
            float size = StartSize + (EndSize - StartSize) * t;
            Vector4 color = Vector4.Lerp(StartColor, EndColor, t);
            for (int k = 0; k < 4; k++)
            {
                _positions[i * 4 + k] = p.Position;
                _sizes[i * 4 + k] = new Vector3(size, 0f, 0f);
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
        for (int i = 0; i < max; i++)
        {
            _corners[i * 4] = new Vector2(0, 0);
            _corners[i * 4 + 1] = new Vector2(1, 0);
            _corners[i * 4 + 2] = new Vector2(1, 1);
            _corners[i * 4 + 3] = new Vector2(0, 1);
            int b = i * 4, o = i * 6;
            _indices[o] = (ushort)b;
            _indices[o + 1] = (ushort)(b + 1);
            _indices[o + 2] = (ushort)(b + 2);
            _indices[o + 3] = (ushort)b;
            _indices[o + 4] = (ushort)(b + 2);
            _indices[o + 5] = (ushort)(b + 3);
        }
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
