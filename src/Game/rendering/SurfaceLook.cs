namespace Gloop.Rendering;

/// <summary>The three looks of the surface demo.</summary>
public enum SurfaceLook
{
    /// <summary>The metaball mesh through the layer pass and composite.</summary>
    Metaball,

    /// <summary>Flat circles of a 2D distance field over the camera image.</summary>
    CircleSdf,

    /// <summary>A ray-marched sphere and ellipsoid.</summary>
    Raymarch,
}
