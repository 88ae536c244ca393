using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>The order of one renderer-drawing command, seen from a camera position.</summary>
public struct SortingSettings
{
    /// <summary>Sorting for the given camera (its position decides distances).</summary>
    public SortingSettings(Camera? camera, SortingCriteria criteria = SortingCriteria.None)
    {
        CameraPosition = camera is null ? Vector3.Zero : camera.ViewPosition;
        Criteria = criteria;
    }

    /// <summary>The criteria, combined flags.</summary>
    public SortingCriteria Criteria { get; set; }

    /// <summary>World position distances are measured from, in world units.</summary>
    public Vector3 CameraPosition { get; set; }
}
