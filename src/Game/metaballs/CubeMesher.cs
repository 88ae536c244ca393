using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// The inner loop of the mesh job for one cube: classify from the eight sample bytes, and only
/// for a cut cube read corner positions and colours, place the edge vertices, apply the hue
/// rule, weld and append. Counters live here during the run and go back to the job's native
/// counters at the end. Stops for good before a triangle that could overflow either array.
/// </summary>
internal unsafe struct CubeMesher
{
    public ScalarFieldCell* Cells;
    public DistanceFieldCell* Distance;
    public VertexData* Vertices;
    public ushort* Triangles;
    public NativeHashMap<Vector3, ushort> Map;
    public int* TriangleTable;
    public int* EdgeTable;
    public int* EdgeCorners;
    public Vector4* CornerPos;    // 8, w = 0: whole-vector arithmetic gives each lane the scalar result
    public float* SampleScale;    // 256: byte / 255f for every sample byte
    public int* CornerOffset;     // 8: flat-index offset of each corner's cell from the cube's base cell
    public Vector4* EdgePos;      // 12
    public Vector3* EdgeColor;    // 12
    public int* EdgeVertex;       // 12: vertex welded for each edge in the current cube, −1 before its first use
    public int* EdgeCache;        // optional: (stamp << 16 | vertex) per grid edge and direction, shared by neighbouring cubes
    public int* EdgeSlotOffset;   // 12: slot of each cube edge in EdgeCache, relative to the cube's base cell
    public int* OppositeSlotOffset; // 8: slot of the same grid edge in the other direction, for the horizontal edges 0–7
    public int* EdgeCandidate;    // 12: vertex the other direction of the edge welded to this run, −1 if none
    public int CacheStamp;
    public int CubeBase;
    public int Width;
    public int Depth;
    public float CellHeight;
    public byte IsoLevel;
    public float Iso;
    public int VertexCount;
    public int IndexCount;
    public int VertexCapacity;
    public int IndexCapacity;
    public bool Stopped;

    /// <summary>Meshes cube (x, y, z); false once the capacity bound has stopped the run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool March(int x, int y, int z)
    {
        int w = Width;
        int layer = w * Depth;
        int i0 = x + w * (z + Depth * y);
        ScalarFieldCell* c = Cells;
        byte iso = IsoLevel;
        int ci = (c[i0].Value < iso ? 1 : 0)
            | (c[i0 + 1].Value < iso ? 2 : 0)
            | (c[i0 + 1 + w].Value < iso ? 4 : 0)
            | (c[i0 + w].Value < iso ? 8 : 0)
            | (c[i0 + layer].Value < iso ? 16 : 0)
            | (c[i0 + layer + 1].Value < iso ? 32 : 0)
            | (c[i0 + layer + 1 + w].Value < iso ? 64 : 0)
            | (c[i0 + layer + w].Value < iso ? 128 : 0);
        if (ci == 0 || ci == 255)
        {
            return true;
        }
        return Emit(x, y, z, i0, ci);
    }

    // The mesh job runs once a frame and its loops are long, so these are compiled fully
    // optimised at once rather than after many slow first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Emit(int x, int y, int z, int i0, int ci)
    {
        CubeBase = i0;
        int w = Width;
        int d0 = x + w * z;
        DistanceFieldCell* dist = Distance;
        float y0 = y * CellHeight, y1 = (y + 1) * CellHeight;
        // Corner order 0..7: (0,0,0) (1,0,0) (1,0,1) (0,0,1), then the same one layer up.
        float ax = dist[d0].LocalPos.X, az = dist[d0].LocalPos.Z;
        float bx = dist[d0 + 1].LocalPos.X, bz = dist[d0 + 1].LocalPos.Z;
        float cx = dist[d0 + 1 + w].LocalPos.X, cz = dist[d0 + 1 + w].LocalPos.Z;
        float dx = dist[d0 + w].LocalPos.X, dz = dist[d0 + w].LocalPos.Z;
        Vector4* cp = CornerPos;
        cp[0] = new Vector4(ax, y0, az, 0f);
        cp[1] = new Vector4(bx, y0, bz, 0f);
        cp[2] = new Vector4(cx, y0, cz, 0f);
        cp[3] = new Vector4(dx, y0, dz, 0f);
        cp[4] = new Vector4(ax, y1, az, 0f);
        cp[5] = new Vector4(bx, y1, bz, 0f);
        cp[6] = new Vector4(cx, y1, cz, 0f);
        cp[7] = new Vector4(dx, y1, dz, 0f);
        float* scale = SampleScale;
        float iso = Iso;
        // Only the corners of cut edges are read; the offsets of the eight cells were set up by the job.
        ScalarFieldCell* baseCell = Cells + i0;
        int* offsets = CornerOffset;
        int edges = EdgeTable[ci];
        int stamp = CacheStamp << 16;
        // Only cut edges: the table's triangles name no other, so other entries are never read.
        for (int bits = edges; bits != 0; bits &= bits - 1)
        {
            int e = BitOperations.TrailingZeroCount(bits);
            EdgeVertex[e] = -1;
            EdgeCandidate[e] = -1;
            if (EdgeCache != null)
            {
                int cached = EdgeCache[i0 + EdgeSlotOffset[e]];
                if ((cached & ~0xFFFF) == stamp)
                {
                    EdgeVertex[e] = cached & 0xFFFF;
                }
                else if (e < 8)
                {
                    int other = EdgeCache[i0 + OppositeSlotOffset[e]];
                    if ((other & ~0xFFFF) == stamp)
                    {
                        EdgeCandidate[e] = other & 0xFFFF;
                    }
                }
            }
            int a = EdgeCorners[2 * e], b = EdgeCorners[2 * e + 1];
            ScalarFieldCell* cb = baseCell + offsets[b];
            // The plain interpolation, p1 + ((p2 − p1) × (iso − v1)) / (v2 − v1), on all three
            // components at once: each lane does the same float operations in the same order.
            float va = scale[baseCell[offsets[a]].Value], vb = scale[cb->Value];
            Vector4 pa = cp[a];
            EdgePos[e] = pa + (cp[b] - pa) * (iso - va) / (vb - va);
            EdgeColor[e] = cb->MetaballColor;
        }
        int* row = TriangleTable + ci * LookupTables.TriangleRowLength;
        for (int t = 0; t <= 12 && row[t] != -1; t += 3)
        {
            if (!Triangle(row[t], row[t + 1], row[t + 2]))
            {
                return false;
            }
        }
        return true;
    }

    // Remembers the vertex of edge e for the cubes that share the edge in the same direction:
    // they compute the same position bits, so the same key, so the map would answer the same.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Remember(int edge, int vertex)
    {
        EdgeVertex[edge] = vertex;
        if (EdgeCache != null)
        {
            EdgeCache[CubeBase + EdgeSlotOffset[edge]] = (CacheStamp << 16) | vertex;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Triangle(int e0, int e1, int e2)
    {
        if (VertexCount + 3 > VertexCapacity || IndexCount + 3 > IndexCapacity)
        {
            Stopped = true;
            return false;
        }
        Vector3 p0 = EdgePos[e0].AsVector3(), p1 = EdgePos[e1].AsVector3(), p2 = EdgePos[e2].AsVector3();
        Vector3 c0 = EdgeColor[e0], c1 = EdgeColor[e1], c2 = EdgeColor[e2];
        ApplyHueRule(ref c0.X, ref c1.X, ref c2.X);
        Vector3 n = FaceNormal(p0, p1, p2);
        Weld(e0, p0, n, c0, IndexCount);
        Weld(e1, p1, n, c1, IndexCount + 1);
        Weld(e2, p2, n, c2, IndexCount + 2);
        IndexCount += 3;
        return true;
    }

    // An edge already welded in this cube has the same position bits, hence the same key, and
    // the map never changes a key's vertex: reusing it is exactly what a second lookup returns.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Weld(int edge, Vector3 p, Vector3 n, Vector3 c, int slot)
    {
        int known = EdgeVertex[edge];
        if (known >= 0)
        {
            Triangles[slot] = (ushort)known;
            return;
        }
        Vector3 key = WeldKey(p);
        int candidate = EdgeCandidate[edge];
        // Walked the other way the edge may give other position bits, but usually the same
        // key. Vertex v went into the map under the key of its own position, so when that key
        // equals this one the map holds exactly v for it: a comparison instead of a lookup.
        if (candidate >= 0 && key.Equals(WeldKey(Vertices[candidate].position)))
        {
            Triangles[slot] = (ushort)candidate;
            Remember(edge, candidate);
            return;
        }
        if (Map.TryGetValueOrAdd(key, (ushort)VertexCount, out ushort existing))
        {
            Triangles[slot] = existing;
            Remember(edge, existing);
            return;
        }
        Vertices[VertexCount] = new VertexData(p, n, c, new Vector2(1f, 1f));
        Triangles[slot] = (ushort)VertexCount;
        Remember(edge, VertexCount);
        VertexCount++;
    }

    /// <summary>The position rounded to the nearest thousandth, halves upward: vertices that agree to it are one vertex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 WeldKey(Vector3 p)
    {
        Vector128<float> v = Vector128.Floor(p.AsVector128() * 1000f + Vector128.Create(0.5f)) * 0.001f;
        return v.AsVector3();
    }

    /// <summary>Evens out a triangle's hues: a lone differing middle hue takes its neighbour's, and so on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ApplyHueRule(ref float h0, ref float h1, ref float h2)
    {
        if (h0 != h1 && h1 != h2)
        {
            h1 = h0;
        }
        else if (h0 != h1 && h1 == h2)
        {
            h0 = h1;
        }
        else if (h0 == h1 && h1 != h2)
        {
            h1 = h2;
        }
    }

    /// <summary>
    /// Unit normal of the triangle's plane, cross(p1 − p0, p2 − p0) / length; a degenerate
    /// triangle gets (0, 1, 0) instead of a non-finite value (normals are recomputed at upload).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 FaceNormal(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float ux = p1.X - p0.X, uy = p1.Y - p0.Y, uz = p1.Z - p0.Z;
        float vx = p2.X - p0.X, vy = p2.Y - p0.Y, vz = p2.Z - p0.Z;
        float nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        float len2 = nx * nx + ny * ny + nz * nz;
        if (!(len2 > 0f) || !float.IsFinite(len2))
        {
            return Vector3.UnitY;
        }
        float len = MathF.Sqrt(len2);
        return (new Vector4(nx, ny, nz, 0f) / len).AsVector3();
    }
}
