using System.Numerics;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// One navigation tick over all agents, in phases so the result does not depend on agent order:
/// plan and steer each agent from where it stands, then avoid and separate using the positions
/// every agent had at the start of the tick, then move each agent, never off walkable cells.
/// Buffers are kept between ticks; a steady tick allocates nothing.
/// </summary>
internal sealed class CrowdStep
{
    private const int MaxNeighbours = 16;

    /// <summary>Seconds an agent goes round stopped neighbours nearer to its end before it stops where it is.</summary>
    private const float GoRoundSeconds = 0.5f;

    private readonly AgentHash _hash = new();
    private int _tick;
    private NavMeshAgent[] _agent = [];
    private Vector2[] _pos = [];
    private Vector2[] _desired = [];
    private Vector2[] _next = [];
    private Vector2[] _velocity = [];
    private Vector2[] _end = [];
    private float[] _radius = [];
    private bool[] _arrived = [];
    private bool[] _wasArrived = [];
    private bool[] _atEnd = [];
    private bool[] _wasAtEnd = [];
    private bool[] _moving = [];
    private int[] _neighbours = [];
    private int[] _neighbourCount = [];

    public void Run(NavigationSystem system, float dt)
    {
        List<NavMeshAgent> agents = system.AgentList;
        Ensure(agents.Count);
        if (dt <= 0f)
        {
            return; // paused: agents hold still and keep their requests
        }
        _tick++;
        int n = 0;
        float reach = 0f;
        foreach (NavMeshAgent a in agents)
        {
            if (Prepare(system, a, n))
            {
                reach = MathF.Max(reach, 2f * _radius[n]);
                n++;
            }
        }
        if (n == 0)
        {
            return;
        }
        _hash.Build(_pos.AsSpan(0, n), reach * 1.25f + 1e-3f);
        Span<int> found = stackalloc int[64];
        for (int i = 0; i < n; i++)
        {
            FindNeighbours(i, found);
        }
        for (int i = 0; i < n; i++)
        {
            Steer(i, dt);
        }
        for (int i = 0; i < n; i++)
        {
            Finish(i, dt);
        }
        Array.Clear(_agent, 0, n);
    }

    /// <summary>Reads agent i's state, plans a pending target and works out where it wants to go.</summary>
    private bool Prepare(NavigationSystem system, NavMeshAgent a, int i)
    {
        Vector3 world = a.Transform.Position;
        var p = new Vector2(world.X, world.Z);
        if (a.Surface is null || a.SurfaceVersion != system.Version)
        {
            a.Surface = system.SurfaceAt(p);
            a.SurfaceVersion = system.Version;
            a.Replan();
        }
        NavSurfaceData? surface = a.Surface;
        if (surface is null || surface.Grid.WalkableCount == 0)
        {
            a.IsOnNavMesh = false;
            a.Velocity = Vector3.Zero;
            return false;
        }
        NavGrid grid = surface.Grid;
        if (!grid.IsWalkablePoint(p))
        {
            // Off walkable ground (placed there, or the grid was rebuilt): step onto the nearest cell.
            p = grid.CellCenter(grid.NearestWalkable(p));
            a.Transform.Position = new Vector3(p.X, world.Y, p.Y);
        }
        a.IsOnNavMesh = true;
        if (a.PathPending)
        {
            a.ClearPending();
            if (!a.Path.Retarget(surface, p, a.RequestedTarget))
            {
                a.Path.Clear();
            }
        }
        _agent[i] = a;
        _pos[i] = p;
        _radius[i] = MathF.Max(0f, a.Radius);
        _velocity[i] = new Vector2(a.Velocity.X, a.Velocity.Z);
        _wasArrived[i] = a.Arrived;
        _wasAtEnd[i] = a.ArrivedAtEnd;
        _desired[i] = Vector2.Zero;
        _moving[i] = false;
        _arrived[i] = false;
        _atEnd[i] = false;
        _end[i] = a.Path.HasPath ? a.Path.End : p;
        if (!a.Path.HasPath || a.IsStopped)
        {
            a.RemainingDistance = 0f;
            return true;
        }
        // Looking past the next corner, and checking the corner is still in sight, each cost a
        // line test; every agent does each once every four ticks, on staggered ticks.
        int phase = (_tick + i) & 3;
        a.Path.Advance(grid, p, lookAhead: phase == 0);
        if (phase == 2 && !GridLine.Clear(grid, p, a.Path.Steer))
        {
            // Pushed off the path's line by other agents: plan again from here.
            a.Path.Clear();
            if (!a.Path.Retarget(surface, p, a.RequestedTarget))
            {
                a.RemainingDistance = 0f;
                return true;
            }
        }
        float remaining = a.Path.Remaining(p);
        a.RemainingDistance = remaining;
        if (remaining <= a.StoppingDistance + 1e-4f)
        {
            _arrived[i] = true;
            _atEnd[i] = true;
            return true;
        }
        float speed = MathF.Max(0f, a.Speed);
        if (a.AutoBraking)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * (remaining - a.StoppingDistance)));
        }
        Vector2 to = a.Path.Steer - p;
        float len = to.Length();
        _desired[i] = len > 1e-6f ? to / len * speed : Vector2.Zero;
        _moving[i] = true;
        return true;
    }

    private void FindNeighbours(int i, Span<int> found)
    {
        int count = _hash.Query(_pos[i], found);
        int kept = 0;
        int baseIndex = i * MaxNeighbours;
        for (int k = 0; k < count && kept < MaxNeighbours; k++)
        {
            int j = found[k];
            if (j == i)
            {
                continue;
            }
            float reach = (_radius[i] + _radius[j]) * 1.25f;
            if (Vector2.DistanceSquared(_pos[i], _pos[j]) <= reach * reach)
            {
                _neighbours[baseIndex + kept++] = j;
            }
        }
        _neighbourCount[i] = kept;
    }

    /// <summary>Crowd stop, then avoidance: the part of the wish that closes in on a near neighbour turns into a sidestep.</summary>
    private void Steer(int i, float dt)
    {
        NavMeshAgent a = _agent[i];
        NavGrid grid = a.Surface!.Grid;
        Vector2 wish = _desired[i];
        int baseIndex = i * MaxNeighbours;
        if (!a.StopsInCrowd)
        {
            a.GoingRound = 0f;
        }
        else if (_moving[i] && StopsBehind(i, grid, dt))
        {
            _arrived[i] = true;
        }
        for (int k = 0; k < _neighbourCount[i] && _moving[i] && !_arrived[i]; k++)
        {
            int j = _neighbours[baseIndex + k];
            Vector2 d = _pos[j] - _pos[i];
            float dist = d.Length();
            float contact = _radius[i] + _radius[j];
            if (dist <= 1e-6f)
            {
                continue;
            }
            Vector2 dir = d / dist;
            Vector2 closing = wish - (_wasArrived[j] ? Vector2.Zero : _velocity[j]);
            float approach = Vector2.Dot(closing, dir);
            if (approach > 0f)
            {
                float weight = Math.Clamp((contact * 1.25f - dist) / (contact * 0.25f), 0f, 1f);
                // Turn the closing part into a sidestep, so a head-on meeting goes round instead of
                // stalling; both parties of a meeting step to their own right.
                float cross = dir.X * wish.Y - dir.Y * wish.X;
                Vector2 side = cross > 1e-6f ? new Vector2(-dir.Y, dir.X) : new Vector2(dir.Y, -dir.X);
                if (!grid.IsWalkablePoint(_pos[i] + side * _radius[i]))
                {
                    side = -side; // that side is a wall: go round the other way
                }
                wish += (side - dir) * approach * weight;
            }
        }
        if (_arrived[i])
        {
            _moving[i] = false;
            _velocity[i] = Vector2.Zero;
            _next[i] = _pos[i];
            return;
        }
        Vector2 v = _moving[i] ? ToVector2(MathUtil.MoveTowards(ToVector3(_velocity[i]), ToVector3(wish), MathF.Max(0f, a.Acceleration) * dt)) : Vector2.Zero;
        Vector2 step = v * dt;
        if (_moving[i] && a.Path.OnLastLeg)
        {
            float left = Vector2.Distance(_pos[i], a.Path.Steer);
            if (step.LengthSquared() >= left * left && Vector2.Dot(step, a.Path.Steer - _pos[i]) > 0f)
            {
                step = a.Path.Steer - _pos[i]; // land on the end instead of overshooting it
            }
        }
        _velocity[i] = v;
        _next[i] = _pos[i] + step;
    }

    /// <summary>
    /// The crowd stop: agent i stops against stopped neighbours bound for the same place and
    /// nearer to it when one of them stopped at the end itself, when it is wedged between two of
    /// them, when walls on both sides leave no way round the one it touches, or when it has gone
    /// round such neighbours for <see cref="GoRoundSeconds"/> without finding a place nearer.
    /// Until then it goes round them (the avoidance's sidestep), so a crowd arriving in single
    /// file packs round its target instead of queueing behind the first to arrive.
    /// </summary>
    private bool StopsBehind(int i, NavGrid grid, float dt)
    {
        NavMeshAgent a = _agent[i];
        int baseIndex = i * MaxNeighbours;
        int touching = 0;
        bool near = false, stop = false;
        for (int k = 0; k < _neighbourCount[i] && !stop; k++)
        {
            int j = _neighbours[baseIndex + k];
            Vector2 d = _pos[j] - _pos[i];
            float dist = d.Length();
            float contact = _radius[i] + _radius[j];
            if (!_wasArrived[j] || dist <= 1e-6f || Vector2.Distance(_end[i], _end[j]) > contact || !Nearer(j, i))
            {
                continue;
            }
            near = true; // within the neighbours' reach: going round it
            if (dist > contact * 1.05f + 1e-3f)
            {
                continue;
            }
            var side = new Vector2(-d.Y, d.X) / dist * _radius[i];
            stop = _wasAtEnd[j] || ++touching >= 2 || (!grid.IsWalkablePoint(_pos[i] + side) && !grid.IsWalkablePoint(_pos[i] - side));
        }
        a.GoingRound = near ? a.GoingRound + dt : 0f;
        return stop || a.GoingRound >= GoRoundSeconds;
    }

    /// <summary>
    /// Whether agent j stands nearer than agent i to the place both are bound for (the middle of
    /// their ends). Only such a neighbour stops i: every chain of agents stopped one behind the
    /// other then leads to one that stopped at its own end, and agents that stopped each other
    /// can never hold each other once that end moves on. (Counting any stopped neighbour kept a
    /// crowd that had gathered around a target standing for good when the target walked away:
    /// each saw the others stopped and stopped again.)
    /// </summary>
    private bool Nearer(int j, int i)
    {
        Vector2 end = (_end[i] + _end[j]) * 0.5f;
        return Vector2.DistanceSquared(_pos[j], end) < Vector2.DistanceSquared(_pos[i], end) - 1e-6f;
    }

    /// <summary>Separates overlapping agents (stopped agents give way to none), then moves agent i over walkable ground.</summary>
    private void Finish(int i, float dt)
    {
        NavMeshAgent a = _agent[i];
        Vector2 push = Vector2.Zero;
        int baseIndex = i * MaxNeighbours;
        for (int k = 0; k < _neighbourCount[i]; k++)
        {
            int j = _neighbours[baseIndex + k];
            float share = _arrived[i] == _arrived[j] ? 0.5f : _arrived[i] ? 0f : 1f;
            if (share == 0f)
            {
                continue;
            }
            Vector2 d = _next[i] - _next[j];
            float dist = d.Length();
            float overlap = _radius[i] + _radius[j] - dist;
            if (overlap <= 1e-4f)
            {
                continue;
            }
            // Agents on the same spot part along a direction fixed by their order.
            Vector2 dir = dist > 1e-6f ? d / dist : (i < j ? -Vector2.UnitX : Vector2.UnitX);
            push += dir * overlap * share * 0.5f;
        }
        NavGrid grid = a.Surface!.Grid;
        Vector2 target = _next[i] + push;
        Vector2 final = target == _pos[i] ? _pos[i] : GridLine.ClampMove(grid, _pos[i], target);
        Vector2 moved = final - _pos[i];
        if (moved != Vector2.Zero)
        {
            Vector3 world = a.Transform.Position;
            a.Transform.Position = new Vector3(final.X, world.Y, final.Y);
        }
        a.Arrived = _arrived[i];
        a.ArrivedAtEnd = _atEnd[i];
        a.Velocity = _arrived[i] || !_moving[i] ? Vector3.Zero : new Vector3(moved.X, 0f, moved.Y) / dt;
        if (a.UpdateRotation && _moving[i] && moved.LengthSquared() > 1e-10f)
        {
            Turn(a, moved, dt);
        }
    }

    private static void Turn(NavMeshAgent a, Vector2 motion, float dt)
    {
        Quaternion current = a.Transform.Rotation;
        Quaternion goal = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(motion.X, motion.Y));
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, goal)));
        float angle = 2f * MathF.Acos(dot);
        float maxStep = MathF.Max(0f, a.AngularSpeed) * MathUtil.Deg2Rad * dt;
        a.Transform.Rotation = angle <= maxStep || angle < 1e-5f ? goal : Quaternion.Slerp(current, goal, maxStep / angle);
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, 0f, v.Y);

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Z);

    private void Ensure(int n)
    {
        if (_pos.Length >= n)
        {
            return;
        }
        int cap = Math.Max(n, Math.Max(16, _pos.Length * 2));
        _agent = new NavMeshAgent[cap];
        _pos = new Vector2[cap];
        _desired = new Vector2[cap];
        _next = new Vector2[cap];
        _velocity = new Vector2[cap];
        _end = new Vector2[cap];
        _radius = new float[cap];
        _arrived = new bool[cap];
        _wasArrived = new bool[cap];
        _atEnd = new bool[cap];
        _wasAtEnd = new bool[cap];
        _moving = new bool[cap];
        _neighbours = new int[cap * MaxNeighbours];
        _neighbourCount = new int[cap];
    }
}
