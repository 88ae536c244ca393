namespace Gloop.Engine.Haptics;

/// <summary>
/// One rumble of a haptic pattern: <paramref name="Delay"/> seconds after the request, run the
/// gamepad's motors at these strengths (0 to 1) for <paramref name="Duration"/> seconds.
/// </summary>
/// <param name="Delay">Seconds from the request to the pulse.</param>
/// <param name="LowMotor">Strength of the heavy, low-frequency motor (the left one on most pads).</param>
/// <param name="HighMotor">Strength of the light, high-frequency motor (the right one).</param>
/// <param name="Duration">Seconds the motors run.</param>
public readonly record struct HapticPulse(float Delay, float LowMotor, float HighMotor, float Duration);
