/*
 * Builds a small world for surface tests: a mesh holder, a parent transform with balls under it,
 * and a generator that is pointed at both. The constructor creates the balls before the generator,
 * and AddBall can add more later. Nothing advances until Step is called, so a test changes
 * settings or balls first, steps, and then reads Meshes. Scatter supplies repeatable ball lists
 * for the constructor.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Tests.Metaballs;

/// <summary>A world with a surface object, a parent of balls and a generator wired to both.</summary>
internal sealed class SurfaceScene
{
    public SurfaceScene(IReadOnlyList<(Vector3 Position, MetaballColor Color, float Radius)> balls, Action<MetaballMeshGenerator>? configure = null, bool generatorEnabled = true)
    {
        World = new World();
        Meshes = World.CreateObject("Surface", go => go.AddComponent<MetaballMeshes>()).GetComponent<MetaballMeshes>()!;
        Parent = World.CreateObject("Balls").Transform;
        foreach ((Vector3 p, MetaballColor c, float r) in balls)
        {
            AddBall(p, c, r);
        }
        GameObject g = World.CreateObject("Generator", go =>
        {
            var gen = go.AddComponent<MetaballMeshGenerator>();
            gen.Enabled = generatorEnabled;
            gen._distanceGridParams.MetaballsParent = Parent;
            gen._metaballMeshes = Meshes;
            gen.MaxVerticesCount = 65535;
            // Runs after the defaults above, so a caller can override any of them, including the
            // vertex cap.
            configure?.Invoke(gen);
        });
        Generator = g.GetComponent<MetaballMeshGenerator>()!;
    }

    public World World { get; }

    public MetaballMeshes Meshes { get; }

    public Transform Parent { get; }

    public MetaballMeshGenerator Generator { get; }

    public List<Metaball> Balls { get; } = [];

    /// <summary>
    /// Also used by the constructor. The ball is named after the current count, so the first is
    /// "Ball 0", and it is recorded in Balls in order of creation.
    /// </summary>
    public Metaball AddBall(Vector3 position, MetaballColor color, float radius)
    {
        GameObject o = World.CreateObject($"Ball {Balls.Count}", Parent);
        o.Transform.Position = position;
        var ball = o.AddComponent<Metaball>();
        ball.SetCurrentMetaballColor(color);
        ball._radius = radius;
        Balls.Add(ball);
        return ball;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // A fixed time step keeps runs repeatable; four frames advance the world by 1/15 of a
            // second.
            World.Step(1f / 60f);
        }
    }

    /// <summary>Balls spread over a square of the given side with a fixed seed.</summary>
    public static List<(Vector3, MetaballColor, float)> Scatter(int count, float side, int seed, float radius = 0.5f)
    {
        var rng = new Random(seed);
        // The first ball is always yellow, at the origin and part of the count: 61 gives this one
        // plus 60 random ones. Those lie at height 0.3, with X and Z within half the side of the
        // middle.
        var list = new List<(Vector3, MetaballColor, float)> { (Vector3.Zero, MetaballColor.Yellow, radius) };
        for (int i = 1; i < count; i++)
        {
            float x = (float)(rng.NextDouble() - 0.5) * side, z = (float)(rng.NextDouble() - 0.5) * side;
            list.Add((new Vector3(x, 0.3f, z), (MetaballColor)rng.Next(3), radius));
        }
        return list;
    }
}
