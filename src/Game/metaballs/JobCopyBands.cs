using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Last step of the banded mesher: item b numbers band b's new vertices layer by layer from the
/// numbers the stitch gave each layer part, copies those within the bound to their place in the
/// final vertex array, and writes the band's indices, renumbered, at their place in the final
/// index array. Bands touch only their own marks, so all run at once. Does nothing after a
/// stitch that meshed the field alone.
/// </summary>
public unsafe struct JobCopyBands : IJobParallelFor
{
    /// <summary>The mesh job (final outputs).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage.</summary>
    public MeshBands Bands;

    /// <inheritdoc />
    public void Execute(int b)
    {
        MeshBands bands = Bands;
        int* result = bands.Result;
        if (result[3] != 0)
        {
            return;
        }
        int total = result[0];
        JobStitchBands.NumberRepeats(bands, b);
        int* marks = bands.BandMarks(b);
        int* starts = bands.LayerVertexStart(b);
        VertexData* source = bands.BandVertices(b);
        VertexData* target = Mesh.OutputVertices.GetUnsafePtr();
        for (int y = 0; y < bands.CubeLayers; y++)
        {
            int g = bands.SegmentStart(b)[y];
            for (int u = starts[y], end = starts[y + 1]; u < end; u++)
            {
                int m = marks[u];
                if (m is -1 or -2)
                {
                    if (g < total)
                    {
                        target[g] = source[u];
                    }
                    marks[u] = g++;
                }
                else
                {
                    // A repeat numbered by the stitch, or (past the bound) one that is never used.
                    marks[u] = m >= 0 ? m & 0xFFFF : 0;
                }
            }
        }
        ushort* local = bands.BandIndices(b);
        ushort* triangles = Mesh.OutputTriangles.GetUnsafePtr();
        for (int y = 0; y < bands.CubeLayers; y++)
        {
            int n = bands.CopyIndexCount(b)[y];
            int from = bands.LayerIndexStart(b)[y];
            ushort* to = triangles + bands.CopyIndexStart(b)[y];
            for (int k = 0; k < n; k++)
            {
                to[k] = (ushort)marks[local[from + k]];
            }
        }
    }
}
