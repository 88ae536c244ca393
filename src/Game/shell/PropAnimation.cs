using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Routines;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// A prop that reacts when the player or a blob touches it: with an <see cref="animator"/> it
/// plays the animator's "interaction" state (unless that is already playing); without one it
/// wobbles <see cref="target"/> for one second, tipping it towards angles drawn anew for each
/// wobble (up to 20 degrees about x and z) and back along <see cref="Bounce"/>. A touch during a
/// wobble is ignored. The trigger volume is on the prop's own object. Main thread.
/// </summary>
internal sealed class PropAnimation : Component
{
    /// <summary>The animator state a touch plays.</summary>
    public const string InteractionState = "interaction";

    /// <summary>Seconds a wobble takes.</summary>
    public const float WobbleDuration = 1f;

    /// <summary>When set, a touch plays its state "interaction".</summary>
    public Animator? animator;

    // "Whithout Animator": the part that wobbles, its curve and its rest rotations.

    /// <summary>The part that wobbles when there is no animator.</summary>
    public Transform? target;

    /// <summary>Wobble weight over the normalised time [0, 1] (clamped to [0, 1]).</summary>
    public AnimationCurve? Bounce;

    /// <summary>Rest rotation of <see cref="target"/> in the world, Euler degrees (taken at start).</summary>
    public Vector3 NormalRotation;

    /// <summary>Rest rotation of <see cref="target"/> relative to its parent, Euler degrees (taken at start).</summary>
    public Vector3 NormalLocalRotation;

    /// <summary>Whether a wobble's end angles are built from the local rest rotation.</summary>
    public bool localSpace;

    private bool AnimationPlaing;
    private RoutineHandle? _wobble;
    private GameRandom? _random;

    /// <summary>Whether a wobble is running.</summary>
    public bool IsWobbling => AnimationPlaing;

    /// <summary>The end angles of the last wobble started (Euler degrees).</summary>
    public Vector3 LastEndAngles { get; private set; }

    /// <summary>Starts the reaction (also what a touch does).</summary>
    public void StartAnimation()
    {
        if (animator is not null)
        {
            if (!animator.GetCurrentAnimatorStateInfo(0).IsName(InteractionState))
            {
                animator.Play(InteractionState);
            }
            return;
        }
        if (AnimationPlaing || target is null)
        {
            return;
        }
        _wobble = StartRoutine(Wobble(target, WobbleDuration));
        AnimationPlaing = true;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _random = SceneryRandom.For(this, 0x9A0B);
        if (target is null)
        {
            NormalRotation = Vector3.Zero;
            NormalLocalRotation = Vector3.Zero;
            return;
        }
        NormalRotation = MathUtil.ToEulerDegrees(target.Rotation);
        NormalLocalRotation = MathUtil.ToEulerDegrees(target.LocalRotation);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        GameObject o = other.GameObject;
        if (o.GetComponent<Player>() is not null || o.GetComponent<Blob>() is not null)
        {
            StartAnimation();
        }
    }

    // The game's curve routine: its first step runs at once, each step waits one frame, and it
    // ends at the first resumption after one second of frames, whatever the duration.
    private IEnumerator Wobble(Transform t, float duration)
    {
        Vector3 end = localSpace ? NormalLocalRotation : NormalRotation;
        _random ??= SceneryRandom.For(this, 0x9A0B);
        end.X += _random.Range(-20, 20);
        end.Z += _random.Range(-20, 20);
        LastEndAngles = end;
        Vector3 rest = NormalRotation;
        IEnumerator steps = CurveRoutine.ForOneSecond(Clock, Bounce, duration, w =>
        {
            Quaternion r = MathUtil.FromEulerDegrees(rest + (end - rest) * w);
            t.Rotation = r;
            t.LocalRotation = r;
        });
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
        AnimationPlaing = false;
        _wobble = null;
    }
}
