namespace MarchingCubes;

/// <summary>
/// The surface values the game's scenes use. With the field's defaults a fully covered column
/// is inside through the bottom layers, and marching cubes puts no faces on the field's outer
/// layers, so blobs would be open underneath. These values keep the inside band strictly between
/// the bottom and top layers for every value a column reaches (0 at a blob's rim to 0.75 at the
/// centre of a ball), keep every sample below 256 (no byte wrap), and always leave at least one
/// layer inside, so every blob is a closed shell: about 0.25 high at the rim, rising to about
/// 0.45 over a ball's centre.
/// </summary>
public static class SurfacePresets
{
    /// <summary>
    /// The level surface: 8 layers of 0.08. Samples |−0.5 + 1.4 (h + 1) / 8 − v / 2| × 255 lie
    /// between 82 and 229 on the bottom layer and 133 and 229 on the top one, all above the iso
    /// level of 70; the inside band spans layers 1–3 at a rim and 3–5 over a ball's centre.
    /// 65,535 vertices: a typical level needs about 6,000, far above the default 2,000.
    /// </summary>
    internal static readonly SurfaceSettings Level = new()
    {
        Layers = 8,
        CellHeight = 0.08f,
        HeightOffset = -0.5f,
        Amplitude = 1.4f,
        IsoLevel = 70,
        MaxVerticesCount = ushort.MaxValue,
    };

    /// <summary>
    /// The close-up surface of the surface demo: 16 layers of 0.085 for rounder domes. A covered
    /// column is inside where |−0.25 + 1.2 (h + 1) / 16 − v / 2| × 255 &lt; 30: the inside band is
    /// about three layers thick and rises five layers from rim to centre. The bottom layer
    /// (|−0.175 − v / 2| ≥ 0.175) and the top layer (|0.95 − v / 2| ≥ 0.575) stay outside for
    /// every v, so the surface is closed, and no sample passes 0.95 × 255, so none wraps.
    /// </summary>
    public static readonly SurfaceSettings Showcase = new()
    {
        Layers = 16,
        CellHeight = 0.085f,
        HeightOffset = -0.25f,
        Amplitude = 1.2f,
        IsoLevel = 30,
        MaxVerticesCount = ushort.MaxValue,
    };
}
