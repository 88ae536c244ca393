namespace Gloop.Engine.Haptics;

/// <summary>
/// Turns haptic requests into motor pulses at the right moments: <see cref="Play"/> schedules a
/// type's pattern, and each frame <see cref="TakeDue"/> hands out the pulses whose time has come,
/// oldest first. Patterns of overlapping requests interleave. Holds at most
/// <see cref="Capacity"/> pending pulses; beyond that the latest-due ones are dropped, so a burst
/// of requests cannot queue rumble for seconds. Times are seconds on any steady clock.
/// Allocates nothing after construction. Main thread.
/// </summary>
public sealed class RumbleSequencer
{
    /// <summary>Most pulses waiting at once.</summary>
    public const int Capacity = 16;

    private readonly (double Due, HapticPulse Pulse)[] _pending = new (double, HapticPulse)[Capacity];
    private int _count;

    /// <summary>Pulses waiting for their time.</summary>
    public int Pending => _count;

    /// <summary>Pulses dropped because the queue was full.</summary>
    public int Dropped { get; private set; }

    /// <summary>Schedules the pattern of a type, starting at <paramref name="now"/>.</summary>
    public void Play(HapticType type, double now)
    {
        foreach (HapticPulse p in HapticPatterns.For(type))
        {
            Insert(now + p.Delay, p);
        }
    }

    /// <summary>Copies the pulses due by <paramref name="now"/> into <paramref name="into"/> (as many as fit) and forgets them; returns how many.</summary>
    public int TakeDue(double now, Span<HapticPulse> into)
    {
        int n = 0;
        while (n < into.Length && n < _count && _pending[n].Due <= now)
        {
            into[n] = _pending[n].Pulse;
            n++;
        }
        Array.Copy(_pending, n, _pending, 0, _count - n);
        _count -= n;
        return n;
    }

    /// <summary>Forgets every pending pulse (the haptics switch was turned off).</summary>
    public void Clear() => _count = 0;

    private void Insert(double due, HapticPulse pulse)
    {
        int at = _count;
        while (at > 0 && _pending[at - 1].Due > due)
        {
            at--;
        }
        if (at == Capacity)
        {
            Dropped++;
            return;
        }
        int keep = Math.Min(_count, Capacity - 1);
        if (_count == Capacity)
        {
            Dropped++;
        }
        Array.Copy(_pending, at, _pending, at + 1, keep - at);
        _pending[at] = (due, pulse);
        _count = keep + 1;
    }
}
