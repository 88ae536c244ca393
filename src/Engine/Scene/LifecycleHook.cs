namespace Gloop.Engine;

/// <summary>Names the lifecycle calls, for dispatch and for error lines.</summary>
internal enum LifecycleHook
{
    Awake,
    OnEnable,
    OnDisable,
    Start,
    Update,
    LateUpdate,
    OnDestroy,
}
