using Gloop.Engine.Diagnostics;

namespace Gloop.Engine;

/// <summary>
/// The game's named object layers, 0 to 31, shared by every world: a project-wide table, like
/// a project setting, read by physics (which layers collide, query masks) and by rendering
/// (what a camera or pass draws). Layer 0 is "Default"; the game names its own layers once at
/// boot with <see cref="Define"/>, always with the same names, so every world in the process
/// sees the same table. Safe to read and define from any thread.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private static readonly string?[] Names = CreateDefaults();
    private static readonly object Gate = new();

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            return Find(name);
        }
    }

    private static int Find(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer)
    {
        lock (Gate)
        {
            return layer is >= 0 and < Count ? Names[layer] ?? string.Empty : string.Empty;
        }
    }

    /// <summary>Names a layer (renaming it if it had a name); returns false and logs for a bad index or a name in use elsewhere.</summary>
    public static bool Define(int layer, string name)
    {
        if (layer is < 0 or >= Count || string.IsNullOrEmpty(name))
        {
            Log.Error("Layer {0} cannot be named '{1}': layers are 0 to 31 and need a name", layer, name);
            return false;
        }
        lock (Gate)
        {
            int existing = Find(name);
            if (existing >= 0 && existing != layer)
            {
                Log.Error("Layer name '{0}' is already layer {1}", name, existing);
                return false;
            }
            Names[layer] = name;
            return true;
        }
    }

    private static string?[] CreateDefaults()
    {
        var names = new string?[Count];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
