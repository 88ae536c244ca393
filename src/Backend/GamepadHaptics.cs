using System.Diagnostics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Haptics;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Haptics as rumble on the first gamepad: each type plays its pattern of motor pulses
/// (<see cref="HapticPatterns"/>), timed by <see cref="Update"/> once a frame. raylib offers
/// rumble only on some of its platforms; the desktop build that Raylib-cs ships (GLFW) has none
/// and only logs a warning when asked. <see cref="Open"/> (after the window opened) therefore
/// asks once, quietly, and from then on sends pulses only where rumble exists and a gamepad is
/// connected. Every request is counted (<see cref="Requested"/>, <see cref="Felt"/> and the
/// rest) whether or not a motor turns. The switch (<see cref="Enabled"/>, the player's vibration
/// setting) silences requests and cancels pulses still to come. Main thread.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    private const int Gamepad = 0;

    private readonly RumbleSequencer _sequencer = new();
    private readonly int[] _byType = new int[Enum.GetValues<HapticType>().Length];
    private readonly HapticPulse[] _due = new HapticPulse[RumbleSequencer.Capacity];
    private bool _enabled = true;
    private bool _open;

    /// <inheritdoc />
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _sequencer.Clear();
            }
        }
    }

    /// <summary>Whether raylib can rumble on this platform (known after <see cref="Open"/>).</summary>
    public bool RumbleAvailable { get; private set; }

    /// <summary>Requests of any type.</summary>
    public int Requested { get; private set; }

    /// <summary>Requests made while the switch was off.</summary>
    public int Suppressed { get; private set; }

    /// <summary>Pulses sent to a gamepad's motors.</summary>
    public int Felt { get; private set; }

    /// <summary>Pulses that came due with no rumble to send them to (no gamepad, or none on this platform).</summary>
    public int Unfelt { get; private set; }

    /// <summary>Pulses of earlier requests still to come.</summary>
    public int PendingPulses => _sequencer.Pending;

    /// <summary>Requests of one type.</summary>
    public int RequestsOf(HapticType type) => (uint)type < (uint)_byType.Length ? _byType[(int)type] : 0;

    /// <inheritdoc />
    public void Play(HapticType type)
    {
        Requested++;
        if ((uint)type < (uint)_byType.Length)
        {
            _byType[(int)type]++;
        }
        if (!_enabled)
        {
            Suppressed++;
            return;
        }
        _sequencer.Play(type, Now);
    }

    /// <summary>Finds out whether raylib can rumble here; call once the window is open.</summary>
    public void Open()
    {
        // A zero pulse to no pad in particular: platforms without rumble answer with a warning,
        // caught here instead of printed.
        bool refused = false;
        NativeLog.Listen(() => Raylib.SetGamepadVibration(Gamepad, 0f, 0f, 0f), message => refused |= message.Contains("not available", StringComparison.Ordinal));
        RumbleAvailable = !refused;
        _open = true;
        Log.Info(RumbleAvailable ? "Haptics: gamepad rumble available" : "Haptics: this platform has no gamepad rumble; haptic requests are counted only");
    }

    /// <summary>Sends the pulses that are due; once a frame.</summary>
    public void Update()
    {
        int n = _sequencer.TakeDue(Now, _due);
        bool rumble = _open && RumbleAvailable && Raylib.IsGamepadAvailable(Gamepad);
        for (int i = 0; i < n; i++)
        {
            HapticPulse p = _due[i];
            if (rumble)
            {
                Raylib.SetGamepadVibration(Gamepad, p.LowMotor, p.HighMotor, p.Duration);
                Felt++;
            }
            else
            {
                Unfelt++;
            }
        }
    }

    /// <summary>Stops the motors and reports the counts; call before the window closes.</summary>
    public void Close()
    {
        _sequencer.Clear();
        if (_open && RumbleAvailable && Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, 0f, 0f, 0f);
        }
        _open = false;
        Log.Info("Haptics: {0} requests ({1} while switched off), {2} pulses felt, {3} with no rumble to play them", Requested, Suppressed, Felt, Unfelt);
    }

    private static double Now => (double)Stopwatch.GetTimestamp() / Stopwatch.Frequency;
}
