namespace Gloop.Engine.Effects;

/// <summary>
/// A world's enabled particle systems and its active batch, kept as they enable and disable so
/// the batch finds the systems without searching the scene. Main thread of that world.
/// </summary>
internal sealed class ParticleSystems
{
    private static readonly object s_slot = new();
    private readonly List<ParticleSystem> _systems = [];

    /// <summary>The enabled systems, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>The batch drawing the world's particles, or null (each system draws itself).</summary>
    public ParticleBatch? Batch { get; set; }

    /// <summary>The world's registry (made the first time a system or batch of the world asks).</summary>
    public static ParticleSystems Of(World world)
    {
        if (world.TryGetLocal(s_slot, out object? found) && found is ParticleSystems systems)
        {
            return systems;
        }
        var fresh = new ParticleSystems();
        world.SetLocal(s_slot, fresh);
        return fresh;
    }

    public void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);
}
