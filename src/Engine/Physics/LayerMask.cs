namespace Gloop.Engine.Physics;

/// <summary>A set of physics layers as a 32-bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return new LayerMask(mask);
    }

    /// <summary>The mask holding one layer.</summary>
    public static LayerMask FromLayer(int layer) => new(layer is >= 0 and < Layers.Count ? 1 << layer : 0);

    /// <summary>Whether the layer is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask as a plain integer.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>A plain integer as a mask.</summary>
    public static implicit operator LayerMask(int value) => new(value);
}
