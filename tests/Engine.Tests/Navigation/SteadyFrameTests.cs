using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Tests.Physics;
using static Gloop.Tests.Navigation.NavKit;

namespace Gloop.Tests.Navigation;

public class SteadyFrameTests
{
    /// <summary>Follows a target that circles the arena, re-targeting every frame like a chasing blob.</summary>
    private sealed class Chaser : Component
    {
        /// <summary>
        /// Must be set before the first frame, as Update reads it without a check.
        /// </summary>
        public Transform? Target { get; set; }

        protected override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(Target!.Position);
    }

    private sealed class Circler : Component
    {
        protected override void Update()
        {
            float t = (float)Clock.Time * 0.5f;
            // Moves by the difference between the wanted point and the present one, so errors
            // don't add up. The with expression binds before the minus: the position's Y is zeroed
            // first, which leaves no vertical move.
            GetComponent<CharacterController>()!.Move(new Vector3(6f * MathF.Cos(t), 0f, 6f * MathF.Sin(t)) - Transform.Position with { Y = 0f });
        }
    }

    [Fact]
    public void PhysicsAndNavigationAllocateNothingInSteadyFramesOfACrowdFollowingAMovingTarget()
    {
        World world = Arena(15f, out _);
        PhysicsKit.Wall(world, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 6f));
        Build(world);
        GameObject player = world.CreateObject("player", go =>
        {
            go.Transform.Position = new Vector3(6f, 1f, 0f);
            go.AddComponent<CharacterController>();
            SphereCollider s = go.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            go.AddComponent<Circler>();
        });
        var random = new Random(9);
        for (int i = 0; i < 60; i++)
        {
            NavMeshAgent a = Agent(world, $"a{i}", new Vector3((float)random.NextDouble() * 24f - 12f, 0.5f, (float)random.NextDouble() * 24f - 12f), 0.4f, 0.5f, withTrigger: true);
            a.GameObject.AddComponent<Chaser>().Target = player.Transform;
        }
        for (int i = 0; i < 60; i++)
        {
            var centre = new Vector3((float)random.NextDouble() * 28f - 14f, 0.5f, (float)random.NextDouble() * 28f - 14f);
            world.CreateObject($"zone{i}", go =>
            {
                go.Transform.Position = centre;
                go.AddComponent<BoxCollider>().IsTrigger = true;
            });
        }
        HeadlessRunner.Run(world, 240, Dt);

        PhysicsWorld physics = world.Physics;
        NavigationSystem navigation = world.Navigation;
        int tick = 0;
        void Frames(int count)
        {
            CharacterController controller = player.GetComponent<CharacterController>()!;
            for (int frame = 0; frame < count; frame++)
            {
                // The player keeps circling, so agents keep re-planning and contacts keep changing.
                float t = tick++ * Dt * 0.5f;
                controller.Move(new Vector3(6f * MathF.Cos(t), 0f, 6f * MathF.Sin(t)) - player.Transform.Position with { Y = 0f });
                for (int i = 0; i < navigation.Agents.Count; i++)
                {
                    navigation.Agents[i].SetDestination(player.Transform.Position);
                }
                navigation.Step(Dt);
                physics.Step();
            }
        }
        // A full lap of the target (about 750 frames): the crowd has been everywhere it goes and
        // every buffer has reached its size; the contacts' high-water mark is reached on the way.
        Frames(760);
        var start = new Vector3[navigation.Agents.Count];
        for (int i = 0; i < start.Length; i++)
        {
            start[i] = navigation.Agents[i].Transform.Position;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(physics.ContactCount > 0, "the scene should keep some contacts going");
        // The crowd really moves with its target (the target walks 12 units in these frames): a
        // crowd that stopped itself would stand still here, as this one once did.
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < start.Length; i++)
        {
            Vector3 p = navigation.Agents[i].Transform.Position;
            Assert.True(FlatDistance(p, start[i]) > 2f, $"agent {i} walked only {FlatDistance(p, start[i])} in four seconds");
            nearest = MathF.Min(nearest, FlatDistance(p, player.Transform.Position));
        }
        Assert.True(nearest < 1.5f, $"the nearest agent trails {nearest} behind the target");
    }
}
