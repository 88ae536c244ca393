namespace Gloop.Engine.Physics;

/// <summary>
/// Which pairs of layers report contacts and block each other; every pair does until told
/// otherwise. One matrix per physics world.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] _rows = CreateAll();

    /// <summary>Whether colliders on the two layers interact.</summary>
    public bool Collide(int layerA, int layerB) =>
        layerA is >= 0 and < Layers.Count && layerB is >= 0 and < Layers.Count && (_rows[layerA] & (1 << layerB)) != 0;

    /// <summary>Turns interaction between two layers off (ignore = true) or back on; symmetric.</summary>
    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= Layers.Count || layerB is < 0 or >= Layers.Count)
        {
            Diagnostics.Log.Error("Layer collision between {0} and {1} left as it was: layers are 0 to 31", layerA, layerB);
            return;
        }
        if (ignore)
        {
            _rows[layerA] &= ~(1 << layerB);
            _rows[layerB] &= ~(1 << layerA);
        }
        else
        {
            _rows[layerA] |= 1 << layerB;
            _rows[layerB] |= 1 << layerA;
        }
    }

    /// <summary>The mask of layers that interact with a layer.</summary>
    public LayerMask MaskFor(int layer) => new(layer is >= 0 and < Layers.Count ? _rows[layer] : 0);

    private static int[] CreateAll()
    {
        var rows = new int[Layers.Count];
        Array.Fill(rows, -1);
        return rows;
    }
}
