using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Last step of the banded mesher: item b copies band b's vertices to the numbers the stitch gave
/// them and writes its indices, renumbered, at their place in the final index array. Does
/// nothing after a stitch that meshed the field alone.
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
        int* marks = bands.BandMarks(b);
        VertexData* source = bands.BandVertices(b);
        VertexData* target = Mesh.OutputVertices.GetUnsafePtr();
        int made = bands.LayerVertexStart(b)[bands.CubeLayers];
        for (int u = 0; u < made; u++)
        {
            int g = marks[u];
            if (g < 0 || (g & MeshBands.DupBit) != 0 || g >= total)
            {
                continue;
            }
            target[g] = source[u];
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
