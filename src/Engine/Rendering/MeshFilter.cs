using Gloop.Engine.Meshes;

namespace Gloop.Engine.Rendering;

/// <summary>Holds the mesh an object draws. <see cref="Mesh"/> gives the object its own instance on first access.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsInstance;

    /// <summary>The mesh shared with other users (as assigned).</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsInstance = false;
        }
    }

    /// <summary>This object's own mesh: created empty, or taken over from the shared one, on first access.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null)
            {
                _mesh = new Mesh(GameObject.Name);
                _ownsInstance = true;
            }
            else if (!_ownsInstance)
            {
                _mesh = CloneOf(_mesh);
                _ownsInstance = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsInstance = true;
        }
    }

    private static Mesh CloneOf(Mesh source) => source.Clone(source.Name + " (instance)");
}
