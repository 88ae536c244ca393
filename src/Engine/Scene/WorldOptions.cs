using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Jobs;
using Gloop.Engine.Rendering;
using Gloop.Engine.Settings;

namespace Gloop.Engine;

/// <summary>
/// What a world is made with: its job threads, the seed of its random source and the
/// implementations of the services gameplay calls. The desktop program passes the real ones
/// (raylib audio, gamepad rumble, the user's settings file); tests and bots leave them unset
/// and get recorders and an in-memory settings store, so they can see every request.
/// </summary>
public sealed record WorldOptions
{
    /// <summary>The scheduler the world's jobs run on; null uses the process pool (<see cref="JobScheduler.Shared"/>). The world does not dispose it.</summary>
    public JobScheduler? Jobs { get; init; }

    /// <summary>Seed of the world's random source: the same seed gives the same colour rotations and every other draw.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Sound output; null records requests without playing them.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Haptic output; null records requests.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>Camera shake; null uses the engine's own smooth-noise shake.</summary>
    public ICameraShake? CameraShake { get; init; }

    /// <summary>Persistent settings; null keeps them in memory for the life of the world.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>Called at the boundaries of the frame's phases (benchmarks and profilers); null costs nothing.</summary>
    public IFrameObserver? Observer { get; init; }
}
