namespace Gloop.Engine.Haptics;

/// <summary>The headless haptics: keeps every request with whether the switch let it through.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<(HapticType Type, bool Felt)> _requests = [];

    /// <inheritdoc />
    public bool Enabled { get; set; } = true;

    /// <summary>Every request so far, oldest first, and whether it was felt (the switch was on).</summary>
    public IReadOnlyList<(HapticType Type, bool Felt)> Requests => _requests;

    /// <summary>How many requests of a type were felt.</summary>
    public int Felt(HapticType type)
    {
        int n = 0;
        foreach ((HapticType t, bool felt) in _requests)
        {
            if (t == type && felt)
            {
                n++;
            }
        }
        return n;
    }

    /// <inheritdoc />
    public void Play(HapticType type) => _requests.Add((type, Enabled));
}
