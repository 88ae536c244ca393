using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>
/// Class-wide query hub: who can tell the player's current colour. Providers are called in the
/// order they registered and the last answer wins. Lives as long as its world (one per process
/// in the game), so scene reloads keep it; a new world starts with no provider. Main thread.
/// </summary>
internal static class QueriesContainer
{
    private static readonly WorldLocal<List<Func<int>>> s_providers = new(static () => []);

    private static List<Func<int>> Providers => s_providers.Value;

    /// <summary>Number of registered providers.</summary>
    public static int FuncGetCurrentMetaballColorCount => Providers.Count;

    /// <summary>Appends a provider of the current colour.</summary>
    public static void AddCurrentMetaballColorProvider(Func<int> provider) => Providers.Add(provider);

    /// <summary>Removes the last registration of the same provider on the same object; nothing if absent.</summary>
    public static void RemoveCurrentMetaballColorProvider(Func<int> provider)
    {
        for (int i = Providers.Count - 1; i >= 0; i--)
        {
            if (Providers[i].Equals(provider))
            {
                Providers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Calls every provider in registration order and returns the last answer (0 when none is registered).</summary>
    public static int QueryCurrentMetaballColor()
    {
        List<Func<int>> providers = Providers;
        int result = 0;
        for (int i = 0; i < providers.Count; i++)
        {
            result = providers[i]();
        }
        return result;
    }
}
