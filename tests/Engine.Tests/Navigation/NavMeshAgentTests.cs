/*
 * Runs navigation agents through small headless scenes and checks where they end up, how close
 * they come to walls and each other, and how often they search for a path. Each test makes its own
 * world with NavKit's arena, adds walls before building the surface, then alternates setting
 * destinations with stepping the world by Dt. Most tests repeat the destination every frame, so
 * they also cover agents whose target is set again mid-walk. One test builds the surface only
 * after the agent has already been given a destination.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Navigation;
using Gloop.Tests.Physics;
using static Gloop.Tests.Navigation.NavKit;

namespace Gloop.Tests.Navigation;

/// <summary>
/// Frames last 1/60 second, so 600 of them are ten seconds. Wall clearance and FlatDistance use
/// only x and z, so height has no influence on them; the 1e-3 in the limits is slack for rounding.
/// </summary>
public class NavMeshAgentTests
{
    /// <summary>
    /// The wall covers x from -10 to 6 and the floor ends at x = 10, which leaves a gap 4 wide.
    /// Start and target face each other across the wall at x = -5, so the agent has to walk out to
    /// the gap and back.
    /// </summary>
    [Fact]
    public void AnAgentWalksAroundAWallToItsTargetWithoutTouchingItAndStopsThere()
    {
        World world = Arena(10f, out List<GameObject> walls);
        // A wall across the middle with a gap only at the +x end.
        walls.Add(PhysicsKit.Wall(world, new Vector3(-2f, 1f, 0f), new Vector3(16f, 2f, 1f)));
        Build(world);
        NavMeshAgent agent = Agent(world, "agent", new Vector3(-5f, 0.5f, -5f), stoppingDistance: 0.2f);
        Vector3 target = new(-5f, 0.5f, 5f);
        float worst = float.PositiveInfinity;
        bool crossedGap = false;

        for (int frame = 0; frame < 900; frame++)
        {
            agent.SetDestination(target);
            world.Step(Dt);
            Vector3 p = agent.Transform.Position;
            // Keeps the smallest clearance of the whole walk, because a check of the final
            // position alone would miss a corner cut on the way.
            worst = MathF.Min(worst, Clearance(walls, p, 0.5f));
            crossedGap |= MathF.Abs(p.Z) < 0.5f && p.X > 6f;
        }

        Assert.True(crossedGap, "the agent should go through the gap at +x");
        Assert.True(worst >= -1e-3f, $"came within {worst} of a wall");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.InRange(FlatDistance(agent.Transform.Position, target), 0f, 0.2f + 1e-3f);
        Assert.Equal(0.5f, agent.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Walking the 2 × 15-odd units around the wall at 3.5 units per second needs a few seconds.
        Assert.InRange(agent.RemainingDistance, 0f, 0.2f + 1e-3f);
    }

    [Fact]
    public void AnUnreachableTargetSendsTheAgentToTheNearestReachablePoint()
    {
        World world = Arena(10f, out List<GameObject> walls);
        // A closed 4 × 4 pen around (5, 5): its inside is ground no agent outside can reach.
        walls.Add(PhysicsKit.Wall(world, new Vector3(5f, 1f, 3f), new Vector3(5f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(5f, 1f, 7f), new Vector3(5f, 2f, 1f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(3f, 1f, 5f), new Vector3(1f, 2f, 5f)));
        walls.Add(PhysicsKit.Wall(world, new Vector3(7f, 1f, 5f), new Vector3(1f, 2f, 5f)));
        Build(world);
        NavMeshAgent agent = Agent(world, "agent", new Vector3(-5f, 0f, -5f));
        // Off the pen's centre so that one side is clearly nearest. Ground for a radius of 0.5
        // ends at z = 2 in the south, 2.5 away, against 3 to the west and east (x = 2 and 8) and
        // 3.5 to the north (z = 8). From z = 5 south, west and east would tie at 3.
        Vector3 inside = new(5f, 0f, 4.5f);

        for (int frame = 0; frame < 600; frame++)
        {
            agent.SetDestination(inside);
            world.Step(Dt);
        }

        // The nearest reachable ground is just outside the pen's south wall (face at z = 2.5, minus the radius).
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Vector3 p = agent.Transform.Position;
        Assert.InRange(p.X, 4.5f, 5.5f);
        Assert.InRange(p.Z, 1.5f, 2.0f);
        Assert.True(Clearance(walls, p, 0.5f) >= -1e-3f);
        Assert.InRange(FlatDistance(p, agent.PathEndPosition), 0f, 0.1f + 1e-3f);
    }

    [Fact]
    public void SettingTheSameOrANearbyTargetEveryFrameSearchesRarely()
    {
        World world = Arena(15f, out List<GameObject> walls);
        walls.Add(PhysicsKit.Wall(world, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 16f)));
        Build(world);
        NavMeshAgent agent = Agent(world, "agent", new Vector3(-8f, 0f, 0f), stoppingDistance: 0.5f);
        Vector3 target = new(8f, 0f, 0f);

        for (int frame = 0; frame < 120; frame++)
        {
            agent.SetDestination(target);
            world.Step(Dt);
        }
        // The wall blocks the straight line, so a path is needed, yet 120 calls with an equal
        // target may cost only the first search.
        Assert.Equal(1, agent.Path.Searches);

        // A target gliding 1.2 units per second along open ground for two seconds.
        for (int frame = 0; frame < 120; frame++)
        {
            agent.SetDestination(target + new Vector3(0f, 0f, frame * 0.02f));
            world.Step(Dt);
        }
        // The target differs in every frame and ends 2.38 units from where it began (119 × 0.02),
        // so a search per change would give a count far above 4.
        Assert.InRange(agent.Path.Searches, 1, 4);
    }

    [Fact]
    public void ACrowdGathersAroundItsTargetAndComesAfterItEachTimeItWalksOnWithoutOverlapOrJitter()
    {
        World world = Arena(12f, out _);
        Build(world);
        var crowd = new List<NavMeshAgent>();
        // The fixed seed gives the same starting places in each run.
        var random = new Random(3);
        for (int i = 0; i < 24; i++)
        {
            var start = new Vector3((float)random.NextDouble() * 20f - 10f, 0f, (float)random.NextDouble() * 20f - 10f);
            crowd.Add(Agent(world, $"a{i}", start, radius: 0.4f, stoppingDistance: 0.3f));
        }
        // The target stands, then walks at 3 units a second to the next stop and stands again:
        // a crowd gathered round it must set off after it every time.
        Vector3[] stops = [new(2f, 0f, 1f), new(-6f, 0f, -5f), new(7f, 0f, 6f), new(6f, 0f, 2f)];
        Vector3 target = stops[0];
        var before = new Vector3[crowd.Count];
        for (int leg = 0; leg < stops.Length; leg++)
        {
            // Frames needed to cover the leg at 3 units per second: stops 0 and 1 are 10 units
            // apart, so about 200 frames. The first leg has no walk, and each leg then stands
            // still for 600 frames.
            int walk = leg == 0 ? 0 : (int)MathF.Ceiling(Vector3.Distance(stops[leg - 1], stops[leg]) / 3f / Dt);
            for (int frame = 0; frame < walk + 600; frame++)
            {
                target = leg == 0 ? stops[0] : Vector3.Lerp(stops[leg - 1], stops[leg], MathF.Min(1f, frame / (float)Math.Max(1, walk)));
                // Taken before the step with 60 frames of the leg left, so the comparison after
                // the loop spans exactly one second, long after the target stopped.
                if (frame == walk + 540)
                {
                    for (int i = 0; i < crowd.Count; i++)
                    {
                        before[i] = crowd[i].Transform.Position;
                    }
                }
                foreach (NavMeshAgent a in crowd)
                {
                    a.SetDestination(target);
                }
                world.Step(Dt);
            }
            for (int i = 0; i < crowd.Count; i++)
            {
                Vector3 p = crowd[i].Transform.Position;
                Assert.True(Vector3.Distance(before[i], p) < 1e-3f, $"stop {leg}: a{i} still moves in the last second");
                // 24 discs of radius 0.4 pack within about 3 units of the centre.
                Assert.True(FlatDistance(p, target) < 3.5f, $"stop {leg}: a{i} stayed {FlatDistance(p, target)} away");
                for (int j = i + 1; j < crowd.Count; j++)
                {
                    float d = FlatDistance(p, crowd[j].Transform.Position);
                    // Touching discs are 0.8 apart; the limit of 0.72 lets a pair press into each
                    // other by a tenth.
                    Assert.True(d > 0.8f * 0.9f, $"stop {leg}: a{i} and a{j} overlap: {d} apart");
                }
            }
        }
    }

    /// <summary>
    /// The target shifts by about 1.12 × move. With 0.9 that is only about 1 unit, less than the
    /// 1.88 the final check allows for three agents, so that case mainly proves that they settle
    /// again.
    /// </summary>
    [Theory]
    [InlineData(2, 4f)]
    [InlineData(3, 4f)]
    [InlineData(3, 0.9f)]
    [InlineData(6, 5f)]
    public void AgentsThatStoppedEachOtherRoundATargetSetOffWhenItMoves(int count, float move)
    {
        // A few agents gathered touching each other round a target, as carried blobs gather
        // round a player who stands still; then the target moves on and stands again.
        World world = Arena(8f, out _);
        Build(world);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            // Neighbours start about 0.76 apart, just under the 0.8 at which their discs touch.
            agents.Add(Agent(world, $"a{i}", new Vector3(-2f + 0.3f * i, 0f, 2f - 0.7f * i), radius: 0.4f, stoppingDistance: 0.2f));
        }
        var target = new Vector3(-3f, 0f, 0f);
        for (int frame = 0; frame < 300; frame++)
        {
            agents.ForEach(a => a.SetDestination(target));
            world.Step(Dt);
        }
        // All must be at rest before the target moves, including those held short of it by a
        // neighbour; otherwise the second half would not test setting off from a standstill.
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));

        target += new Vector3(move, 0f, -move * 0.5f);
        for (int frame = 0; frame < 180; frame++)
        {
            agents.ForEach(a => a.SetDestination(target));
            world.Step(Dt);
        }
        // Gathered again within three seconds: each touches the target or a neighbour nearer to it.
        float packed = 0.2f + 0.8f * 1.05f * MathF.Ceiling(MathF.Sqrt(count));
        Assert.All(agents, a => Assert.True(FlatDistance(a.Transform.Position, target) <= packed, $"{a.GameObject.Name} stayed {FlatDistance(a.Transform.Position, target)} from the target"));
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
    }

    /// <summary>
    /// Contact is at 0.5, so coming from -x the back agent meets the front one at about x = -0.5,
    /// still 0.95 from its point. With StopsInCrowd it stays there, hence more than 0.5; without
    /// it, it goes round and can stand at x = 0.5, only 0.05 from its point.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnAgentBoundForAPointOfItsOwnGoesRoundAStoppedAgentWhosePointIsWithinATouch(bool stopsInCrowd, bool reaches)
    {
        // Two links of a chain at a sharp bend: their points 0.45 apart, less than the agents'
        // contact. The front one stands on its point; the one behind comes from the far side.
        World world = Arena(6f, out _);
        Build(world, agentRadius: 0.25f);
        var frontPoint = new Vector3(0f, 0f, 0f);
        var backPoint = new Vector3(0.45f, 0f, 0f);
        NavMeshAgent front = Agent(world, "front", frontPoint, radius: 0.25f, stoppingDistance: 0.2f);
        NavMeshAgent back = Agent(world, "back", new Vector3(-3f, 0f, 0f), radius: 0.25f, stoppingDistance: 0.2f);
        back.StopsInCrowd = stopsInCrowd;
        for (int frame = 0; frame < 180; frame++)
        {
            front.SetDestination(frontPoint);
            back.SetDestination(backPoint);
            world.Step(Dt);
        }
        float left = FlatDistance(back.Transform.Position, backPoint);
        Assert.True(reaches ? left <= 0.25f : left > 0.5f, $"the back agent stands {left} from its point");
    }

    [Fact]
    public void AgentsOffTheGroundStepOntoItAndWithoutASurfaceTheyWaitWithAWarning()
    {
        World world = Arena(6f, out List<GameObject> walls);
        walls.Add(PhysicsKit.Wall(world, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)));
        using var log = new LogCapture();
        NavMeshAgent agent = Agent(world, "early", new Vector3(0.2f, 0f, 0.1f)); // inside the block
        // Returns false without a surface, but the destination is kept: it is not set again below,
        // and the agent still walks to it once the surface exists.
        Assert.False(agent.SetDestination(new Vector3(-4f, 0f, -4f)));
        world.Step(Dt);
        Assert.True(log.Contains(LogLevel.Warning, "NavMeshAgent on 'early': no navigation surface"));
        Assert.Equal(new Vector3(0.2f, 0f, 0.1f), agent.Transform.Position);
        Assert.False(agent.IsOnNavMesh);

        Build(world);
        world.Step(Dt);
        Assert.True(agent.IsOnNavMesh);
        // A single step after the build has to move the agent out of the block, which covers -1 to
        // 1 in x and z, with its full radius clear of it.
        Assert.True(Clearance(walls, agent.Transform.Position, 0.5f) >= -1e-3f);
        for (int frame = 0; frame < 300; frame++)
        {
            world.Step(Dt);
        }
        Assert.InRange(FlatDistance(agent.Transform.Position, new Vector3(-4f, 0f, -4f)), 0f, 0.11f);
    }

    [Fact]
    public void PausedFramesAndStoppedOrHiddenAgentsDoNotMove()
    {
        World world = Arena(6f, out _);
        Build(world);
        NavMeshAgent a = Agent(world, "a", new Vector3(-3f, 0f, 0f));
        NavMeshAgent b = Agent(world, "b", new Vector3(-3f, 0f, 3f));
        a.SetDestination(new Vector3(3f, 0f, 0f));
        b.SetDestination(new Vector3(3f, 0f, 3f));
        b.IsStopped = true;
        world.Clock.TimeScale = 0f;
        HeadlessRunner.Run(world, 30, Dt);
        // Only the time scale holds this agent back, as it has a destination and is not stopped;
        // the comparison is exact because no movement at all is allowed.
        Assert.Equal(-3f, a.Transform.Position.X);

        world.Clock.TimeScale = 1f;
        HeadlessRunner.Run(world, 30, Dt);
        Assert.True(a.Transform.Position.X > -2.5f);
        Assert.Equal(-3f, b.Transform.Position.X);

        a.GameObject.SetActive(false);
        // The agent is still on its way here: half a second at 3.5 units per second covers at most
        // 1.75 of the 6 units, so standing still afterwards cannot be mistaken for arrival.
        float x = a.Transform.Position.X;
        HeadlessRunner.Run(world, 30, Dt);
        Assert.Equal(x, a.Transform.Position.X);
    }
}
