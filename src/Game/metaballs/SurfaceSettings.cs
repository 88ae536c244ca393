using System.Globalization;

namespace MarchingCubes;

/// <summary>
/// Every value that shapes the metaball surface, in one place: the grid's footprint and layers,
/// the field's vertical profile, the distance grid's easing and the mesh capacities. Each value
/// sits beside its default and its valid range; <see cref="Problem"/> is the one check of them
/// all. The generator's designer fields (<see cref="DistanceGridParams"/>,
/// <see cref="ScalarFieldParams"/>, its capacities) are read into one of these; the export
/// tools, the benchmarks and the tests build them directly. Names are the mesh command's options.
/// </summary>
public readonly record struct SurfaceSettings
{
    /// <summary>Buffers of a grid may take at most this many bytes.</summary>
    internal const long MemoryBudgetBytes = 512L * 1024 * 1024;

    /// <summary>The designers' defaults.</summary>
    public SurfaceSettings()
    {
    }

    /// <summary>N, grid points per side ("resolution"): default 50, from 2 to 8,192.</summary>
    public int Resolution { get; init; } = 50;

    /// <summary>Smallest and largest resolution.</summary>
    internal const int MinResolution = 2, MaxResolution = 8192;

    /// <summary>Side of the covered square, world units ("size"): default 5, positive.</summary>
    public float Size { get; init; } = 5f;

    /// <summary>L, layers of the field ("layers"): default 5, from 1 to 1,024.</summary>
    public int Layers { get; init; } = 5;

    /// <summary>Smallest and largest layer count.</summary>
    internal const int MinLayers = 1, MaxLayers = 1024;

    /// <summary>Height of one layer, world units ("cell-height"): default 0.03, positive.</summary>
    public float CellHeight { get; init; } = 0.03f;

    /// <summary>A sample below it is inside ("iso"): default 100, 0 to 255 (a byte).</summary>
    public byte IsoLevel { get; init; } = 100;

    /// <summary>Added to every sample before the absolute value ("height-offset"): default 0, any finite number.</summary>
    public float HeightOffset { get; init; }

    /// <summary>Weight of the normalised layer height ("amplitude"): default 0.5, any finite number.</summary>
    public float Amplitude { get; init; } = 0.5f;

    /// <summary>Coverage at which the value reaches MinimalValue ("threshold"): default 0.5, 0 to 1.</summary>
    public float Threshold { get; init; } = 0.5f;

    /// <summary>Value of deeply covered points ("usual-value"): default 0.75, any finite number.</summary>
    public float UsualValue { get; init; } = 0.75f;

    /// <summary>Value at the coverage threshold ("minimal-value"): default 0.1, any finite number.</summary>
    public float MinimalValue { get; init; } = 0.1f;

    /// <summary>Vertex capacity ("max-vertices"): default 2,000, at least 3; at most 65,535 are used (16-bit indices).</summary>
    public int MaxVerticesCount { get; init; } = 2000;

    /// <summary>Smallest vertex capacity: one triangle.</summary>
    internal const int MinVertices = 3;

    /// <summary>Index capacity per field cell ("index-factor"): default 3, positive; the capacity must fit an int.</summary>
    public float MaxIndicesCountFactor { get; init; } = 3f;

    /// <summary>Vertices the mesh arrays hold: MaxVerticesCount, at most 65,535.</summary>
    internal int VertexCapacity => Math.Clamp(MaxVerticesCount, 0, ushort.MaxValue);

    /// <summary>Index capacity: MaxIndicesCountFactor × field cells, truncated toward zero.</summary>
    internal long IndexCapacity => (long)(MaxIndicesCountFactor * (double)((long)Resolution * Resolution * Layers));

    /// <summary>
    /// The first unusable value, as "name must …, got …", or null when every value is usable and
    /// the buffers (with <paramref name="bands"/> mesh bands) fit <see cref="MemoryBudgetBytes"/>.
    /// </summary>
    public string? Problem(int bands = 1)
    {
        if (Resolution is < MinResolution or > MaxResolution)
        {
            return Invariant($"resolution must be at least {MinResolution} and at most {MaxResolution}, got {Resolution}");
        }
        if (!float.IsFinite(Size) || Size <= 0f)
        {
            return Invariant($"size must be a positive number, got {Size}");
        }
        if (Layers is < MinLayers or > MaxLayers)
        {
            return Invariant($"layers must be between {MinLayers} and {MaxLayers}, got {Layers}");
        }
        if (!float.IsFinite(CellHeight) || CellHeight <= 0f)
        {
            return Invariant($"cell-height must be a positive number, got {CellHeight}");
        }
        if (!float.IsFinite(HeightOffset) || !float.IsFinite(Amplitude) || !float.IsFinite(UsualValue) || !float.IsFinite(MinimalValue))
        {
            return "height-offset, amplitude, usual-value and minimal-value must be finite numbers";
        }
        if (!(Threshold >= 0f && Threshold <= 1f))
        {
            return Invariant($"threshold must be between 0 and 1, got {Threshold}");
        }
        if (MaxVerticesCount < MinVertices)
        {
            return Invariant($"max-vertices must be at least {MinVertices}, got {MaxVerticesCount}");
        }
        if (!float.IsFinite(MaxIndicesCountFactor) || MaxIndicesCountFactor <= 0f || IndexCapacity > int.MaxValue)
        {
            return Invariant($"index-factor must be a positive number whose index capacity fits an int, got {MaxIndicesCountFactor}");
        }
        long bytes = SurfaceBuffers.Bytes(this, bands);
        if (bytes > MemoryBudgetBytes)
        {
            return Invariant($"a {Resolution} × {Layers} × {Resolution} grid's buffers would take {bytes / (1024 * 1024)} MiB, over the {MemoryBudgetBytes / (1024 * 1024)} MiB budget");
        }
        return null;
    }

    /// <summary>The vertical profile and vertex capacity of <paramref name="preset"/> over this grid and easing.</summary>
    internal SurfaceSettings WithProfileOf(SurfaceSettings preset) => this with
    {
        Layers = preset.Layers,
        CellHeight = preset.CellHeight,
        HeightOffset = preset.HeightOffset,
        Amplitude = preset.Amplitude,
        IsoLevel = preset.IsoLevel,
        MaxVerticesCount = preset.MaxVerticesCount,
    };

    /// <summary>Reads a generator's designer fields.</summary>
    internal static SurfaceSettings From(DistanceGridParams grid, ScalarFieldParams field, float maxIndicesCountFactor, int maxVerticesCount) => new()
    {
        Resolution = grid.GridResolution,
        Size = grid.GridSize,
        Threshold = grid.Threshold,
        UsualValue = grid.UsualValue,
        MinimalValue = grid.MinimalValue,
        Layers = field.HeightLayersCount,
        CellHeight = field.CellHeight,
        IsoLevel = field.IsoLevel,
        HeightOffset = field.HeightOffset,
        Amplitude = field.Amplitude,
        MaxIndicesCountFactor = maxIndicesCountFactor,
        MaxVerticesCount = maxVerticesCount,
    };

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
