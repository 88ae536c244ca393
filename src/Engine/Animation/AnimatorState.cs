namespace Gloop.Engine.Animation;

/// <summary>
/// A named state of an <see cref="Animator"/>: a transform animation of a length in seconds made
/// of curve tracks. A state that does not loop hands over to <see cref="Next"/> (the animator's
/// default state when null) once its length has passed. A state without tracks leaves the
/// transform alone.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTrack> _tracks = [];

    /// <summary>A state of a name and length (seconds, above 0).</summary>
    public AnimatorState(string name, float length = 1f, bool loop = false, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a length above 0 seconds.");
        }
        Name = name;
        Length = length;
        Loop = loop;
        Next = next;
    }

    /// <summary>The state's name, as <see cref="Animator.Play"/> takes it.</summary>
    public string Name { get; }

    /// <summary>Seconds of game time the animation takes (one cycle when looping).</summary>
    public float Length { get; }

    /// <summary>Whether the animation starts over when it ends instead of handing over.</summary>
    public bool Loop { get; }

    /// <summary>The state that follows when the animation ends; null for the animator's default state.</summary>
    public string? Next { get; }

    /// <summary>The tracks, in the order added.</summary>
    public IReadOnlyList<AnimatorTrack> Tracks => _tracks;

    /// <summary>Adds a track; returns the state for chaining.</summary>
    public AnimatorState Add(TransformChannel channel, AnimationCurve curve, float amount = 1f)
    {
        _tracks.Add(new AnimatorTrack(channel, curve, amount));
        return this;
    }
}
