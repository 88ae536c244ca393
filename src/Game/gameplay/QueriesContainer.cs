namespace Gloop.Gameplay;

/// <summary>
/// Class-wide query hub: who can tell the player's current colour. Providers are called in the
/// order they registered and the last answer wins. Lives for the whole process.
/// </summary>
public static class QueriesContainer
{
    private static readonly List<Func<int>> Providers = [];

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
        int result = 0;
        for (int i = 0; i < Providers.Count; i++)
        {
            result = Providers[i]();
        }
        return result;
    }

    /// <summary>Forgets every provider (tests only).</summary>
    internal static void Clear() => Providers.Clear();
}
