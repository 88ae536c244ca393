namespace Gloop.Engine.Navigation;

/// <summary>How far an agent's current path gets toward its destination.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,

    /// <summary>There is no path (no destination, or the agent is off every surface).</summary>
    PathInvalid,
}
