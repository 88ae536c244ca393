using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Jobs;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Bench;

/// <summary>A world holding the generator and its balls, stepped frame by frame with the balls wandering slightly.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly World _world;
    private readonly List<Transform> _balls = [];
    private readonly Vector3[] _anchors;
    private readonly GameObject _generator;
    private readonly MetaballMeshes _meshes;

    public BenchScene(int resolution, float size, int layers, int ballCount, JobScheduler scheduler, double otherWorkMs = 0)
    {
        _world = new World(new WorldOptions { Jobs = scheduler });
        MetaballMeshes meshes = _meshes = _world.CreateObject("Surface", go => go.AddComponent<MetaballMeshes>()).GetComponent<MetaballMeshes>()!;
        Transform parent = _world.CreateObject("Balls").Transform;
        _anchors = Layout(ballCount, size, 1);
        foreach (Vector3 a in _anchors)
        {
            GameObject o = _world.CreateObject("Ball", parent);
            o.Transform.Position = a;
            Metaball m = o.AddComponent<Metaball>();
            m.SetCurrentMetaballColor(_balls.Count % 3);
            _balls.Add(o.Transform);
        }
        _generator = _world.CreateObject("Generator", go =>
        {
            var g = go.AddComponent<MetaballMeshGenerator>();
            g._distanceGridParams.MetaballsParent = parent;
            g._metaballMeshes = meshes;
            g._scalarFieldParams.HeightLayersCount = layers;
            g.MaxVerticesCount = ushort.MaxValue;
        });
        _generator.GetComponent<MetaballMeshGenerator>()!.SetGridSize(resolution, size);
        if (otherWorkMs > 0)
        {
            // Created after the generator, so it runs between the generator's scheduling and its late step.
            _world.CreateObject("Other work", go => go.AddComponent<OtherWork>().Milliseconds = otherWorkMs);
        }
    }

    /// <summary>Ball centres: the player at the origin, the rest scattered with a fixed seed over the square, inside the grid.</summary>
    public static Vector3[] Layout(int count, float size, int seed)
    {
        var rng = new Random(seed);
        var list = new Vector3[count];
        float half = size * 0.5f - 0.6f;
        for (int i = 1; i < count; i++)
        {
            list[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, (float)(rng.NextDouble() * 2 - 1) * half);
        }
        return list;
    }

    /// <summary>Wander offset of ball b in frame f (a small circle, so the surface keeps changing).</summary>
    public static Vector3 Wander(int b, int f) => new(0.2f * MathF.Cos(f * 0.05f + b), 0f, 0.2f * MathF.Sin(f * 0.05f + b));

    public void Frame(int f)
    {
        for (int b = 0; b < _balls.Count; b++)
        {
            _balls[b].Position = _anchors[b] + Wander(b, f);
        }
        _world.Step(1f / 60f);
    }

    /// <summary>Vertices of the last uploaded surface.</summary>
    public int Vertices => _meshes.GetMesh().VertexCount;

    public void Dispose() => _world.Destroy(_generator);
}

/// <summary>Stands for the rest of a game frame's main-thread work: it keeps the main thread busy for a while each update.</summary>
internal sealed class OtherWork : Component
{
    public double Milliseconds;

    protected override void Update()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(Milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
    }
}
