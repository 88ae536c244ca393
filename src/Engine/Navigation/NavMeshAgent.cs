using System.Numerics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// Walks its object over the built navigation surface toward a destination, on the ground plane
/// (the object's height is kept). The navigation system moves every agent once per frame, after
/// all Update calls and before the physics step. Agents keep their centre on walkable ground,
/// brake before the destination, stop within <see cref="StoppingDistance"/> of it, and keep apart
/// from each other: an agent that touches a stopped agent bound for the same place stops too, so
/// a crowd gathers around its target. Main thread only.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private bool _warnedNoSurface;

    /// <summary>Top speed (world units per second).</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Change of velocity per second (world units per second squared).</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed of the object toward its motion (degrees per second).</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the rest of its path is no longer than this (world units).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius kept from other agents (world units); wall clearance comes from the surface's agent radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Slows down on the approach so the agent stops at its destination instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>
    /// Whether the agent stops against a stopped agent bound for the same place (the crowd's
    /// gathering round one target; true by default). An agent sent to a point of its own, such as
    /// a link of a chain, clears it: two such points a little apart are not one place, and at a
    /// sharp bend of the chain they come within a touch of each other.
    /// </summary>
    public bool StopsInCrowd { get; set; } = true;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Velocity of the last frame's move (world units per second, y = 0).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Whether the agent has a path (complete or partial).</summary>
    public bool HasPath => Path.HasPath;

    /// <summary>A destination was set and is planned at the next navigation tick.</summary>
    public bool PathPending { get; private set; }

    /// <summary>Whether the current path reaches the destination or stops short of it.</summary>
    public NavMeshPathStatus PathStatus => Path.Status;

    /// <summary>Length of the rest of the path as of the last tick (world units; 0 without a path).</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>Where the current path ends: the destination or the nearest reachable point to it (y = the agent's height).</summary>
    public Vector3 PathEndPosition => HasPath ? new Vector3(Path.End.X, Transform.Position.Y, Path.End.Y) : Transform.Position;

    /// <summary>Whether the agent stood on a built surface at the last tick.</summary>
    public bool IsOnNavMesh { get; internal set; }

    /// <summary>Full path searches this agent has made (benchmarks watch how rarely re-targeting needs one).</summary>
    public int SearchCount => Path.Searches;

    internal AgentPath Path { get; } = new();

    internal Vector2 RequestedTarget { get; private set; }

    /// <summary>Stopped at the destination (or against a stopped agent bound there) at the last tick.</summary>
    internal bool Arrived { get; set; }

    /// <summary>Stopped at the end of its own path at the last tick (not against another agent).</summary>
    internal bool ArrivedAtEnd { get; set; }

    /// <summary>Seconds the agent has been going round stopped agents nearer to its end.</summary>
    internal float GoingRound { get; set; }

    internal NavSurfaceData? Surface { get; set; }

    internal int SurfaceVersion { get; set; } = -1;

    /// <summary>
    /// Heads for <paramref name="target"/>. Cheap to call every frame: the same target changes
    /// nothing, and a nearby one usually only moves the path's end. An unreachable target sends
    /// the agent to the nearest reachable point. False when no surface has been built.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var flat = new Vector2(target.X, target.Z);
        Destination = target;
        if (!PathPending && Path.HasPath && Vector2.DistanceSquared(flat, RequestedTarget) < 1e-10f)
        {
            return true;
        }
        RequestedTarget = flat;
        PathPending = true;
        if (GameObject.World.Navigation is not { HasSurfaces: true })
        {
            if (!_warnedNoSurface)
            {
                _warnedNoSurface = true;
                Log.Warning("NavMeshAgent on '{0}': no navigation surface has been built; it waits for one", GameObject.Name);
            }
            return false;
        }
        return true;
    }

    /// <summary>Drops the path; the agent comes to a halt.</summary>
    public void ResetPath()
    {
        PathPending = false;
        Path.Clear();
        Arrived = false;
        ArrivedAtEnd = false;
    }

    /// <summary>Moves the agent to a point at once (onto the nearest walkable ground) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
        Velocity = Vector3.Zero;
        return GameObject.World.Navigation is { HasSurfaces: true };
    }

    /// <summary>Copies the path's remaining corners (world points at the agent's height) into <paramref name="corners"/>.</summary>
    public void GetCorners(List<Vector3> corners)
    {
        corners.Clear();
        float y = Transform.Position.Y;
        for (int i = Path.Index; i < Path.Corners.Count && Path.HasPath; i++)
        {
            corners.Add(new Vector3(Path.Corners[i].X, y, Path.Corners[i].Y));
        }
    }

    /// <summary>After the surface under the agent changed: plan the current target afresh at this tick.</summary>
    internal void Replan()
    {
        if (Path.HasPath || PathPending)
        {
            Path.Clear();
            PathPending = true;
        }
    }

    /// <summary>Marks the pending target as planned.</summary>
    internal void ClearPending() => PathPending = false;

    /// <inheritdoc />
    protected override void OnEnable() => World.Navigation.AddAgent(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Navigation.RemoveAgent(this);
}
