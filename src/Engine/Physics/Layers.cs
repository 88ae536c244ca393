namespace Gloop.Engine.Physics;

/// <summary>
/// The game's named physics layers, 0 to 31, shared by every world (a project-wide table).
/// Layer 0 is "Default"; the game names its own layers once at boot with <see cref="Define"/>.
/// Main thread only.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private static readonly string?[] Names = CreateDefaults();

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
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
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names a layer (renaming it if it had a name); returns false and logs for a bad index or a name in use elsewhere.</summary>
    public static bool Define(int layer, string name)
    {
        if (layer is < 0 or >= Count || string.IsNullOrEmpty(name))
        {
            Diagnostics.Log.Error("Layer {0} cannot be named '{1}': layers are 0 to 31 and need a name", layer, name);
            return false;
        }
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Diagnostics.Log.Error("Layer name '{0}' is already layer {1}", name, existing);
            return false;
        }
        Names[layer] = name;
        return true;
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
