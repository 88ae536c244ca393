using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// The built navigation surfaces of a world and its agents. As an engine system it ticks once
/// per frame, after every component's Update (so destinations set there are used the same
/// frame) and before the physics step (so triggers see where agents went). An agent uses the
/// first built surface whose area holds it. Main thread only.
/// </summary>
public sealed class NavigationSystem
{
    private readonly List<(NavMeshSurface Owner, NavSurfaceData Data)> _surfaces = [];
    private readonly List<NavMeshAgent> _agents = [];
    private readonly CrowdStep _crowd = new();

    /// <summary>Changes whenever a surface is built or removed; agents then look for their surface again.</summary>
    internal int Version { get; private set; }

    /// <summary>Whether any surface has been built.</summary>
    public bool HasSurfaces => _surfaces.Count > 0;

    /// <summary>Agents taking part, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal List<NavMeshAgent> AgentList => _agents;

    /// <summary>Moves every agent by one frame of <paramref name="deltaTime"/> game seconds (the world calls it after Update).</summary>
    public void Step(float deltaTime) => _crowd.Run(this, deltaTime);

    /// <summary>Installs (or replaces) the built data of a surface.</summary>
    internal void SetSurface(NavMeshSurface owner, NavSurfaceData? data)
    {
        int at = _surfaces.FindIndex(s => ReferenceEquals(s.Owner, owner));
        if (data is null)
        {
            if (at >= 0)
            {
                _surfaces.RemoveAt(at);
            }
        }
        else if (at >= 0)
        {
            _surfaces[at] = (owner, data);
        }
        else
        {
            _surfaces.Add((owner, data));
        }
        Version++;
    }

    /// <summary>The surface for a ground point: the first whose area holds it, else the first built.</summary>
    internal NavSurfaceData? SurfaceAt(Vector2 p)
    {
        foreach ((NavMeshSurface _, NavSurfaceData data) in _surfaces)
        {
            if (data.Grid.Contains(p))
            {
                return data;
            }
        }
        return _surfaces.Count > 0 ? _surfaces[0].Data : null;
    }

    internal void AddAgent(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavMeshAgent agent) => _agents.Remove(agent);
}
