/*
 * Drives components through their lifecycle hooks and keeps the lists that the frame walks. A new
 * component is woken at once, when its construction ends, or when its object is first activated;
 * waking puts it in _pendingStart, and RunStarts later marks it Started, which RunHook requires
 * before Update or LateUpdate. Destroy requests wait in two queues until FlushDestroyed, which
 * Step calls after the frame's hooks. The flags Awoken, EnableNotified, Started and IsDestroyed
 * keep hooks in order and are mostly set around Call, which logs exceptions instead of passing
 * them on. RunStarts and RunHook share _walk as a scratch copy, so they must not nest.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine;

/// <summary>The lifecycle bookkeeping of the world: waking, enabling, starting and destroying components.</summary>
public sealed partial class World
{
    /// <summary>
    /// Static, so worlds on different threads share it, hence the concurrent dictionary; reflection
    /// on a type and method name is then not repeated for each component.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = _componentsCreated++;
        _components.Add(c);
        // Only types that override a hook enter its list, so RunHook never visits components whose
        // hook would do nothing.
        if (Overrides(c.GetType(), "Update"))
        {
            _updaters.Add(c);
        }
        if (Overrides(c.GetType(), "LateUpdate"))
        {
            _lateUpdaters.Add(c);
        }
        // While a build runs, waking is left to Construct. A component added to an inactive object
        // is not woken here either; OnObjectActiveChanged does it on first activation.
        if (_constructionDepth > 0)
        {
            _awakeQueue.Add(c);
        }
        else if (c.GameObject.ActiveInHierarchy)
        {
            Awaken(c);
        }
    }

    /// <summary>Runs <paramref name="build"/> with waking held back, then wakes what it created, in creation order.</summary>
    internal void Construct(Action build)
    {
        _constructionDepth++;
        try
        {
            build();
        }
        catch (Exception e)
        {
            Log.Exception("Building objects", e);
        }
        finally
        {
            _constructionDepth--;
        }
        // Only the outermost Construct wakes anything: a build that itself instantiates a template
        // goes from depth 2 to 1 and returns here, leaving its components queued for the outer
        // call.
        if (_constructionDepth > 0)
        {
            return;
        }
        // Awake may create further objects; they join the queue and wake in turn.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            Component c = _awakeQueue[i];
            // The Awoken test matters when an Awake calls Construct, because that inner call walks
            // the same queue from index 0. With A and B queued, if A's Awake builds C, the inner
            // call skips A, wakes B and C and clears the queue, so the outer loop then ends.
            if (!c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Awaken(c);
            }
        }
        _awakeQueue.Clear();
    }

    internal void OnObjectActiveChanged(GameObject obj, bool active)
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                if (!c.Awoken)
                {
                    if (_constructionDepth == 0)
                    {
                        Awaken(c);
                    }
                }
                else if (c.Enabled)
                {
                    SetEnableState(c, true);
                }
            }
            else if (c.Awoken)
            {
                SetEnableState(c, false);
            }
        }
        if (!active)
        {
            Routines.StopAll(obj);
        }
    }

    internal void SetEnableState(Component c, bool enabled)
    {
        if (enabled && !c.EnableNotified)
        {
            // The flag changes before the hook runs, so a hook that toggles the state again cannot
            // repeat itself, and OnEnable and OnDisable strictly alternate.
            c.EnableNotified = true;
            Call(c, LifecycleHook.OnEnable);
        }
        else if (!enabled && c.EnableNotified)
        {
            c.EnableNotified = false;
            Call(c, LifecycleHook.OnDisable);
        }
    }

    private void Awaken(Component c)
    {
        // Set before the hook, so reactivating the object from inside Awake does not wake the
        // component a second time.
        c.Awoken = true;
        Call(c, LifecycleHook.Awake);
        // Outside a frame, Destroy acts at once, so Awake may have destroyed its own component;
        // adding it to _pendingStart now would come after the removal in DestroyComponentNow.
        if (c.IsDestroyed)
        {
            return;
        }
        _pendingStart.Add(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            SetEnableState(c, true);
        }
    }

    /// <summary>Starts every pending component that is active and enabled; starts made by starts run in the same pass.</summary>
    private void RunStarts()
    {
        int guard = 0;
        // Each pass takes the components that the previous one woke. If each Start creates one
        // more component, 64 passes run and the rest wait for the next frame.
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            _walk.Clear();
            _walk.AddRange(_pendingStart);
            _pendingStart.Clear();
            bool startedAny = false;
            foreach (Component c in _walk)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }
                if (!c.IsActiveAndEnabled)
                {
                    _pendingStart.Add(c); // starts when first enabled
                    continue;
                }
                c.Started = true;
                startedAny = true;
                Call(c, LifecycleHook.Start);
            }
            // Components that are inactive or disabled go back on the list, so without this stop
            // they alone would keep the loop running up to its limit.
            if (!startedAny)
            {
                break;
            }
        }
        _walk.Clear();
    }

    private void RunHook(List<Component> list, LifecycleHook hook)
    {
        _walk.Clear();
        _walk.AddRange(list);
        foreach (Component c in _walk)
        {
            // A component created during Update may already be in _lateUpdaters, but it is not
            // Started until the next RunStarts, so its first LateUpdate waits for the next frame.
            if (c.Started && c.IsActiveAndEnabled)
            {
                Call(c, hook);
            }
        }
        _walk.Clear();
    }

    private void FlushDestroyed()
    {
        // Destruction calls may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            if (_destroyComponentQueue.Count > 0)
            {
                Component c = _destroyComponentQueue[0];
                // Removed before it is destroyed, since a hook that calls Destroy outside a frame
                // enters FlushDestroyed again and must not meet the same entry.
                _destroyComponentQueue.RemoveAt(0);
                DestroyComponentNow(c);
                continue;
            }
            GameObject obj = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyObjectNow(obj);
        }
    }

    /// <summary>Destroys the subtree children first, running OnDisable and OnDestroy once each.</summary>
    private void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyObjectNow(obj.Transform.GetChild(i).GameObject);
        }
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            // The object goes away as a whole, so its components stay attached and the list keeps
            // its length during the walk.
            DestroyComponentNow(comps[i], detach: false);
        }
        obj.IsDestroyed = true;
        obj.Transform.DetachForDestroy();
        _objects.Remove(obj);
    }

    private void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        SetEnableState(c, false);
        // A component that never woke gets no OnDestroy, so that hook can rely on Awake having
        // been called.
        if (c.Awoken)
        {
            Call(c, LifecycleHook.OnDestroy);
        }
        c.IsDestroyed = true;
        Routines.StopAll(c);
        _components.Remove(c);
        _updaters.Remove(c);
        _lateUpdaters.Remove(c);
        _pendingStart.Remove(c);
        if (detach)
        {
            c.GameObject.RemoveComponent(c);
        }
    }

    /// <summary>
    /// Destroys every root (oldest first) and so every object, keeping the objects marked to
    /// survive scene loads when asked. A survivor that was made the child of a scene object (the
    /// music riding on the player) is first moved back to the root, keeping its place in the
    /// world, so it lives on and its sound plays on.
    /// </summary>
    internal void DestroyRoots(bool keepSurvivors)
    {
        if (keepSurvivors)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                GameObject o = _objects[i];
                // A marked object below another survivor stays where it is and travels with it;
                // only the topmost marked one moves to the root.
                if (o.SurvivesSceneLoad && o.Transform.Parent is not null && !SurvivesWithAncestor(o.Transform.Parent))
                {
                    o.Transform.SetParent(null, worldPositionStays: true);
                }
            }
        }
        foreach (GameObject o in _objects)
        {
            if (o.Transform.Parent is null && !(keepSurvivors && o.SurvivesSceneLoad))
            {
                // Roots are queued first and destroyed after the loop, because DestroyObjectNow
                // removes from _objects, which would break this enumeration.
                _destroyQueue.Add(o);
            }
        }
        FlushDestroyed();
    }

    private static bool SurvivesWithAncestor(Transform t)
    {
        for (Transform? a = t; a is not null; a = a.Parent)
        {
            if (a.GameObject.SurvivesSceneLoad)
            {
                return true;
            }
        }
        return false;
    }

    private static void Call(Component c, LifecycleHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifecycleHook.Awake: c.InvokeAwake(); break;
                case LifecycleHook.OnEnable: c.InvokeOnEnable(); break;
                case LifecycleHook.OnDisable: c.InvokeOnDisable(); break;
                case LifecycleHook.Start: c.InvokeStart(); break;
                case LifecycleHook.Update: c.InvokeUpdate(); break;
                case LifecycleHook.LateUpdate: c.InvokeLateUpdate(); break;
                case LifecycleHook.OnDestroy: c.InvokeOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception($"{hook} of {c.GetType().Name} on '{c.GameObject.Name}'", e);
        }
    }

    private static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // Reflection finds the most derived version, so an override inherited from an
            // intermediate class counts too, while a type that keeps the base method reports
            // Component and gives false.
            return m is not null && m.DeclaringType != typeof(Component);
        });
}
