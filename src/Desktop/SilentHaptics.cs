using Gloop.Engine.Haptics;

namespace Gloop.Desktop;

/// <summary>The haptics of a headless run: counts the requests and keeps nothing else. Main thread.</summary>
public sealed class SilentHaptics : IHaptics
{
    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>Requests made so far (while switched on).</summary>
    public long Played { get; private set; }

    /// <inheritdoc />
    public void Play(HapticType type) => Played += Enabled ? 1 : 0;
}
