using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Jobs;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Routines;
using Gloop.Engine.Timing;
using Gloop.Engine.UI;

namespace Gloop.Engine;

/// <summary>
/// One running game: its objects, clock, routines, scenes and input, the engine systems that
/// take part in its frame (jobs, navigation, physics, rendering registry, camera shake) and the
/// services its components call (<see cref="Services"/>). Everything is made here, when the
/// world is made, from <see cref="WorldOptions"/>; a component asks its world for what it
/// needs. <see cref="Step"/> runs one frame in the fixed order documented in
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
    private readonly Dictionary<object, object?> _locals = [];
    private readonly IFrameObserver? _observer;
    private int _constructionDepth;
    private long _componentsCreated;

    [ThreadStatic]
    private static World? t_current;

    /// <summary>Creates an empty world with the default options (process job pool, recorders, in-memory settings, seed 1).</summary>
    public World()
        : this(new WorldOptions())
    {
    }

    /// <summary>Creates an empty world with its systems and services; it becomes <see cref="Current"/> on this thread.</summary>
    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Jobs = options.Jobs ?? JobScheduler.Shared;
        Physics = new PhysicsWorld();
        Navigation = new NavigationSystem();
        Rendering = new RenderRegistry();
        Widgets = new WidgetSystem(this);
        Services = new WorldServices(options);
        _observer = options.Observer;
        if (Services.Audio is Audio.RecordingAudioOutput recorder)
        {
            recorder.Clock ??= Clock;
        }
        t_current = this;
    }

    /// <summary>
    /// The world created or stepped last on this thread, or null. Each world runs on one main
    /// thread, so the game's class-wide values (<see cref="WorldLocal{T}"/>) are kept per world
    /// through it: a new world starts clean, and worlds on different test threads never meet.
    /// </summary>
    public static World? Current => t_current;

    /// <summary>The options the world was made with.</summary>
    public WorldOptions Options { get; }

    /// <summary>The scheduler the world's jobs run on.</summary>
    public JobScheduler Jobs { get; }

    /// <summary>Colliders, trigger contacts and scene queries; stepped after navigation.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Navigation surfaces and agents; stepped after Update.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>The enabled renderers, cameras and lights the render pipeline draws.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>Canvases and their widgets: laid out and fed input after Starts, before Update; drawn after the frame.</summary>
    public WidgetSystem Widgets { get; }

    /// <summary>Sound, haptics, camera shake, settings, random numbers and the game's own services.</summary>
    public WorldServices Services { get; }

    /// <summary>The world's clock.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>The world's timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Scenes by name.</summary>
    public SceneManager Scenes { get; }

    /// <summary>This frame's input (filled by the window backend, or by tests and bots).</summary>
    public InputState Input { get; set; } = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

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

    /// <summary>
    /// Marks an object (and so its children) to survive scene loads. It keeps surviving when it
    /// is later made the child of a scene object: a scene load moves it back to the root first.
    /// </summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.SurvivesSceneLoad = true;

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
        if (ReferenceEquals(t_current, this))
        {
            t_current = null;
        }
    }

    /// <summary>This world's value of a class-wide slot (see <see cref="WorldLocal{T}"/>).</summary>
    internal bool TryGetLocal(object slot, out object? value) => _locals.TryGetValue(slot, out value);

    /// <summary>Sets this world's value of a class-wide slot.</summary>
    internal void SetLocal(object slot, object? value) => _locals[slot] = value;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds: clock, starts, widget input, Update, navigation,
    /// physics step, routines, LateUpdate, camera shake, destruction, then any requested scene
    /// load. The order is written once, here and in docs/ARCHITECTURE.md.
    /// </summary>
    public void Step(float dt)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("World.Step called from inside a frame.");
        }
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        t_current = this;
        InFrame = true;
        try
        {
            Clock.Advance(dt);
            Observe(FramePhase.Clock);
            RunStarts();
            Observe(FramePhase.Starts);
            RunSystem(Widgets, static w => w.Widgets.Step(), "Widgets");
            Observe(FramePhase.Widgets);
            RunHook(_updaters, LifecycleHook.Update);
            Observe(FramePhase.Update);
            RunSystem(Navigation, static w => w.Navigation.Step(w.Clock.DeltaTime), "Navigation");
            Observe(FramePhase.Navigation);
            RunSystem(Physics, static w => w.Physics.Step(), "Physics step");
            Observe(FramePhase.Physics);
            Routines.Tick();
            Observe(FramePhase.Routines);
            RunHook(_lateUpdaters, LifecycleHook.LateUpdate);
            Observe(FramePhase.LateUpdate);
            RunSystem(Services.CameraShake, static w => w.Services.CameraShake.Advance(w.Clock.DeltaTime), "Camera shake");
            Observe(FramePhase.CameraShake);
        }
        finally
        {
            InFrame = false;
            Input.EndFrame();
        }
        FlushDestroyed();
        Observe(FramePhase.Destruction);
        Scenes.ApplyPending();
        Observe(FramePhase.SceneLoad);
    }

    private void RunSystem(object system, Action<World> step, string name)
    {
        try
        {
            step(this);
        }
        catch (Exception e)
        {
            Log.Exception($"{name} ({system.GetType().Name})", e);
        }
    }

    private void Observe(FramePhase phase) => _observer?.PhaseDone(this, phase);
}
