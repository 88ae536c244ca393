using System.Numerics;
using Gloop.Rendering;

namespace Gloop.DebugTools;

/// <summary>The balls' smooth shape (<see cref="JellyShape"/>) as a solid, for checking the drawn outline against it.</summary>
public sealed class JellySolid : IOutlineSolid
{
    private readonly Vector4[] _balls;
    private readonly JellyShape _shape;

    /// <summary>The shape of these balls (centre x, z and radius in x, z, w).</summary>
    public JellySolid(JellyShape shape, IReadOnlyList<Vector4> balls)
    {
        _shape = shape;
        _balls = [.. balls];
        var bounds = new List<Vector4>();
        foreach (Vector4 b in balls)
        {
            bounds.Add(new Vector4(b.X, 0f, b.Z, b.W * shape.Reach * MathF.Max(1f, shape.Squash)));
        }
        Bounds = bounds;
    }

    /// <inheritdoc />
    public IReadOnlyList<Vector4> Bounds { get; }

    /// <inheritdoc />
    public bool Inside(Vector3 p) => p.Y >= 0f && _shape.Field(_balls, p) >= _shape.Iso;
}
