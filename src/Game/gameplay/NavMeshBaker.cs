using Gloop.Engine;
using Gloop.Engine.Navigation;

namespace Gloop.Gameplay;

/// <summary>Builds the navigation surfaces the blobs walk on, at its start, in array order, each to completion.</summary>
internal sealed class NavMeshBaker : Component
{
    /// <summary>The surfaces to build.</summary>
    public NavMeshSurface[] navMeshSurfaces = [];

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (NavMeshSurface s in navMeshSurfaces)
        {
            s.BuildNavMesh();
        }
    }
}
