using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Routines;
using Gloop.Engine.Timing;

namespace Gloop.Engine;

/// <summary>
/// One running game: its objects, clock, routines, scenes, input and the hooks of the physics
/// and other engine systems. <see cref="Step"/> runs one frame in the fixed order documented in
/// docs/ARCHITECTURE.md. Objects created or destroyed while the frame walks its lists are
/// queued and applied at the safe points of that order. Main thread only.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _awakeQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _destroyComponentQueue = [];
    private readonly List<Component> _walk = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private int _constructionDepth;

    /// <summary>Creates an empty world.</summary>
    public World()
    {
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The world's clock.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>The world's timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Scenes by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>This frame's input (filled by the window backend, or by tests and bots).</summary>
    public InputState Input { get; set; } = new();

    /// <summary>The physics step, if a physics layer is installed.</summary>
    public IPhysicsStep? PhysicsStep { get; set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Adds an engine system ticked each frame after Update.</summary>
    public void AddSystem(IWorldSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    /// <summary>The first added system of type T, or null.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (IWorldSystem s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Registers a world-wide service (audio, haptics, camera shake...) by its type.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>The service registered for T, or null.</summary>
    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>Creates an empty active object at the origin (a root, or a child of the parent).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>
    /// Builds an object through <paramref name="build"/> and wakes its components after the build
    /// returns, so values set by the build are in place at Awake.
    /// </summary>
    public GameObject CreateObject(string name, Action<GameObject> build, Transform? parent = null)
    {
        GameObject obj = null!;
        Construct(() =>
        {
            obj = CreateObject(name, parent);
            build(obj);
        });
        return obj;
    }

    /// <summary>Creates an instance of a template at a world position and rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject obj = null!;
        Construct(() =>
        {
            obj = CreateObject(template.Name, parent);
            template.Build(obj);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        });
        return obj;
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.SurvivesSceneLoad = true;

    /// <summary>Destroys an object and its children at the end of the frame (at once outside a frame).</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || _destroyQueue.Contains(obj))
        {
            return;
        }
        _destroyQueue.Add(obj);
        if (!InFrame)
        {
            FlushDestroyed();
        }
    }

    /// <summary>Destroys one component at the end of the frame (at once outside a frame).</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _destroyComponentQueue.Contains(component))
        {
            return;
        }
        _destroyComponentQueue.Add(component);
        if (!InFrame)
        {
            FlushDestroyed();
        }
    }

    /// <summary>The first active, enabled component of type T in creation order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Every active, enabled component of type T in creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled))
            {
                result.Add(t);
            }
        }
        return result;
    }

    /// <summary>The first live object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>True once the world was disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the world: destroys every object, survivors of scene loads included, running their
    /// destruction calls (so components that own native buffers release them), and stops every
    /// routine. Disposing twice does nothing.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        if (InFrame)
        {
            throw new InvalidOperationException("A world cannot be disposed from inside its own frame.");
        }
        IsDisposed = true;
        DestroyRoots(keepSurvivors: false);
        Routines.Clear();
    }

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: clock, starts, Update, systems, physics
    /// step, routines, LateUpdate, destruction, then any requested scene load.
    /// </summary>
    public void Step(float dt)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("World.Step called from inside a frame.");
        }
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        InFrame = true;
        try
        {
            Clock.Advance(dt);
            RunStarts();
            RunHook(_updaters, LifecycleHook.Update);
            foreach (IWorldSystem s in _systems)
            {
                try
                {
                    s.Update(this);
                }
                catch (Exception e)
                {
                    Log.Exception($"System {s.GetType().Name}", e);
                }
            }
            if (PhysicsStep is not null)
            {
                try
                {
                    PhysicsStep.Step(this);
                }
                catch (Exception e)
                {
                    Log.Exception("Physics step", e);
                }
            }
            Routines.Tick();
            RunHook(_lateUpdaters, LifecycleHook.LateUpdate);
        }
        finally
        {
            InFrame = false;
            Input.EndFrame();
        }
        FlushDestroyed();
        Scenes.ApplyPending();
    }
}
