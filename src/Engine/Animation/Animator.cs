using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Animation;

/// <summary>
/// A small state machine of transform animations for props: named states
/// (<see cref="AddState"/>), one layer, <see cref="Play"/> to switch, and a default state
/// ("idle" unless set) that finished states return to. An animated state moves its target's
/// local position, Euler angles or scale away from the rest pose by its curve tracks. The rest
/// pose is taken whenever the animator leaves a state that moves nothing; whenever it leaves an
/// animated state (at its end or by <see cref="Play"/>), the properties that state moved go back
/// to the rest pose, so a prop always comes to rest where it stood. A default state that was
/// never added is a still state. Time is game time (frozen while the time scale is 0). Main
/// thread.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The name of the state an animator starts in and returns to, unless <see cref="defaultState"/> says otherwise.</summary>
    public const string IdleState = "idle";

    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;
    private AnimatorState? _still;
    private Vector3 _restPosition, _restScale = Vector3.One;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restEuler;

    /// <summary>The transform the animations move; null moves this object's own.</summary>
    public Transform? target;

    /// <summary>The state played at start and after every state that does not loop.</summary>
    public string defaultState = IdleState;

    /// <summary>Playback speed: 1 plays states at their length, 2 twice as fast.</summary>
    public float speed = 1f;

    /// <summary>Adds (or replaces) a state; returns it.</summary>
    public AnimatorState AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        return state;
    }

    /// <summary>Whether the animator has a state of the name (the default state always counts).</summary>
    public bool HasState(string name) => _states.ContainsKey(name) || name == defaultState;

    /// <summary>Plays a state from its start (also when it is already playing); an unknown name is logged and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!HasState(stateName))
        {
            Log.Error("Animator on '{0}' has no state '{1}'", GameObject.Name, stateName);
            return;
        }
        Enter(Find(stateName));
        Apply();
    }

    /// <summary>The current state of a layer; this animator has one layer, index 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "The animator has one layer, index 0.");
        }
        AnimatorState s = Current;
        return new AnimatorStateInfo(s.Name, _time / s.Length, s.Length, s.Loop);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        AnimatorState s = Current;
        _time += Clock.DeltaTime * speed;
        if (!s.Loop && _time >= s.Length)
        {
            // The time past the end carries into the next state, so hand-overs keep the beat.
            float over = _time - s.Length;
            Enter(Find(s.Next ?? defaultState));
            _time = over;
        }
        Apply();
    }

    private AnimatorState Current => _current ??= Find(defaultState);

    private Transform Target => target ?? Transform;

    // The default state need not be added: it is then a still, looping state.
    private AnimatorState Find(string name)
    {
        if (_states.TryGetValue(name, out AnimatorState? s))
        {
            return s;
        }
        if (_still?.Name != name)
        {
            _still = new AnimatorState(name, 1f, loop: true);
        }
        return _still;
    }

    private void Enter(AnimatorState next)
    {
        AnimatorState from = Current;
        if (from.Tracks.Count == 0)
        {
            Transform t = Target;
            _restPosition = t.LocalPosition;
            _restRotation = t.LocalRotation;
            _restEuler = MathUtil.ToEulerDegrees(_restRotation);
            _restScale = t.LocalScale;
        }
        else
        {
            Restore(from);
        }
        _current = next;
        _time = 0f;
    }

    // Writes the current state's pose; only the properties its tracks move are touched.
    private void Apply()
    {
        AnimatorState s = Current;
        if (s.Tracks.Count == 0)
        {
            return;
        }
        float u = s.Loop ? _time / s.Length - MathF.Floor(_time / s.Length) : Math.Clamp(_time / s.Length, 0f, 1f);
        Vector3 move = Vector3.Zero, turn = Vector3.Zero;
        float grow = 0f;
        bool moves = false, turns = false, grows = false;
        foreach (AnimatorTrack track in s.Tracks)
        {
            float v = track.Curve.Evaluate(u) * track.Amount;
            switch (track.Channel)
            {
                case TransformChannel.PositionX: move.X += v; moves = true; break;
                case TransformChannel.PositionY: move.Y += v; moves = true; break;
                case TransformChannel.PositionZ: move.Z += v; moves = true; break;
                case TransformChannel.RotationX: turn.X += v; turns = true; break;
                case TransformChannel.RotationY: turn.Y += v; turns = true; break;
                case TransformChannel.RotationZ: turn.Z += v; turns = true; break;
                default: grow += v; grows = true; break;
            }
        }
        Transform t = Target;
        if (moves)
        {
            t.LocalPosition = _restPosition + move;
        }
        if (turns)
        {
            t.LocalRotation = MathUtil.FromEulerDegrees(_restEuler + turn);
        }
        if (grows)
        {
            t.LocalScale = _restScale * (1f + grow);
        }
    }

    private void Restore(AnimatorState from)
    {
        Transform t = Target;
        foreach (AnimatorTrack track in from.Tracks)
        {
            switch (track.Channel)
            {
                case TransformChannel.PositionX or TransformChannel.PositionY or TransformChannel.PositionZ: t.LocalPosition = _restPosition; break;
                case TransformChannel.RotationX or TransformChannel.RotationY or TransformChannel.RotationZ: t.LocalRotation = _restRotation; break;
                default: t.LocalScale = _restScale; break;
            }
        }
    }
}
