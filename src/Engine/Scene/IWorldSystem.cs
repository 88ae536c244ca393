namespace Gloop.Engine;

/// <summary>
/// An engine system ticked once per frame right after the components' Update calls and before
/// the physics step (navigation agents, particle systems).
/// </summary>
public interface IWorldSystem
{
    /// <summary>Advances the system by the world clock's frame time.</summary>
    void Update(World world);
}
