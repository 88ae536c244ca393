/*
 * Times navigation and physics apart while agents with trigger spheres keep changing their
 * destinations. Run calls Measure once per Mode, and each call builds its own world, arena,
 * player, agents and trigger boxes from the same seed. The Seeker and Circler components drive the
 * movement from inside World.Step. During each step PhaseMarks writes clock stamps into an array
 * it shares with Measure, which has to read them before the next step overwrites them.
 */
using System.Diagnostics;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;

namespace Gloop.Bench;

/// <summary>
/// Physics and navigation per frame in a walled 60 × 60 arena: agents with trigger spheres that
/// set a destination every frame, plus static trigger volumes. Three ways of re-targeting: all
/// agents chase one circling player (as absorbed blobs do), each agent chases its own moving
/// point, or each agent gets a fresh random target every second (staggered). Times the
/// navigation tick and the physics step on their own and prints a markdown table.
/// Options: --frames N (measured, default 600), --agents N (default 200), --triggers N (default 200).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Runs the benchmark; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        int frames = 600, agents = 200, triggers = 200;
        for (int i = 0; i < args.Length; i++)
        {
            // A known option whose value is missing, not a number or not positive fails its "when"
            // clause and falls through to the default case, so the error message names the option
            // itself.
            bool ok = i + 1 < args.Length;
            int value = 0;
            ok = ok && int.TryParse(args[i + 1], out value) && value > 0;
            switch (args[i])
            {
                case "--frames" when ok: frames = value; i++; break;
                case "--agents" when ok: agents = value; i++; break;
                case "--triggers" when ok: triggers = value; i++; break;
                default:
                    Console.Error.WriteLine($"physics: unknown option '{args[i]}' (use --frames N, --agents N, --triggers N with N > 0)");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        Console.WriteLine($"Machine: {Environment.ProcessorCount} logical cores, .NET {Environment.Version}, {Environment.OSVersion}; physics and navigation run on the main thread.");
        Console.WriteLine($"{agents} agents, {triggers} trigger volumes, {frames} measured frames after 300 warm-up frames; times in ms per frame, median (p95).");
        Console.WriteLine();
        Console.WriteLine("| Re-targeting | Navigation | Physics step | Both | Contacts | Searches per frame | Bytes allocated per frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (Mode mode in Enum.GetValues<Mode>())
        {
            Result r = Measure(mode, agents, triggers, frames);
            Console.WriteLine($"| {Describe(mode)} | {r.Nav.Median:F3} ({r.Nav.P95:F3}) | {r.Physics.Median:F3} ({r.Physics.P95:F3}) | {r.Both.Median:F3} ({r.Both.P95:F3}) | {r.Contacts:F0} | {r.Searches:F2} | {r.Bytes:F0} |");
        }
        return 0;
    }

    /// <summary>
    /// Run prints one row per member. A new member also needs its own arm in Describe and in
    /// Seeker.Update, where it would otherwise be treated as FreshTargetEachSecond.
    /// </summary>
    private enum Mode
    {
        FollowPlayer,
        OwnMovingPoint,
        FreshTargetEachSecond,
    }

    private static string Describe(Mode m) => m switch
    {
        Mode.FollowPlayer => "all chase one circling player",
        Mode.OwnMovingPoint => "each chases its own moving point",
        _ => "fresh random target every second",
    };

    private readonly record struct Stat(double Median, double P95);

    /// <summary>
    /// The three stats are in ms; Contacts, Searches and Bytes are averages per frame.
    /// </summary>
    private readonly record struct Result(Stat Nav, Stat Physics, Stat Both, double Contacts, double Searches, double Bytes);

    /// <summary>Sets its agent's destination every frame according to the mode.</summary>
    private sealed class Seeker : Component
    {
        public Mode Mode { get; set; }

        /// <summary>
        /// Must be set before the first update in FollowPlayer mode, which reads it without a null
        /// check; the same holds for Random in FreshTargetEachSecond.
        /// </summary>
        public Transform? Player { get; set; }

        public Vector3 Anchor { get; set; }

        public int Index { get; set; }

        public Random? Random { get; set; }

        /// <summary>
        /// The default value marks "no target yet". A drawn target has a Y of 0.5, so it can never
        /// be mistaken for it.
        /// </summary>
        private Vector3 _fresh;

        protected override void Update()
        {
            NavMeshAgent agent = GetComponent<NavMeshAgent>()!;
            float t = (float)Clock.Time;
            switch (Mode)
            {
                case Mode.FollowPlayer:
                    agent.SetDestination(Player!.Position);
                    break;
                case Mode.OwnMovingPoint:
                    // The target stays within 3 units of the anchor on each axis. Index shifts the
                    // phase, so the agents do not move in step.
                    agent.SetDestination(Anchor + new Vector3(3f * MathF.Cos(t + Index), 0f, 3f * MathF.Sin(t * 0.7f + Index)));
                    break;
                default:
                    // Adding Index spreads the redraws over 60 frames, one second at this step:
                    // agent 7 draws on frames 53, 113 and so on, and 200 agents give three or four
                    // draws a frame.
                    if ((Clock.FrameCount + Index) % 60 == 0 || _fresh == default)
                    {
                        _fresh = new Vector3((float)Random!.NextDouble() * 56f - 28f, 0.5f, (float)Random.NextDouble() * 56f - 28f);
                    }
                    agent.SetDestination(_fresh);
                    break;
            }
        }
    }

    /// <summary>Walks the player round a wide loop.</summary>
    private sealed class Circler : Component
    {
        protected override void Update()
        {
            // At 0.3 radians per second a lap takes about 21 s, and on the 18-unit radius the
            // player covers about 5.4 units per second.
            float t = (float)Clock.Time * 0.3f;
            Vector3 goal = new(18f * MathF.Cos(t), 0f, 18f * MathF.Sin(t));
            // The "with" applies to the position before the subtraction, so both heights are 0 and
            // the move is purely horizontal. It starts from where the player really is, so a
            // shortfall in one frame is added to the next move.
            GetComponent<CharacterController>()!.Move(goal - Transform.Position with { Y = 0f });
        }
    }

    /// <summary>Stopwatch marks at the ends of the frame's phases: update done, navigation done, physics done.</summary>
    private sealed class PhaseMarks(Stopwatch clock, long[] stamps) : IFrameObserver
    {
        public void PhaseDone(World world, FramePhase phase)
        {
            switch (phase)
            {
                case FramePhase.Update: stamps[0] = clock.ElapsedTicks; break;
                // One reading serves as the end of navigation and the start of physics, so
                // anything that runs between this notice and the Physics one counts as physics.
                case FramePhase.Navigation: stamps[1] = stamps[2] = clock.ElapsedTicks; break;
                case FramePhase.Physics: stamps[3] = clock.ElapsedTicks; break;
            }
        }
    }

    private static Result Measure(Mode mode, int agentCount, int triggerCount, int frames)
    {
        var clock = Stopwatch.StartNew();
        var stamps = new long[4];
        var world = new World(new WorldOptions { Observer = new PhaseMarks(clock, stamps) });
        BuildArena(world);
        // The fixed seed gives every mode the same starting positions and trigger boxes, so the
        // rows differ by re-targeting alone.
        var random = new Random(1234);
        GameObject player = world.CreateObject("player", go =>
        {
            go.Transform.Position = new Vector3(18f, 1f, 0f);
            go.AddComponent<CharacterController>();
            SphereCollider s = go.AddComponent<SphereCollider>();
            s.Radius = 0.7f;
            s.IsTrigger = true;
            go.AddComponent<Circler>();
        });
        NavMeshSurface surface = world.CreateObject("surface", go => go.AddComponent<NavMeshSurface>()).GetComponent<NavMeshSurface>()!;
        // Called once the walls stand and before any agent or trigger box exists.
        surface.BuildNavMesh();
        for (int i = 0; i < agentCount; i++)
        {
            Vector3 at = RandomGround(random);
            // A "for" loop has one variable for all its passes, so the lambda captures this copy
            // to keep the agent's own number.
            int index = i;
            world.CreateObject($"agent{i}", go =>
            {
                go.Transform.Position = at;
                NavMeshAgent a = go.AddComponent<NavMeshAgent>();
                a.Radius = 0.4f;
                a.StoppingDistance = 0.5f;
                go.AddComponent<Rigidbody>();
                SphereCollider s = go.AddComponent<SphereCollider>();
                s.Radius = 0.4f;
                s.IsTrigger = true;
                Seeker seeker = go.AddComponent<Seeker>();
                seeker.Mode = mode;
                seeker.Player = player.Transform;
                seeker.Anchor = at;
                seeker.Index = index;
                // A generator per agent, seeded by its index, makes its targets independent of the
                // order in which agents update.
                seeker.Random = new Random(index);
            });
        }
        for (int i = 0; i < triggerCount; i++)
        {
            Vector3 at = RandomGround(random);
            world.CreateObject($"zone{i}", go =>
            {
                go.Transform.Position = at;
                go.AddComponent<BoxCollider>().IsTrigger = true;
            });
        }
        NavigationSystem navigation = world.Navigation;

        // Five simulated seconds pass unmeasured, so first-time costs and the agents' first paths
        // stay out of the figures.
        for (int i = 0; i < 300; i++)
        {
            world.Step(Dt);
        }
        var nav = new double[frames];
        var phys = new double[frames];
        var both = new double[frames];
        double contacts = 0;
        int searchesBefore = TotalSearches(navigation);
        // Read after the arrays are made and the searches are summed, and read again before the
        // second sum, so the bench's own allocations there are not counted.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
            nav[i] = (stamps[1] - stamps[0]) * toMs;
            phys[i] = (stamps[3] - stamps[2]) * toMs;
            // Added frame by frame, so the median of both need not equal the sum of the two
            // medians.
            both[i] = nav[i] + phys[i];
            contacts += world.Physics.ContactCount;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames;
        double searches = (TotalSearches(navigation) - searchesBefore) / (double)frames;
        return new Result(Stats(nav), Stats(phys), Stats(both), contacts / frames, searches, bytes);
    }

    /// <summary>
    /// Sums the counters of all agents; Measure uses only the difference between two calls, which
    /// removes the warm-up searches.
    /// </summary>
    private static int TotalSearches(NavigationSystem navigation)
    {
        int sum = 0;
        foreach (NavMeshAgent a in navigation.Agents)
        {
            sum += a.SearchCount;
        }
        return sum;
    }

    /// <summary>
    /// Sorts a copy. For 600 frames the median is element 300 and the p95 element 570.
    /// </summary>
    private static Stat Stats(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return new Stat(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)]);
    }

    private static Vector3 RandomGround(Random random)
    {
        // Anywhere in the arena; agents that land in a wall step out onto walkable ground.
        return new Vector3((float)random.NextDouble() * 56f - 28f, 0.5f, (float)random.NextDouble() * 56f - 28f);
    }

    private static void BuildArena(World world)
    {
        // Takes a centre, full edge lengths and a yaw in degrees; the floor is made with it too.
        void Wall(Vector3 c, Vector3 size, float yaw = 0f) => world.CreateObject("wall", go =>
        {
            go.Transform.Position = c;
            go.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
            go.AddComponent<BoxCollider>().Size = size;
        });
        // One unit thick and centred at -0.5, so its top lies at height 0. The four walls after it
        // are centred at 30.5 and one unit thick, which puts their inner faces at 30 and leaves 60
        // × 60 inside.
        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(62f, 1f, 62f));
        Wall(new Vector3(0f, 1f, 30.5f), new Vector3(62f, 2f, 1f));
        Wall(new Vector3(0f, 1f, -30.5f), new Vector3(62f, 2f, 1f));
        Wall(new Vector3(30.5f, 1f, 0f), new Vector3(1f, 2f, 62f));
        Wall(new Vector3(-30.5f, 1f, 0f), new Vector3(1f, 2f, 62f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30° place one piece on an inner ring of radius 10 and one on an
            // outer ring of radius 24. The outer ring is turned by 0.26 radians, about 15°, so its
            // pieces stand opposite the gaps of the inner one.
            float a = i * MathF.Tau / 12f;
            // For a = 0 the piece stands at (10, 0), and the 90° yaw turns its 4-unit side along
            // Z, across the radius. The minus sign turns the yaw along with the angle as the ring
            // goes round.
            Wall(new Vector3(10f * MathF.Cos(a), 1f, 10f * MathF.Sin(a)), new Vector3(4f, 2f, 0.5f), -a * MathUtil.Rad2Deg + 90f);
            Wall(new Vector3(24f * MathF.Cos(a + 0.26f), 1f, 24f * MathF.Sin(a + 0.26f)), new Vector3(0.5f, 2f, 6f), -a * MathUtil.Rad2Deg);
        }
    }
}
