using System.Collections;
using Gloop.Engine.Physics;
using Gloop.Engine.Routines;
using Gloop.Engine.Timing;

namespace Gloop.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls the lifecycle hooks on the
/// main thread in the frame order written in docs/ARCHITECTURE.md: <see cref="Awake"/> as the
/// object comes to life, <see cref="OnEnable"/>, <see cref="Start"/> once before the first
/// <see cref="Update"/>, then each frame Update, trigger calls from the physics step, routines,
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world the object lives in.</summary>
    public World World => GameObject.World;

    /// <summary>The world's clock.</summary>
    public GameClock Clock => GameObject.World.Clock;

    /// <summary>Whether the component takes part in frame calls; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _gameObject?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    /// <summary>True once the component was destroyed (with its object or on its own).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Where the component stands among all the components created in its world, from 0: one made earlier has a smaller number.</summary>
    public long CreationOrder { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableNotified { get; set; }

    internal void Attach(GameObject obj) => _gameObject = obj;

    // The world and the physics step call the hooks through these, so subclasses in any
    // assembly override them as plain protected members.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component; its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component; null or finished handles are ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Called once when the component comes to life (its object active), before any Start.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once before the component's first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after routines, while active and enabled.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called by the physics step when another collider starts overlapping a trigger of this object (or this object's collider enters another's trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called by the physics step when such an overlap ends.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }
}
