using System.Globalization;

namespace Gloop.Metaballs.Export;

/// <summary>The grid and field values of a headless surface run; unset values take the generator's defaults.</summary>
public sealed record SurfaceOptions
{
    /// <summary>N: grid points per side.</summary>
    public int Resolution { get; init; } = 50;

    /// <summary>Side of the square the grid covers, world units, centred on the origin.</summary>
    public float Size { get; init; } = 5f;

    /// <summary>L: layers.</summary>
    public int Layers { get; init; } = 5;

    /// <summary>Height of one layer.</summary>
    public float CellHeight { get; init; } = 0.03f;

    /// <summary>Iso level 0..255.</summary>
    public byte IsoLevel { get; init; } = 100;

    /// <summary>Field offset.</summary>
    public float HeightOffset { get; init; }

    /// <summary>Field amplitude.</summary>
    public float Amplitude { get; init; } = 0.5f;

    /// <summary>Coverage threshold.</summary>
    public float Threshold { get; init; } = 0.5f;

    /// <summary>Value of deeply covered points.</summary>
    public float UsualValue { get; init; } = 0.75f;

    /// <summary>Value at the threshold.</summary>
    public float MinimalValue { get; init; } = 0.1f;

    /// <summary>Vertex capacity.</summary>
    public int MaxVerticesCount { get; init; } = ushort.MaxValue;

    /// <summary>Index capacity per field cell.</summary>
    public float MaxIndicesCountFactor { get; init; } = 3f;

    /// <summary>A message for the first unusable value, or null when all are usable.</summary>
    public string? Problem()
    {
        if (Resolution < 2)
        {
            return $"--resolution must be at least 2, got {Resolution}";
        }
        if (!float.IsFinite(Size) || Size <= 0f)
        {
            return $"--size must be a positive number, got {Size.ToString(CultureInfo.InvariantCulture)}";
        }
        if (Layers is < 1 or > 1024)
        {
            return $"--layers must be between 1 and 1024, got {Layers}";
        }
        if (!float.IsFinite(CellHeight) || CellHeight <= 0f)
        {
            return "--cell-height must be a positive number";
        }
        if (MaxVerticesCount < 3)
        {
            return "--max-vertices must be at least 3";
        }
        if (!float.IsFinite(MaxIndicesCountFactor) || MaxIndicesCountFactor <= 0f)
        {
            return "--index-factor must be a positive number";
        }
        long cells = (long)Resolution * Resolution * Layers;
        if (cells > 64L * 1024 * 1024)
        {
            return $"a {Resolution} × {Layers} × {Resolution} field is too large";
        }
        return null;
    }
}
