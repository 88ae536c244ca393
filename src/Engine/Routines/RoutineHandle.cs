namespace Gloop.Engine.Routines;

/// <summary>
/// Names one running timed routine. Kept by the component that started it, so it can stop
/// that routine before starting another.
/// </summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator<object?> Body { get; }

    /// <summary>Game time at which a seconds wait ends; NaN while waiting for frames.</summary>
    internal double WakeTime { get; set; } = double.NaN;

    /// <summary>Frame from which a one-frame wait may resume.</summary>
    internal long WakeFrame { get; set; }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
