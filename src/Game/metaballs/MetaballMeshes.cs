using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Metaballs;

/// <summary>
/// Sits on the object that shows the metaball surface: owns that object's dynamic mesh, which
/// the generator refills every frame, and its renderer. Adds a mesh filter and renderer when
/// the object lacks them.
/// </summary>
internal sealed class MetaballMeshes : Component
{
    /// <summary>The surface's material, handed in where the scene is built (the level: the player's colour record's); none keeps the renderer's own.</summary>
    public Material? Material;

    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;

    /// <summary>The renderer that draws the surface.</summary>
    public MeshRenderer? Renderer => _meshRenderer;

    /// <summary>Fetches the filter and renderer and takes the filter's own mesh, marked for frequent updates.</summary>
    protected override void Awake() => EnsureMesh();

    private void EnsureMesh()
    {
        if (_mesh is not null)
        {
            return;
        }
        _meshFilter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _mesh = _meshFilter.Mesh;
        _mesh.MarkDynamic();
    }

    /// <summary>
    /// At start the surface takes the material handed in (the level's: that of the player's colour
    /// record); without one (the samples) the renderer keeps the material the scene gave it.
    /// </summary>
    protected override void Start()
    {
        if (Material is { } material && _meshRenderer is not null)
        {
            _meshRenderer.Material = material;
        }
    }

    /// <summary>Shows <paramref name="mesh"/> through this object's filter.</summary>
    public void AssignMesh(Mesh mesh)
    {
        if (_meshFilter is not null && !ReferenceEquals(_meshFilter.SharedMesh, mesh))
        {
            _meshFilter.Mesh = mesh;
        }
    }

    /// <summary>The dynamic mesh the generator fills.</summary>
    public Mesh GetMesh()
    {
        EnsureMesh();
        return _mesh!;
    }
}
