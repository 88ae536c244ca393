using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Events;

/// <summary>
/// A multicast list of callbacks without arguments. Raising calls every listener once, in the
/// order they were added; raising with no listener does nothing. A listener that throws is
/// logged and the others still run. Listeners may add or remove listeners while it is raised;
/// that takes effect from the next raise. Main thread only.
/// </summary>
public sealed class GameEvent
{
    private Action[] _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end.</summary>
    public void AddListener(Action listener) => _listeners = [.. _listeners, listener];

    /// <summary>Removes the last registration of the listener; nothing if it is not there.</summary>
    public void RemoveListener(Action listener) => _listeners = EventLists.RemoveLast(_listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        Action[] snapshot = _listeners;
        foreach (Action a in snapshot)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Exception($"Listener {a.Method.DeclaringType?.Name}.{a.Method.Name}", e);
            }
        }
    }

    /// <summary>Adds a listener.</summary>
    public static GameEvent operator +(GameEvent e, Action listener)
    {
        e.AddListener(listener);
        return e;
    }

    /// <summary>Removes a listener.</summary>
    public static GameEvent operator -(GameEvent e, Action listener)
    {
        e.RemoveListener(listener);
        return e;
    }
}
