using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// An edge of a mesh where its surface folds or ends, in the mesh's own space: the two ends and
/// the normals of the faces on either side (a boundary edge has one face; its second normal is zero).
/// </summary>
public readonly record struct FeatureEdge(Vector3 A, Vector3 B, Vector3 NormalA, Vector3 NormalB)
{
    /// <summary>Whether only one face meets the edge.</summary>
    public bool IsBoundary => NormalB == Vector3.Zero;
}
