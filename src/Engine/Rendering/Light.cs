using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A light on its object: directional (along the object's forward) or point (at its position,
/// reaching <see cref="Range"/> world units). Props change <see cref="Intensity"/> to flicker.
/// Enabled lights register with their world's <see cref="RenderRegistry"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Directional or point.</summary>
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Colour (r, g, b in [0, 1]; alpha unused).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Brightness multiplier; 0 is dark.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <inheritdoc />
    protected override void OnEnable() => World.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.Rendering.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => World.Rendering.Remove(this);
}
