namespace Gloop.DebugTools;

/// <summary>Which points of the surface pipeline <see cref="SurfaceMarkers"/> parks its markers on.</summary>
public enum MarkerMode
{
    /// <summary>No markers.</summary>
    Off,

    /// <summary>The covered points of the distance grid.</summary>
    DistanceField,

    /// <summary>The inside cells of the layered field.</summary>
    ScalarField,

    /// <summary>The vertices of the generated mesh.</summary>
    Vertices,
}
