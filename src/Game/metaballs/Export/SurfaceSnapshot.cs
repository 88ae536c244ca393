using System.Numerics;
using MarchingCubes;

namespace Gloop.Metaballs.Export;

/// <summary>
/// One meshed surface copied out for export: the uploaded mesh (positions, recomputed normals,
/// colour triples, indices) and, as the jobs wrote them, the raw vertex array, the index array
/// and the field bytes in flat-index order.
/// </summary>
public sealed class SurfaceSnapshot
{
    /// <summary>Vertex positions, world units.</summary>
    public required Vector3[] Positions { get; init; }

    /// <summary>Normals recomputed from the triangles.</summary>
    public required Vector3[] Normals { get; init; }

    /// <summary>Colour triples (hue, saturation, value).</summary>
    public required Vector3[] Colors { get; init; }

    /// <summary>Triangle list, 16-bit.</summary>
    public required ushort[] Indices { get; init; }

    /// <summary>The vertex array as the jobs wrote it (job face normals, uv included).</summary>
    public required VertexData[] RawVertices { get; init; }

    /// <summary>The field the mesh was made from: one value byte per cell in flat-index order.</summary>
    public required byte[] FieldBytes { get; init; }

    /// <summary>Whether the mesher stopped at the capacity bound.</summary>
    public bool CutAtCapacity { get; init; }
}
