using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Tests.Physics;
using static Gloop.Tests.Navigation.NavKit;

namespace Gloop.Tests.Navigation;

/// <summary>
/// The whole layer together: a player steered through a controller and 50 agents walking to
/// their own targets among walls for ten seconds of frames, with every trigger contact checked.
/// </summary>
public class HeadlessArenaTests
{
    private const float AgentRadius = 0.4f;
    private const float Stop = 0.15f;

    /// <summary>Heads for its target every frame, as the game's blobs do.</summary>
    private sealed class Seeker : Component
    {
        public Vector3 Target { get; set; }

        protected override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(Target);
    }

    /// <summary>Walks the controller along a seeded random joystick that changes every second.</summary>
    private sealed class Walker : Component
    {
        private readonly Random _random = new(11);
        private Vector3 _direction;

        protected override void Update()
        {
            if (Clock.FrameCount % 60 == 1)
            {
                float a = (float)(_random.NextDouble() * Math.Tau);
                _direction = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            }
            GetComponent<CharacterController>()!.Move(_direction * 3f * Clock.DeltaTime);
        }
    }

    /// <summary>
    /// Counts, per other collider, how many contacts this object was told of: one per pair of
    /// colliders, so the player's capsule and trigger each count. Fails on a report that no
    /// overlap explains.
    /// </summary>
    private sealed class ContactBook : Component
    {
        public Dictionary<Collider, int> Touching { get; } = [];

        public List<string> Faults { get; set; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            int own = GameObject.Components.Count(c => c is Collider);
            int n = Touching.GetValueOrDefault(other) + 1;
            Touching[other] = n;
            if (n > own)
            {
                Faults.Add($"{GameObject.Name} heard {other.GameObject.Name} enter {n} times at frame {Clock.FrameCount}");
            }
        }

        protected override void OnTriggerExit(Collider other)
        {
            int n = Touching.GetValueOrDefault(other) - 1;
            Touching[other] = n;
            if (n < 0)
            {
                Faults.Add($"{GameObject.Name} heard {other.GameObject.Name} leave without entering at frame {Clock.FrameCount}");
            }
        }
    }

    [Fact]
    public void ControllerAndFiftyAgentsAmongWallsForSixHundredFrames()
    {
        World world = Arena(20f, out List<GameObject> walls);
        walls.Add(PhysicsKit.Wall(world, new Vector3(-6f, 1f, 4f), new Vector3(18f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(8f, 1f, -6f), new Vector3(1f, 2f, 20f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(-8f, 1f, -10f), new Vector3(10f, 2f, 0.6f), yawDegrees: 35f));
        walls.Add(PhysicsKit.Wall(world, new Vector3(10f, 1f, 12f), new Vector3(6f, 2f, 6f), yawDegrees: 20f));
        // A closed pen at (-12, 14) whose inside no agent can reach.
        walls.Add(PhysicsKit.Wall(world, new Vector3(-12f, 1f, 11f), new Vector3(7f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(-12f, 1f, 17f), new Vector3(7f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(-15f, 1f, 14f), new Vector3(1f, 2f, 7f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(-9f, 1f, 14f), new Vector3(1f, 2f, 7f)));
        NavMeshSurface surface = Build(world, agentRadius: 0.5f);
        NavGrid grid = surface.Data!.Grid;
        var faults = new List<string>();

        GameObject player = world.CreateObject("player", go =>
        {
            go.Transform.Position = new Vector3(0f, 1f, -2f);
            go.AddComponent<CharacterController>();
            SphereCollider trigger = go.AddComponent<SphereCollider>();
            trigger.Radius = 0.7f;
            trigger.IsTrigger = true;
            go.AddComponent<ContactBook>().Faults = faults;
            go.AddComponent<Walker>();
        });

        var random = new Random(21);
        var targets = new List<Vector3>();
        var reachable = new List<bool>();
        Vector2 RandomPoint() => new((float)random.NextDouble() * 38f - 19f, (float)random.NextDouble() * 38f - 19f);
        bool FarFromOthers(Vector2 p) => targets.All(t => Vector2.Distance(new Vector2(t.X, t.Z), p) > 1.5f);
        while (targets.Count < 45)
        {
            Vector2 p = RandomPoint();
            int cell = grid.CellOf(p);
            // Targets keep out of doorways, where an agent parked on its target would plug the way for the rest.
            bool open = Clearance(walls, new Vector3(p.X, 0f, p.Y), 0f) > 1.5f;
            if (open && grid.IsWalkablePoint(p) && grid.Region(cell) == grid.Region(grid.CellOf(Vector2.Zero)) && FarFromOthers(p))
            {
                targets.Add(new Vector3(p.X, 0.5f, p.Y));
                reachable.Add(true);
            }
        }
        // Five targets spread around the pen's inside: each maps to its own nearest reachable point.
        foreach (Vector2 p in (Vector2[])[new(-14f, 14f), new(-10f, 14f), new(-12f, 12f), new(-12f, 16f), new(-13.5f, 12.5f)])
        {
            targets.Add(new Vector3(p.X, 0.5f, p.Y));
            reachable.Add(false);
        }

        var agents = new List<NavMeshAgent>();
        var trackedColliders = new List<Collider>(player.GetComponent<CharacterController>() is { } c0 ? [c0, player.GetComponent<SphereCollider>()!] : []);
        for (int i = 0; i < 50; i++)
        {
            Vector2 start;
            do
            {
                start = RandomPoint();
            }
            // Starts within 20 units of the target keep the walks (detours included) to what ten seconds allow.
            while (!grid.IsWalkablePoint(start) || grid.Region(grid.CellOf(start)) != grid.Region(grid.CellOf(Vector2.Zero))
                || Vector2.Distance(start, new Vector2(targets[i].X, targets[i].Z)) > 20f);
            NavMeshAgent agent = Agent(world, $"agent{i}", new Vector3(start.X, 0.5f, start.Y), AgentRadius, Stop, withTrigger: true);
            agent.Speed = 6f; // the longest walks here are about 45 units: ten seconds leave room for detours
            agent.GameObject.AddComponent<Seeker>().Target = targets[i];
            agent.GameObject.AddComponent<ContactBook>().Faults = faults;
            agents.Add(agent);
            trackedColliders.Add(agent.GetComponent<SphereCollider>()!);
        }

        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(Dt);
            Assert.True(Clearance(walls, player.Transform.Position, 0.5f) >= -1e-3f, $"player inside a wall at frame {frame}");
            foreach (NavMeshAgent a in agents)
            {
                Assert.True(Clearance(walls, a.Transform.Position, AgentRadius) >= -1e-3f, $"{a.GameObject.Name} inside a wall at frame {frame}");
            }
            if (frame % 10 == 0 || frame > 590)
            {
                CheckContacts(trackedColliders, frame, faults);
            }
        }

        Assert.Empty(faults);
        for (int i = 0; i < agents.Count; i++)
        {
            NavMeshAgent a = agents[i];
            Vector3 goal = reachable[i] ? targets[i] : a.PathEndPosition;
            Assert.Equal(reachable[i] ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, a.PathStatus);
            Assert.True(FlatDistance(a.Transform.Position, goal) <= Stop + 1e-3f, $"agent{i} ended {FlatDistance(a.Transform.Position, goal)} from its goal {goal}");
            if (!reachable[i])
            {
                Assert.True(FlatDistance(goal, new Vector3(-12f, 0f, 14f)) < 5.5f, $"agent{i} settled at {goal}, far from the pen");
            }
        }
    }

    /// <summary>What each object was told about its contacts matches the shapes' real overlaps.</summary>
    private static void CheckContacts(List<Collider> colliders, int frame, List<string> faults)
    {
        foreach (Collider b in colliders)
        {
            foreach (GameObject obj in colliders.Select(c => c.GameObject).Distinct())
            {
                if (ReferenceEquals(obj, b.GameObject))
                {
                    continue;
                }
                int expected = obj.Components.OfType<Collider>().Count(own => (own.IsTrigger || b.IsTrigger) && ShapeQueries.Overlaps(own.GetWorldShape(), b.GetWorldShape()));
                int told = obj.GetComponent<ContactBook>()!.Touching.GetValueOrDefault(b);
                if (expected != told)
                {
                    faults.Add($"frame {frame}: {obj.Name} was told of {told} contacts with {b.GameObject.Name}, but there are {expected}");
                }
            }
        }
    }
}
