using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Second step of the banded mesher, a single job: works out how the plain loop numbers the
/// bands' vertices. The plain loop makes layer 0 of every band, in band order, before layer 1,
/// so its output is the bands' layer parts taken layer by layer, band by band, where a vertex
/// whose key an earlier part already made is that part's vertex. On the lattice a key can repeat
/// across bands only on the grid row two neighbours share: the same grid edge welded by both
/// (the lower band's recorded pairs against the upper band's slots), or a vertex with a seam
/// grid point's key (the near lists, resolved in order through a small map). From the parts'
/// counts of new vertices it gives each part its first vertex number, finds where the capacity
/// bound stops the plain loop, and gives every shared vertex the number of the one it repeats;
/// the copy step numbers the rest, band by band, in parallel. When a band was full before the
/// bound it meshes the field alone, single-threaded, instead.
/// </summary>
internal unsafe struct JobStitchBands : IJob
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
        bands.EndCacheRun();
        bool stitched = Stitch(bands);
        result[4] = 0;
        OrderByWork(bands);
        if (!stitched)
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
            new Span<int>(bands.SegmentStart(b), layers).Fill(int.MaxValue / 2);
            bands.State(b)[MeshBands.StateNearDups] = 0;
        }
        if (bands.Result[4] != 0)
        {
            return false; // a seam the bands could not match
        }
        NativeHashMap<Vector3, int> map = bands.StitchMap;
        map.Clear();
        int vertexCapacity = Math.Min(Mesh.OutputVertices.Length, ushort.MaxValue);
        int indexCapacity = Mesh.OutputTriangles.Length;
        int vertices = 0, indices = Mesh.GeneratedIndicesCount[0];
        bool cut = false;
        int* nearAt = stackalloc int[count];
        int* directAt = stackalloc int[count];
        new Span<int>(nearAt, count).Clear();
        new Span<int>(directAt, count).Clear();
        for (int y = 0; y < layers && !cut; y++)
        {
            for (int b = 0; b < count; b++)
            {
                int* state = bands.State(b);
                if (state[MeshBands.StateStopped] != 0 && state[MeshBands.StateStopLayer] <= y)
                {
                    return false;
                }
                int vs = bands.LayerVertexStart(b)[y], ve = bands.LayerVertexStart(b)[y + 1];
                int first = bands.LayerIndexStart(b)[y], ie = bands.LayerIndexStart(b)[y + 1];
                int repeated = ResolveNear(bands, b, ve, nearAt, map);
                int* direct = bands.DirectDups(b);
                int directCount = state[MeshBands.StateDirectDups];
                while (directAt[b] < directCount && direct[directAt[b]] < ve)
                {
                    directAt[b]++;
                    repeated++;
                }
                int start = vertices;
                bands.SegmentStart(b)[y] = start;
                vertices += ve - vs - repeated;
                bands.CopyIndexStart(b)[y] = indices;
                int length = ie - first;
                if (vertices + 3 <= vertexCapacity && indices + length <= indexCapacity)
                {
                    bands.CopyIndexCount(b)[y] = length;
                    indices += length;
                    continue;
                }
                // This part may reach the bound: walk its triangles as the plain loop does.
                int* marks = bands.BandMarks(b);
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
                            made += marks[idx] >= -2 ? 1 : 0;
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

    /// <summary>
    /// Matches the seam between bands b − 1 and b (called by whichever of the two finishes
    /// second): a seam edge that both welded, with the same key, is one vertex, and the upper
    /// band's copy refers to the lower band's (both made it in the same layer, and the lower
    /// band comes first). Vertices on the near lists are left to the stitch. Band b's matches are
    /// kept sorted by vertex for the counts and ranks. False when the two disagree about a
    /// vertex being near a seam point (never on the lattice).
    /// </summary>
    internal static bool MatchSeam(MeshBands bands, int b)
    {
        int* pairs = bands.SeamBottom(b), top = bands.SeamTop(b - 1);
        int* marks = bands.BandMarks(b), lowerMarks = bands.BandMarks(b - 1);
        int* direct = bands.DirectDups(b);
        int found = 0;
        VertexData* vertices = bands.BandVertices(b), lower = bands.BandVertices(b - 1);
        int recorded = bands.State(b)[MeshBands.StateBottomCount];
        bool agreed = true;
        for (int i = 0; i < recorded; i++)
        {
            int u = pairs[2 * i + 1], v = top[pairs[2 * i]];
            if (v < 0 || marks[u] <= -3)
            {
                continue;
            }
            if (!CubeMesher.WeldKey(vertices[u].position).Equals(CubeMesher.WeldKey(lower[v].position)))
            {
                continue;
            }
            bool nearU = marks[u] == -2, nearV = lowerMarks[v] == -2;
            agreed &= nearU == nearV;
            if (!nearU && !nearV)
            {
                marks[u] = MeshBands.Reference(b - 1, v);
                // Insertion keeps the list sorted; pairs come almost in vertex order.
                int at = found++;
                while (at > 0 && direct[at - 1] > u)
                {
                    direct[at] = direct[at - 1];
                    at--;
                }
                direct[at] = u;
            }
        }
        bands.State(b)[MeshBands.StateDirectDups] = found;
        return agreed;
    }

    // Band b's near-list vertices made before `end`, in the order they were made: the first part
    // to make a key keeps it, later ones refer to it. Returns how many of them repeat a key.
    private static int ResolveNear(MeshBands bands, int b, int end, int* nearAt, NativeHashMap<Vector3, int> map)
    {
        int* near = bands.Near(b);
        int* state = bands.State(b);
        int nearCount = state[MeshBands.StateNearCount];
        int* marks = bands.BandMarks(b);
        int* repeats = bands.NearDups(b);
        VertexData* vertices = bands.BandVertices(b);
        int found = 0;
        while (nearAt[b] < nearCount && near[nearAt[b]] < end)
        {
            int u = near[nearAt[b]++];
            Vector3 key = CubeMesher.WeldKey(vertices[u].position);
            if (map.TryGetValueOrAdd(key, (b << 16) | u, out int existing))
            {
                marks[u] = MeshBands.Reference(existing >> 16, existing & 0xFFFF);
                repeats[state[MeshBands.StateNearDups]++] = u;
                found++;
            }
        }
        return found;
    }

    /// <summary>
    /// Gives each of band b's repeating vertices the number of the vertex it repeats (the copy
    /// step, once the stitch has numbered the parts): that one is new in its part, so its number
    /// is the part's first number plus the new vertices before it there.
    /// </summary>
    internal static void NumberRepeats(MeshBands bands, int b)
    {
        int* state = bands.State(b);
        int* marks = bands.BandMarks(b);
        Number(bands, marks, bands.DirectDups(b), state[MeshBands.StateDirectDups]);
        Number(bands, marks, bands.NearDups(b), state[MeshBands.StateNearDups]);
    }

    private static void Number(MeshBands bands, int* marks, int* repeats, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int u = repeats[i];
            int reference = -(marks[u] + 3);
            int rb = reference >> 16, v = reference & 0xFFFF;
            int layer = LayerOf(bands.LayerVertexStart(rb), bands.CubeLayers, v);
            int vs = bands.LayerVertexStart(rb)[layer];
            int* rs = bands.State(rb);
            int* direct = bands.DirectDups(rb), near = bands.NearDups(rb);
            int directCount = rs[MeshBands.StateDirectDups], nearCount = rs[MeshBands.StateNearDups];
            int before = CountBelow(direct, directCount, v) - CountBelow(direct, directCount, vs)
                + CountBelow(near, nearCount, v) - CountBelow(near, nearCount, vs);
            marks[u] = (bands.SegmentStart(rb)[layer] + (v - vs) - before) | MeshBands.DupBit;
        }
    }

    // Next run's order: bands by this run's indices (their triangles), most first.
    internal static void OrderByWork(MeshBands bands)
    {
        int* order = bands.Order;
        for (int i = 1; i < bands.Count; i++)
        {
            int b = order[i], work = bands.State(b)[MeshBands.StateIndexCount];
            int at = i;
            while (at > 0 && bands.State(order[at - 1])[MeshBands.StateIndexCount] < work)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = b;
        }
    }

    // The cube layer whose part holds vertex v (the last layer starting at or before it).
    private static int LayerOf(int* starts, int layers, int v)
    {
        int lo = 0, hi = layers - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= v)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    // Entries of a sorted list below v.
    private static int CountBelow(int* sorted, int count, int v)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] < v)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
