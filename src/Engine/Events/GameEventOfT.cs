using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Events;

/// <summary>A multicast list of callbacks with one argument; same rules as <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds a listener at the end.</summary>
    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    /// <summary>Removes the last registration of the listener; nothing if it is not there.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = EventLists.RemoveLast(_listeners, listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener with the argument.</summary>
    public void Invoke(T arg)
    {
        Action<T>[] snapshot = _listeners;
        foreach (Action<T> a in snapshot)
        {
            try
            {
                a(arg);
            }
            catch (Exception e)
            {
                Log.Exception($"Listener {a.Method.DeclaringType?.Name}.{a.Method.Name}", e);
            }
        }
    }

    /// <summary>Adds a listener.</summary>
    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> listener)
    {
        e.AddListener(listener);
        return e;
    }

    /// <summary>Removes a listener.</summary>
    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> listener)
    {
        e.RemoveListener(listener);
        return e;
    }
}
