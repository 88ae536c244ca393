using System.Collections.Concurrent;

namespace Gloop.Engine;

/// <summary>Finds component types by full name (e.g. "Gloop.Metaball") or short name among the loaded assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    /// <summary>The concrete component type of the name, or null.</summary>
    public static Type? Find(string name)
    {
        if (Cache.TryGetValue(name, out Type? known))
        {
            return known;
        }
        Type? found = Search(name);
        if (found is not null)
        {
            Cache[name] = found; // misses are not cached: an assembly may load later
        }
        return found;
    }

    private static Type? Search(string n)
    {
        Type? shortMatch = null;
        foreach (System.Reflection.Assembly asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, t => t is not null)!;
            }
            foreach (Type t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t))
                {
                    continue;
                }
                if (t.FullName == n)
                {
                    return t;
                }
                if (t.Name == n)
                {
                    shortMatch ??= t;
                }
            }
        }
        return shortMatch;
    }
}
