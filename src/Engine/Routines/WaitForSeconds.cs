namespace Gloop.Engine.Routines;

/// <summary>Yielded by a routine to sleep for a span of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Game seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}
