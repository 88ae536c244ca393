namespace MarchingCubes;

/// <summary>Designer values of the layered field (the vertical profile of the surface).</summary>
internal sealed class ScalarFieldParams
{
    /// <summary>L: layers of the field.</summary>
    public int HeightLayersCount = 5;

    /// <summary>Height of one layer, world units.</summary>
    public float CellHeight = 0.03f;

    /// <summary>A sample below it is inside the surface.</summary>
    public byte IsoLevel = 100;

    /// <summary>Added to every sample before the absolute value.</summary>
    public float HeightOffset;

    /// <summary>Weight of the normalised layer height.</summary>
    public float Amplitude = 0.5f;
}
