using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Tests.Physics;

namespace Gloop.Tests.Navigation;

/// <summary>Small navigation scenes: a floor, walls, a built surface and agents.</summary>
internal static class NavKit
{
    public const float Dt = 1f / 60f;

    /// <summary>A world with a floor of <paramref name="half"/> units each way around the origin (top at y = 0) and border walls.</summary>
    public static World Arena(float half, out List<GameObject> walls)
    {
        var world = new World();
        walls = [];
        PhysicsKit.Wall(world, new Vector3(0f, -0.5f, 0f), new Vector3(2f * half + 2f, 1f, 2f * half + 2f), name: "floor");
        walls.Add(PhysicsKit.Wall(world, new Vector3(0f, 1f, half + 0.5f), new Vector3(2f * half + 2f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(0f, 1f, -half - 0.5f), new Vector3(2f * half + 2f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(half + 0.5f, 1f, 0f), new Vector3(1f, 2f, 2f * half + 2f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(-half - 0.5f, 1f, 0f), new Vector3(1f, 2f, 2f * half + 2f)));
        return world;
    }

    /// <summary>Builds a surface on the floor for agents of the given radius.</summary>
    public static NavMeshSurface Build(World world, float agentRadius = 0.5f, float cellSize = 0f)
    {
        NavMeshSurface surface = world.CreateObject("surface", go =>
        {
            NavMeshSurface s = go.AddComponent<NavMeshSurface>();
            s.AgentRadius = agentRadius;
            s.CellSize = cellSize;
        }).GetComponent<NavMeshSurface>()!;
        surface.BuildNavMesh();
        return surface;
    }

    public static NavMeshAgent Agent(World world, string name, Vector3 position, float radius = 0.5f, float stoppingDistance = 0.1f, bool withTrigger = false) =>
        world.CreateObject(name, go =>
        {
            go.Transform.Position = position;
            NavMeshAgent a = go.AddComponent<NavMeshAgent>();
            a.Radius = radius;
            a.StoppingDistance = stoppingDistance;
            if (withTrigger)
            {
                go.AddComponent<Rigidbody>();
                SphereCollider s = go.AddComponent<SphereCollider>();
                s.Radius = radius;
                s.IsTrigger = true;
            }
        }).GetComponent<NavMeshAgent>()!;

    /// <summary>How far a disc of the radius at p stays from the nearest wall (negative: overlapping).</summary>
    public static float Clearance(IEnumerable<GameObject> walls, Vector3 p, float radius)
    {
        float best = float.PositiveInfinity;
        foreach (GameObject w in walls)
        {
            Footprint f = Footprint.FromShape(w.GetComponent<Collider>()!.GetWorldShape());
            best = MathF.Min(best, f.SignedDistance(new Vector2(p.X, p.Z)) - radius);
        }
        return best;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
