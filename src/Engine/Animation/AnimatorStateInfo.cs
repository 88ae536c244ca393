namespace Gloop.Engine.Animation;

/// <summary>What an animator's layer is playing right now.</summary>
/// <param name="Name">The current state's name.</param>
/// <param name="NormalizedTime">Time in the state over its length: 0 at its start, 1 at its end (beyond 1 for looping states after their first cycle).</param>
/// <param name="Length">The state's length in seconds.</param>
/// <param name="Loop">Whether the state loops.</param>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether the current state has this name.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
