using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The player's blob answering every contact within the frame: on each absorption its ball
/// swells and wobbles back (a gulp), on each hurt it shrinks and wobbles back, both along
/// <see cref="Squash"/> (a curve that starts and ends at 0, so the ball always gets its resting
/// radius back), with the eyes squashed along; a hurt also throws the hurt burst of the player's
/// colour (darker droplets and a ring). On the player's object; every value is designer data.
/// Main thread.
/// </summary>
internal sealed class PlayerFeel : Component
{
    /// <summary>Shape of the squash over its normalised time; starts and ends at 0.</summary>
    public AnimationCurve? Squash;

    /// <summary>Seconds a squash takes.</summary>
    public float SquashDuration = 0.45f;

    /// <summary>Radius change at the curve's value 1 on an absorption, as a share of the resting radius.</summary>
    public float AbsorbAmount = 0.16f;

    /// <summary>Radius change at the curve's value 1 on a hurt (negative: the blob shrinks).</summary>
    public float HurtAmount = -0.3f;

    /// <summary>How much flatter than the ball the eyes get, per unit of radius change.</summary>
    public float EyesFlatten = 1.2f;

    /// <summary>The hurt bursts by colour: yellow, blue, the third colour (null plays none).</summary>
    public ObjectTemplate?[] HurtEffects = new ObjectTemplate?[3];

    /// <summary>Seconds over which the player's blob pops when the level is lost.</summary>
    public float PopDuration = 0.22f;

    private Player? _player;
    private float _pop = -1f;
    private Metaball? _ball;
    private float _restRadius;
    private float _amount;
    private float _time = -1f;
    private Vector3 _eyesRest = Vector3.One;
    private bool _eyesRested;

    /// <summary>Whether a squash is running.</summary>
    public bool IsSquashing => _time >= 0f;

    /// <summary>The ball's resting radius, taken at start.</summary>
    public float RestRadius => _restRadius;

    /// <summary>Starts a squash of the amount (positive swells, negative shrinks), replacing one that runs.</summary>
    public void StartSquash(float amount)
    {
        _amount = amount;
        _time = 0f;
        Apply(0f);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _player = GetComponent<Player>();
        _ball = GetComponent<Metaball>();
        _restRadius = _ball?._radius ?? 0f;
        _player?.OnTakeBlob.AddListener(OnAbsorb);
        _player?.OnTakeWrongBlob.AddListener(OnHurt);
        _player?.Flow?.Fail.AddListener(OnFail);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_pop >= 0f)
        {
            Popping();
            return;
        }
        if (_time < 0f)
        {
            return;
        }
        _time += Clock.DeltaTime;
        float s = Math.Clamp(_time / MathF.Max(SquashDuration, 1e-3f), 0f, 1f);
        Apply(Squash?.Evaluate(s) ?? 0f);
        if (s >= 1f)
        {
            _time = -1f;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _player?.OnTakeBlob.RemoveListener(OnAbsorb);
        _player?.OnTakeWrongBlob.RemoveListener(OnHurt);
        _player?.Flow?.Fail.RemoveListener(OnFail);
    }

    // The level is lost: the blob bursts and shrinks away before the fail screen says so.
    private void OnFail()
    {
        _time = -1f;
        _pop = 0f;
        Burst();
    }

    // Shrinks the blob to nothing, and brings it back whole once play goes on (a second life).
    private void Popping()
    {
        if (_player?.Flow is { State: FlowState.Playing })
        {
            _pop = -1f;
            _amount = 0f;
            Apply(0f);
            return;
        }
        _pop += Clock.DeltaTime;
        float s = Math.Clamp(_pop / MathF.Max(PopDuration, 1e-3f), 0f, 1f);
        _amount = -1f;
        Apply(s * s * (3f - 2f * s)); // eases from whole to nothing
    }

    private void OnAbsorb() => StartSquash(AbsorbAmount);

    private void OnHurt()
    {
        StartSquash(HurtAmount);
        Burst();
    }

    private void Burst()
    {
        int c = _player is null ? -1 : (int)_player.blobColor;
        if (c >= 0 && c < HurtEffects.Length && HurtEffects[c] is { } burst)
        {
            World.Instantiate(burst, Transform.Position, Quaternion.Identity);
        }
    }

    private void Apply(float curve)
    {
        float k = _amount * curve;
        if (_ball is not null)
        {
            _ball._radius = _restRadius * (1f + k);
        }
        if (_player?.Eyes is { } eyes)
        {
            if (!_eyesRested)
            {
                _eyesRest = eyes.Transform.LocalScale;
                _eyesRested = true;
            }
            float grow = 1f + k;
            eyes.Transform.LocalScale = new Vector3(_eyesRest.X * grow * (1f + 0.3f * EyesFlatten * MathF.Abs(k)), _eyesRest.Y * grow * (1f - EyesFlatten * MathF.Abs(k)), _eyesRest.Z * grow);
        }
    }
}
