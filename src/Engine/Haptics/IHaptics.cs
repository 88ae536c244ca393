namespace Gloop.Engine.Haptics;

/// <summary>
/// Haptic feedback: a gamepad rumble on the desktop where the device offers one, nothing
/// otherwise. The global switch (<see cref="Enabled"/>, the player's vibration setting) silences
/// every request while off. Main thread.
/// </summary>
public interface IHaptics
{
    /// <summary>The global haptics switch.</summary>
    bool Enabled { get; set; }

    /// <summary>Plays feedback of a type (nothing while <see cref="Enabled"/> is off).</summary>
    void Play(HapticType type);
}
