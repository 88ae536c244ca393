using Gloop.Engine.Diagnostics;

namespace Gloop.Engine;

/// <summary>
/// Scenes by name. Loading a scene destroys every object that is not marked to survive scene
/// loads (running their destruction calls), stops their routines, then builds the new scene;
/// its components all wake after the whole scene is built. A load requested during a frame is
/// applied at the end of that frame. Class-wide (static) state is untouched by loads.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene loaded last, or null.</summary>
    public string? ActiveName { get; private set; }

    /// <summary>Number of loads applied so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Whether a scene of this name is registered.</summary>
    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>The registered scene names.</summary>
    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<World> build) => _scenes[name] = build;

    /// <summary>Loads a scene by name; unknown names are logged and change nothing.</summary>
    public bool Load(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Error("Scene '{0}' does not exist", name);
            return false;
        }
        if (_world.InFrame)
        {
            _pending = name;
            return true;
        }
        Apply(name);
        return true;
    }

    /// <summary>Reloads the active scene.</summary>
    public bool Reload() => ActiveName is not null && Load(ActiveName);

    internal void ApplyPending()
    {
        if (_pending is null)
        {
            return;
        }
        string name = _pending;
        _pending = null;
        Apply(name);
    }

    private void Apply(string name)
    {
        _world.DestroyRoots(keepSurvivors: true);
        ActiveName = name;
        LoadCount++;
        _world.Construct(() => _scenes[name](_world));
    }
}
