namespace Gloop.Engine;

/// <summary>
/// A set of object layers as a 32-bit mask (bit n = layer n), as designers pick it for physics
/// queries and for what a camera or a render pass draws. Layer names come from <see cref="Layers"/>.
/// </summary>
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

    /// <summary>The mask holding exactly the given layer indices; indices outside 0..31 add nothing.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (int layer in layers)
        {
            if (layer is >= 0 and < Layers.Count)
            {
                bits |= 1 << layer;
            }
        }
        return new LayerMask(bits);
    }

    /// <summary>The mask holding one layer (empty for an index outside 0..31).</summary>
    public static LayerMask FromLayer(int layer) => Of(layer);

    /// <summary>Whether the layer is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask as a plain integer.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>A plain integer as a mask.</summary>
    public static implicit operator LayerMask(int value) => new(value);
}
