using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Settings;

namespace Gloop.Engine;

/// <summary>
/// The services a world's components call, set once when the world is made (see
/// <see cref="WorldOptions"/>): sound, haptics, camera shake, persistent settings and the one
/// random source of the game's draws. Further services that the game defines itself (the
/// publisher services) are registered by type with <see cref="Set{T}"/> before the first scene
/// loads and found with <see cref="Get{T}"/>. Main thread of the world.
/// </summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> _extra = [];

    internal WorldServices(WorldOptions options)
    {
        Audio = options.Audio ?? new RecordingAudioOutput();
        Haptics = options.Haptics ?? new RecordingHaptics();
        CameraShake = options.CameraShake ?? new CameraShaker();
        Settings = options.Settings ?? new MemorySettingsStore();
        Random = new GameRandom(options.Seed);
    }

    /// <summary>Sound output: one-shots, looping voices and the global listener volume.</summary>
    public IAudioOutput Audio { get; }

    /// <summary>Haptic feedback and its global switch.</summary>
    public IHaptics Haptics { get; }

    /// <summary>Camera shakes, applied to every camera after the camera rigs have moved.</summary>
    public ICameraShake CameraShake { get; }

    /// <summary>Persistent key-value settings (saved progress, switches, the A/B assignment).</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The random source of every game draw; seeded from <see cref="WorldOptions.Seed"/>.</summary>
    public GameRandom Random { get; }

    /// <summary>Registers (or replaces) a service of the game's own by its type.</summary>
    public void Set<T>(T service)
        where T : class => _extra[typeof(T)] = service;

    /// <summary>The service registered for T, or null.</summary>
    public T? Get<T>()
        where T : class => _extra.TryGetValue(typeof(T), out object? s) ? (T)s : null;
}
