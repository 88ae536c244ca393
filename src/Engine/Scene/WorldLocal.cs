namespace Gloop.Engine;

/// <summary>
/// A class-wide value kept per world: what the game's design makes class-wide (the colour
/// table, the current-colour query, the single instances such as the player) reads and writes
/// one of these, which resolves to the value of <see cref="World.Current"/>. In the game there
/// is one world per process, so the value lives for the process and survives scene loads; a new
/// world (a test, a second run of a bot) starts from <see cref="Initial"/>. Without any world on
/// the thread the value is kept for that thread alone. Main thread of the world.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class WorldLocal<T>
{
    private readonly Func<T> _initial;

    [ThreadStatic]
    private static Dictionary<object, T>? t_noWorld;

    /// <summary>A slot whose value starts as <paramref name="initial"/>() in every world.</summary>
    public WorldLocal(Func<T> initial) => _initial = initial;

    /// <summary>The value a new world starts with.</summary>
    public T Initial => _initial();

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get
        {
            World? world = World.Current;
            if (world is null)
            {
                t_noWorld ??= [];
                if (!t_noWorld.TryGetValue(this, out T? own))
                {
                    own = _initial();
                    t_noWorld[this] = own;
                }
                return own;
            }
            if (world.TryGetLocal(this, out object? v))
            {
                return (T)v!;
            }
            T fresh = _initial();
            world.SetLocal(this, fresh);
            return fresh;
        }
        set
        {
            World? world = World.Current;
            if (world is null)
            {
                (t_noWorld ??= [])[this] = value;
                return;
            }
            world.SetLocal(this, value);
        }
    }
}
