using System.Collections;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Routines;

/// <summary>
/// Runs the timed routines of one world. A routine is a C# iterator: its first step runs at
/// once when started; yielding null waits one frame, yielding <see cref="WaitForSeconds"/> waits
/// that much game time. Routines resume in the routine phase of the frame, after the physics
/// step. They end when the iterator ends, when stopped by handle, when their component is
/// destroyed or its object is hidden, and when the scene unloads. Main thread only.
/// </summary>
public sealed class RoutineScheduler
{
    // A float wait compared against double game time: a tolerance keeps 60 frames of 1/60 s from
    // missing a one-second wait through rounding.
    private const double WakeTolerance = 1e-6;

    private readonly World _world;
    private readonly List<RoutineHandle> _running = [];
    private readonly List<RoutineHandle> _walk = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Number of routines still running.</summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine owned by a component and runs its first step now.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, Wrap(routine));
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Routine not started: '{0}' on '{1}' is inactive or destroyed", owner.GetType().Name, owner.GameObject.Name);
            handle.IsDone = true;
            return handle;
        }
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stops a routine; stopping a finished or null handle does nothing.</summary>
    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone)
        {
            return;
        }
        handle.IsDone = true;
        _running.Remove(handle);
    }

    /// <summary>Stops every routine owned by the component.</summary>
    public void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every routine of every component on the object.</summary>
    internal void StopAll(GameObject obj)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_running[i].Owner.GameObject, obj))
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
        }
    }

    /// <summary>Resumes every routine that is due this frame, in the order they were started.</summary>
    internal void Tick()
    {
        _walk.Clear();
        _walk.AddRange(_running);
        long frame = _world.Clock.FrameCount;
        double now = _world.Clock.Time;
        foreach (RoutineHandle h in _walk)
        {
            if (h.IsDone)
            {
                continue;
            }
            bool due = double.IsNaN(h.WakeTime) ? frame >= h.WakeFrame : now + WakeTolerance >= h.WakeTime;
            if (due)
            {
                Advance(h);
            }
        }
        _walk.Clear();
    }

    internal void Clear()
    {
        foreach (RoutineHandle h in _running)
        {
            h.IsDone = true;
        }
        _running.Clear();
    }

    private void Advance(RoutineHandle h)
    {
        bool more;
        try
        {
            more = h.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception($"Routine of '{h.Owner.GetType().Name}' on '{h.Owner.GameObject.Name}'", e);
            more = false;
        }
        if (h.IsDone)
        {
            return; // stopped from inside its own step
        }
        if (!more)
        {
            h.IsDone = true;
            _running.Remove(h);
            return;
        }
        switch (h.Body.Current)
        {
            case WaitForSeconds w:
                h.WakeTime = _world.Clock.Time + w.Seconds;
                break;
            default:
                h.WakeTime = double.NaN;
                h.WakeFrame = _world.Clock.FrameCount + 1;
                break;
        }
    }

    private static IEnumerator<object?> Wrap(IEnumerator routine) =>
        routine as IEnumerator<object?> ?? new Untyped(routine);

    private sealed class Untyped(IEnumerator inner) : IEnumerator<object?>
    {
        public object? Current => inner.Current;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => inner.Reset();

        public void Dispose()
        {
        }
    }
}
