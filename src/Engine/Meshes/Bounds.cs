using System.Numerics;

namespace Gloop.Engine.Meshes;

/// <summary>An axis-aligned box given by its minimum and maximum corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>Centre of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Full extent along each axis.</summary>
    public Vector3 Size => Max - Min;
}
