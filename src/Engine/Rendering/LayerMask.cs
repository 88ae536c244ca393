namespace Gloop.Engine.Rendering;

/// <summary>A set of object layers (bit n = layer n), as designers pick it in a settings record.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>No layer.</summary>
    public static LayerMask None => new(0);

    /// <summary>All 32 layers.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>The mask holding exactly the given layers (0..31).</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (int layer in layers)
        {
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>True when the layer is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The integer bit mask.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
}
