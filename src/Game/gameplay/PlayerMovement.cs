using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Physics;
using Gloop.Engine.UI;

namespace Gloop.Gameplay;

/// <summary>
/// Moves the player's object with the joystick through its character controller, on the
/// ground plane, at a speed proportional to the deflection. Nothing moves while the game is
/// paused (victory or fail screen) or while a push-out slides the player. Main thread.
/// </summary>
internal sealed class PlayerMovement : Component
{
    [DesignerField]
    private float _speed = 3f;

    [DesignerField]
    private float _pushOutDistance = 1f;

    [DesignerField]
    private float _pushOutSpeedLerp = 1f;

    /// <summary>The level's joystick, handed in where the scene is built.</summary>
    public Joystick? Joystick;

    private Vector3 Direction;
    private Player? player;
    private bool BlockMovement;
    private CharacterController? _controller;

    /// <summary>The movement direction of the last frame: (joystick x, 0, joystick y).</summary>
    public Vector3 LastDirection => Direction;

    /// <summary>Whether a push-out is running.</summary>
    public bool IsBlocked => BlockMovement;

    /// <summary>Speed at full deflection, world units per second.</summary>
    public float Speed => _speed;

    /// <summary>x².</summary>
    public static float EaseIn(float lerpParam) => lerpParam * lerpParam;

    /// <summary>1 − t.</summary>
    public static float Flip(float t) => 1f - t;

    /// <summary>1 − (1 − x)².</summary>
    public static float EaseOut(float lerpParam) => 1f - (1f - lerpParam) * (1f - lerpParam);

    /// <summary>A blend from ease-in to ease-out by the parameter itself (clamped to [0, 1]).</summary>
    public static float EaseInOut(float lerpParam)
    {
        float c = Math.Clamp(lerpParam, 0f, 1f);
        float a = EaseIn(lerpParam), b = EaseOut(lerpParam);
        return a + c * (b - a);
    }

    /// <summary>Slides the player one push-out distance straight away from a blob, linearly, blocking the joystick meanwhile. The time argument has no effect.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The push-out's signature takes a time it does not use.")]
    public IEnumerator PushFormBlob(Blob blob, float time)
    {
        BlockMovement = true;
        Vector3 d = Transform.Position - blob.Transform.Position;
        float len = d.Length();
        d = len > 0.00001f ? d / len : Vector3.Zero;
        Vector3 from = Transform.Position;
        Vector3 to = from + d * _pushOutDistance;
        float l = 0f;
        while (true)
        {
            l += Clock.DeltaTime * _pushOutSpeedLerp;
            Transform.Position = from + (to - from) * Math.Clamp(l, 0f, 1f);
            yield return null;
            if (l >= 1f)
            {
                BlockMovement = false;
                yield break;
            }
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        if (_controller is null)
        {
            Log.Error("Add Character controller to the player");
        }
        player = GetComponent<Player>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (BlockMovement || player?.Flow is { GamePaused: true })
        {
            return;
        }
        Direction = Joystick is null ? Vector3.Zero : new Vector3(Joystick.Horizontal, 0f, Joystick.Vertical);
        _controller?.Move(Direction * _speed * Clock.DeltaTime);
    }
}
