namespace MarchingCubes;

/// <summary>
/// The order a mesh run writes its vertices and triangles in. Both hold the same surface: the
/// same vertices, bit for bit, and the same triangles with the same winding; only where the
/// capacity bound cuts the surface short do they keep different parts of it (see
/// docs/ARCHITECTURE.md, "Where the capacity cuts the surface").
/// </summary>
internal enum MeshOrder
{
    /// <summary>
    /// The plain loop's order: layer by layer, row by row, column by column, each vertex where a
    /// triangle first names it. The export writes this order, so stored files stay byte for byte
    /// what they were; with bands it costs a stitch and a copy after the bands.
    /// </summary>
    Plain,

    /// <summary>
    /// Band by band: each band of cube rows writes its vertices and triangles straight into the
    /// final arrays, at places worked out from the field before it starts. What the game draws.
    /// </summary>
    Bands,
}
