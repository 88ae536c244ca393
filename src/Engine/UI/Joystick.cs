using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// The on-screen joystick: one direction of at most length 1 (x right, y up) fed by every
/// device. Pressing and dragging anywhere on the play area puts a floating stick under the
/// pointer (full deflection at <see cref="PointerRadius"/> reference pixels from where the press
/// began; let go and it reads zero); WASD and the arrow keys give full deflection in eight
/// directions (diagonals of length 1); the gamepad's left stick is read through a dead zone.
/// A press that a widget took does not move the stick. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> pass each axis through the stick's snapping when it is set. Read on
/// the main thread; the value is worked out once per frame, on the first read or in the
/// stick's own Update, whichever comes first, while the frame's input is live.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Window height the <see cref="PointerRadius"/> is measured against.</summary>
    public const float ReferenceHeight = 720f;

    private long _frame = -1;
    private Vector2 _direction;
    private bool _pointerDrag;

    /// <summary>Which axes the stick reports.</summary>
    public AxisOptions AxisOptions = AxisOptions.Both;

    /// <summary>Snap the horizontal axis to −1, 0 or 1 by the direction's angle.</summary>
    public bool SnapX;

    /// <summary>Snap the vertical axis to −1, 0 or 1 by the direction's angle.</summary>
    public bool SnapY;

    /// <summary>Deflections shorter than this (0 to 1) read as zero, on every device.</summary>
    public float DeadZone;

    /// <summary>Drag distance for full deflection, in pixels of a 720-pixel-high window.</summary>
    public float PointerRadius = 90f;

    /// <summary>Dead zone of the gamepad's stick (0 to 1), rescaled so the stick still reaches 1.</summary>
    public float GamepadDeadZone = 0.2f;

    /// <summary>Whether pressing and dragging on the play area steers.</summary>
    public bool PointerEnabled = true;

    /// <summary>Whether WASD and the arrow keys steer.</summary>
    public bool KeyboardEnabled = true;

    /// <summary>Whether the gamepad's left stick steers.</summary>
    public bool GamepadEnabled = true;

    /// <summary>Whether the floating stick (base and knob) is drawn while a pointer drag steers.</summary>
    public bool ShowFloatingStick = true;

    /// <summary>Fill of the floating stick's base.</summary>
    public Vector4 BaseColor = new(1f, 1f, 1f, 0.18f);

    /// <summary>Ring round the floating stick's base.</summary>
    public Vector4 RingColor = new(1f, 1f, 1f, 0.55f);

    /// <summary>The floating stick's knob.</summary>
    public Vector4 KnobColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>When set, replaces every device (bots and replays steer through it).</summary>
    public Vector2? Override { get; set; }

    /// <summary>The direction this frame, length at most 1, before snapping.</summary>
    public Vector2 Direction
    {
        get
        {
            Refresh();
            return _direction;
        }
    }

    /// <summary>The horizontal axis, snapped when <see cref="SnapX"/> is set.</summary>
    public float Horizontal => SnapX ? SnapFloat(Direction.X, AxisOptions.Horizontal) : Direction.X;

    /// <summary>The vertical axis, snapped when <see cref="SnapY"/> is set.</summary>
    public float Vertical => SnapY ? SnapFloat(Direction.Y, AxisOptions.Vertical) : Direction.Y;

    /// <summary>Whether a pointer drag steers right now (the backend draws the floating stick then).</summary>
    public bool IsDragging
    {
        get
        {
            Refresh();
            return _pointerDrag;
        }
    }

    /// <summary>Where the current drag began, in window pixels.</summary>
    public Vector2 DragOrigin { get; private set; }

    /// <summary>Where the pointer is during a drag, in window pixels.</summary>
    public Vector2 DragPosition { get; private set; }

    /// <summary>
    /// One axis snapped by the angle of the whole direction: the horizontal axis is 0 within
    /// 22.5° of straight up or down and ±1 otherwise; the vertical axis is 0 within 22.5° of
    /// straight left or right and ±1 otherwise. A zero value stays 0.
    /// </summary>
    public float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f)
        {
            return 0f;
        }
        if (AxisOptions != AxisOptions.Both)
        {
            return value > 0f ? 1f : -1f;
        }
        Vector2 d = Direction;
        float angle = AngleFromUp(d);
        if (snapAxis == AxisOptions.Horizontal)
        {
            return angle is < 22.5f or > 157.5f ? 0f : value > 0f ? 1f : -1f;
        }
        if (snapAxis == AxisOptions.Vertical)
        {
            return angle is > 67.5f and < 112.5f ? 0f : value > 0f ? 1f : -1f;
        }
        return value;
    }

    /// <inheritdoc />
    protected override void OnEnable() => World.Widgets.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Widgets.Unregister(this);

    /// <summary>Reads the devices while this frame's input is live, also when nothing else asks this frame.</summary>
    protected override void Update() => Refresh();

    private static float AngleFromUp(Vector2 d)
    {
        float len = d.Length();
        if (len < 1e-6f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(d.Y / len, -1f, 1f)) * (180f / MathF.PI);
    }

    private void Refresh()
    {
        long frame = Clock.FrameCount;
        if (frame == _frame)
        {
            return;
        }
        _frame = frame;
        _direction = Read(World.Input);
        if (AxisOptions == AxisOptions.Horizontal)
        {
            _direction.Y = 0f;
        }
        else if (AxisOptions == AxisOptions.Vertical)
        {
            _direction.X = 0f;
        }
        if (_direction.Length() < DeadZone)
        {
            _direction = Vector2.Zero;
        }
    }

    private Vector2 Read(InputState input)
    {
        Vector2 pointer = ReadPointer(input);
        if (Override is { } forced)
        {
            return ClampLength(forced);
        }
        if (_pointerDrag)
        {
            return pointer;
        }
        if (KeyboardEnabled)
        {
            Vector2 keys = ReadKeys(input);
            if (keys != Vector2.Zero)
            {
                return keys;
            }
        }
        return GamepadEnabled ? ReadGamepad(input.GamepadStick) : Vector2.Zero;
    }

    // A press that began on the play area (not claimed by a widget) steers until released.
    private Vector2 ReadPointer(InputState input)
    {
        if (!PointerEnabled || !IsActiveAndEnabled)
        {
            _pointerDrag = false;
            return Vector2.Zero;
        }
        if (input.PointerPressed && !input.PointerClaimed)
        {
            _pointerDrag = true;
            DragOrigin = input.PointerPosition;
        }
        if (_pointerDrag && !input.PointerHeld)
        {
            _pointerDrag = false;
        }
        if (!_pointerDrag)
        {
            return Vector2.Zero;
        }
        DragPosition = input.PointerPosition;
        float radius = PointerRadius * MathF.Max(1f, input.ScreenSize.Y) / ReferenceHeight;
        Vector2 delta = DragPosition - DragOrigin;
        var d = new Vector2(delta.X, -delta.Y) / MathF.Max(1f, radius); // screen y grows downwards
        return ClampLength(d);
    }

    private static Vector2 ReadKeys(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
        {
            x += 1f;
        }
        if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
        {
            x -= 1f;
        }
        if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
        {
            y += 1f;
        }
        if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
        {
            y -= 1f;
        }
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private Vector2 ReadGamepad(Vector2 stick)
    {
        float len = stick.Length();
        float dz = Math.Clamp(GamepadDeadZone, 0f, 0.95f);
        if (len <= dz || !float.IsFinite(len))
        {
            return Vector2.Zero;
        }
        float scaled = MathF.Min(1f, (len - dz) / (1f - dz));
        return stick / len * scaled;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            return Vector2.Zero;
        }
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
