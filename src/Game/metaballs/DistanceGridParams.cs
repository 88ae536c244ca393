using Gloop.Engine;

namespace MarchingCubes;

/// <summary>Designer values of the distance grid (the horizontal footprint of the surface).</summary>
public sealed class DistanceGridParams
{
    /// <summary>N: grid points per side; also the field's columns and rows.</summary>
    public int GridResolution = 50;

    /// <summary>Side of the square the grid covers, world units.</summary>
    public float GridSize = 5f;

    /// <summary>Coverage sum at which the value reaches MinimalValue, 0..1.</summary>
    internal float Threshold = 0.5f;

    /// <summary>Value of deeply covered points.</summary>
    internal float UsualValue = 0.75f;

    /// <summary>Value at the coverage threshold.</summary>
    internal float MinimalValue = 0.1f;

    /// <summary>The node whose direct children are the balls of the surface.</summary>
    internal Transform? MetaballsParent;
}
