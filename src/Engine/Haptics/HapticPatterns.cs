namespace Gloop.Engine.Haptics;

/// <summary>
/// The rumble of each haptic type on a gamepad, pulses in order of their delay. Short and light
/// on purpose: the game asks for one on every contact, so a chain of absorptions must not turn
/// into a continuous buzz.
/// </summary>
public static class HapticPatterns
{
    // A soft bump: mostly the heavy motor, gently.
    private static readonly HapticPulse[] Soft = [new(0f, 0.35f, 0.1f, 0.06f)];

    // A light tap: the light motor alone, very short.
    private static readonly HapticPulse[] Light = [new(0f, 0f, 0.35f, 0.035f)];

    // A happy double pulse, the second a little stronger.
    private static readonly HapticPulse[] Happy = [new(0f, 0.3f, 0.5f, 0.07f), new(0.14f, 0.45f, 0.75f, 0.09f)];

    // A sharp buzz: three quick hard pulses.
    private static readonly HapticPulse[] Buzz = [new(0f, 0.7f, 0.7f, 0.06f), new(0.09f, 0.7f, 0.7f, 0.06f), new(0.18f, 0.8f, 0.6f, 0.08f)];

    /// <summary>The pulses of a type; an unknown type has none.</summary>
    public static ReadOnlySpan<HapticPulse> For(HapticType type) => type switch
    {
        HapticType.SoftImpact => Soft,
        HapticType.LightImpact => Light,
        HapticType.Success => Happy,
        HapticType.Warning => Buzz,
        _ => [],
    };
}
