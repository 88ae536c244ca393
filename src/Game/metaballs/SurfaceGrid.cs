using System.Numerics;

namespace MarchingCubes;

/// <summary>
/// The surface's grid as fixed when it was initialised: N points per side and L layers (the
/// buffers' sizes), the covered side and point spacing, and where the first point sits from the
/// generator. Widening (the player's grid growth) changes the side and spacing only; the
/// resolution, layers and first point stay, so the grid grows toward +x and +z.
/// </summary>
internal readonly record struct SurfaceGrid
{
    private SurfaceGrid(int resolution, int layers, float size, Vector3 rightDelta, Vector3 forwardDelta)
    {
        Resolution = resolution;
        Layers = layers;
        Size = size;
        Cell = size / resolution;
        RightDelta = rightDelta;
        ForwardDelta = forwardDelta;
    }

    /// <summary>N: points per side, columns and rows of the field.</summary>
    public int Resolution { get; }

    /// <summary>L: layers of the field.</summary>
    public int Layers { get; }

    /// <summary>Side of the covered square, world units.</summary>
    public float Size { get; }

    /// <summary>Spacing of grid points, world units: Size / Resolution.</summary>
    public float Cell { get; }

    /// <summary>((Size − cell) / 2, 0, 0) at initialisation: the first point lies this far along −x from the generator.</summary>
    public Vector3 RightDelta { get; }

    /// <summary>(0, 0, (Size − cell) / 2) at initialisation: the first point lies this far along −z.</summary>
    public Vector3 ForwardDelta { get; }

    /// <summary>Grid points (N²).</summary>
    public int Columns => Resolution * Resolution;

    /// <summary>Field cells (N² × L).</summary>
    public int Cells => Resolution * Resolution * Layers;

    /// <summary>The grid of a fresh initialisation, centred on the generator.</summary>
    public static SurfaceGrid Create(int resolution, float size, int layers)
    {
        float cell = size / resolution;
        return new SurfaceGrid(resolution, layers, size, new Vector3((size - cell) * 0.5f, 0f, 0f), new Vector3(0f, 0f, (size - cell) * 0.5f));
    }

    /// <summary>The grid of a settings value, centred on the generator.</summary>
    public static SurfaceGrid Create(in SurfaceSettings s) => Create(s.Resolution, s.Size, s.Layers);

    /// <summary>The same grid covering <paramref name="extra"/> more side: spacing Size / N, first point unmoved.</summary>
    public SurfaceGrid Widened(float extra) => new(Resolution, Layers, Size + extra, RightDelta, ForwardDelta);

    /// <summary>World position of the first point for a generator at <paramref name="generator"/>: (x, 0, z) − RightDelta − ForwardDelta.</summary>
    public Vector3 StartCell(Vector3 generator) => new Vector3(generator.X, 0f, generator.Z) - RightDelta - ForwardDelta;
}
