using System.Numerics;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Second step of the banded mesher, a single job: numbers the bands' vertices as the plain loop
/// would. The plain loop makes layer 0 of every band, in band order, before layer 1, so its
/// output is the bands' layer parts taken layer by layer, band by band, where a vertex whose key
/// an earlier part already made is that part's vertex. On the lattice a key can repeat across
/// bands only on the grid row two neighbours share: the same grid edge welded by both (compared
/// slot by slot), or a vertex with a seam grid point's key (the near lists, resolved in order
/// through a small map). It also finds where the capacity bound stops the plain loop. When a
/// band was full before that point it meshes the field alone, single-threaded, instead.
/// </summary>
public unsafe struct JobStitchBands : IJob
{
    /// <summary>The mesh job (inputs and final outputs).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage.</summary>
    public MeshBands Bands;

    /// <inheritdoc />
    public void Execute()
    {
        MeshBands bands = Bands;
        int* result = bands.Result;
        result[3] = 0;
        if (!Stitch(bands))
        {
            result[3] = 1;
            Mesh.Execute();
        }
    }

    private readonly bool Stitch(MeshBands bands)
    {
        int count = bands.Count, layers = bands.CubeLayers;
        for (int b = 0; b < count; b++)
        {
            new Span<int>(bands.CopyIndexCount(b), layers).Clear();
        }
        if (!MatchSeams(bands))
        {
            return false;
        }
        NativeHashMapAccess map = new(bands.StitchMap);
        map.Clear();
        int vertexCapacity = Math.Min(Mesh.OutputVertices.Length, ushort.MaxValue);
        int indexCapacity = Mesh.OutputTriangles.Length;
        int vertices = 0, indices = Mesh.GeneratedIndicesCount[0];
        bool cut = false;
        int* nearAt = stackalloc int[count];
        new Span<int>(nearAt, count).Clear();
        for (int y = 0; y < layers && !cut; y++)
        {
            for (int b = 0; b < count; b++)
            {
                int* state = bands.State(b);
                if (state[MeshBands.StateStopped] != 0 && state[MeshBands.StateStopLayer] <= y)
                {
                    return false;
                }
                int* marks = bands.BandMarks(b);
                int vs = bands.LayerVertexStart(b)[y], ve = bands.LayerVertexStart(b)[y + 1];
                int ie = bands.LayerIndexStart(b)[y + 1], first = bands.LayerIndexStart(b)[y];
                ResolveNear(bands, b, ve, nearAt, map);
                int start = vertices;
                for (int u = vs; u < ve; u++)
                {
                    int mark = marks[u];
                    if (mark >= -2)
                    {
                        marks[u] = vertices++;
                        continue;
                    }
                    int reference = -(mark + 3);
                    int known = bands.BandMarks(reference >> 16)[reference & 0xFFFF];
                    if (known < 0)
                    {
                        return false; // referred to a vertex not numbered yet: never on the lattice
                    }
                    marks[u] = (known & 0xFFFF) | MeshBands.DupBit;
                }
                bands.CopyIndexStart(b)[y] = indices;
                int length = ie - first;
                if (vertices + 3 <= vertexCapacity && indices + length <= indexCapacity)
                {
                    bands.CopyIndexCount(b)[y] = length;
                    indices += length;
                    continue;
                }
                // This part may reach the bound: walk its triangles as the plain loop does.
                ushort* local = bands.BandIndices(b);
                int made = start, seen = vs - 1, k = first;
                for (; k < ie; k += 3)
                {
                    if (made + 3 > vertexCapacity || indices + (k - first) + 3 > indexCapacity)
                    {
                        cut = true;
                        break;
                    }
                    for (int j = 0; j < 3; j++)
                    {
                        int idx = local[k + j];
                        if (idx > seen)
                        {
                            seen = idx;
                            made += marks[idx] >= start && (marks[idx] & MeshBands.DupBit) == 0 ? 1 : 0;
                        }
                    }
                }
                bands.CopyIndexCount(b)[y] = k - first;
                indices += k - first;
                if (cut)
                {
                    vertices = made;
                    break;
                }
            }
        }
        int* result = bands.Result;
        result[0] = vertices;
        result[1] = indices;
        result[2] = cut ? 1 : 0;
        Mesh.GeneratedVerticesCount[0] = (ushort)vertices;
        Mesh.GeneratedIndicesCount[0] = indices;
        if (Mesh.CapacityReached.IsCreated)
        {
            Mesh.CapacityReached[0] = cut ? 1 : 0;
        }
        return true;
    }

    // A seam edge that both neighbours welded, with the same key, is one vertex: the upper
    // band's copy refers to the lower band's (both made it in the same layer, and the lower band
    // comes first). Vertices on the near lists are left to ResolveNear.
    private static bool MatchSeams(MeshBands bands)
    {
        for (int b = 1; b < bands.Count; b++)
        {
            int* bottom = bands.SeamBottom(b), top = bands.SeamTop(b - 1);
            int* marks = bands.BandMarks(b), lowerMarks = bands.BandMarks(b - 1);
            VertexData* vertices = bands.BandVertices(b), lower = bands.BandVertices(b - 1);
            for (int id = 0; id < bands.SeamLength; id++)
            {
                int u = bottom[id], v = top[id];
                if (u < 0 || v < 0)
                {
                    continue;
                }
                if (!CubeMesher.WeldKey(vertices[u].position).Equals(CubeMesher.WeldKey(lower[v].position)))
                {
                    continue;
                }
                bool nearU = marks[u] == -2, nearV = lowerMarks[v] == -2;
                if (nearU != nearV)
                {
                    return false;
                }
                if (!nearU)
                {
                    marks[u] = -(3 + (((b - 1) << 16) | v));
                }
            }
        }
        return true;
    }

    // Band b's near-list vertices made before `end`, in the order they were made: the first part
    // to make a key keeps it, later ones refer to it.
    private static void ResolveNear(MeshBands bands, int b, int end, int* nearAt, NativeHashMapAccess map)
    {
        int* near = bands.Near(b);
        int nearCount = bands.State(b)[MeshBands.StateNearCount];
        int* marks = bands.BandMarks(b);
        VertexData* vertices = bands.BandVertices(b);
        while (nearAt[b] < nearCount && near[nearAt[b]] < end)
        {
            int u = near[nearAt[b]++];
            Vector3 key = CubeMesher.WeldKey(vertices[u].position);
            if (map.TryGetValueOrAdd(key, (b << 16) | u, out int existing))
            {
                marks[u] = -(3 + existing);
            }
        }
    }

    private readonly struct NativeHashMapAccess(Gloop.Engine.Collections.NativeHashMap<Vector3, int> map)
    {
        public void Clear() => map.Clear();

        public bool TryGetValueOrAdd(Vector3 key, int value, out int existing) => map.TryGetValueOrAdd(key, value, out existing);
    }
}
