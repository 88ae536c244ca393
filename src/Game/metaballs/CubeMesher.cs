using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// The inner loop of the mesh job for one cube. It works lazily: an edge's vertex that a
/// neighbouring cube already welded is reused as it is, each cut edge is welded once, and only
/// a triangle that creates a vertex computes its face normal and hues. The output is that of the
/// plain loop, which computes everything for every triangle corner: a reused vertex is exactly
/// what the map lookup would have returned, and a created one gets the same position, normal and
/// colour bits. Counters live here during the run and go back to the job's native counters at
/// the end. Stops for good before a triangle that could overflow either array.
/// </summary>
internal unsafe partial struct CubeMesher
{
    public ScalarFieldCell* Cells;
    public DistanceFieldCell* Distance;
    public float* LatticeX;       // with LatticeWelds: each column's x and each row's z, or null
    public float* LatticeZ;
    public VertexData* Vertices;
    public ushort* Triangles;
    public NativeHashMap<Vector3, ushort> Map;
    public int* TriangleTable;
    public int* EdgeTable;
    public int* EdgeCorners;
    public float* SampleScale;    // 256: byte / 255f for every sample byte
    public byte* Samples;         // optional: per column, its Layers samples side by side
    public Vector3* Colors;       // optional: per column, the colour of all its cells
    public int* CornerColumn;     // 8: offset of each corner's column from the cube's column
    public int* CornerOffset;     // 8: flat-index offset of each corner's cell from the cube's base cell
    public Vector4* CornerPos;    // 8, w = 0: whole-vector arithmetic gives each lane the scalar result
    public Vector4* EdgePos;      // 12
    public int* EdgeVertex;       // 12: vertex welded for each cut edge of the current cube, −1 while unknown
    public int* EdgeCandidate;    // 12: vertex the edge welded to when walked the other way, −1 if none
    public Vector4* TriangleNormal; // 5: face normal of each triangle of the current row, once made
    public Vector3* TriangleColor;  // 15: hue-evened colours of each triangle's corners, once made
    public byte* FirstUse;        // 256 × 12: per cube index, the cut edges in the order the row first names them (edge | position in row << 4)
    public int* TriangleCount;    // 256: triangles in each row

    // Edge slots (optional, see JobGenerateMesh.EdgeCache): per edge of the cube, the slot of its
    // grid edge for the cube at column 0 of the current layer, the slot of the same grid edge
    // walked the other way (horizontal edges only), and the stamp that marks this run's entries.
    public int** EdgeSlot;        // 12
    public int** OppositeSlot;    // 8
    public int* EdgeStamp;        // 12, already shifted into the high 16 bits
    public bool HasSlots;

    // On a regular lattice whose lines lie well over a thousandth apart, two vertices of
    // different grid edges can share a welding key only next to a grid point where the edges
    // meet. Then only vertices whose key matches a corner's go through the map; any other can
    // only weld with its own grid edge, which the slots answer.
    public bool LatticeWelds;

    // With LatticeWelds: the distance from a rounding boundary (in thousandths) beyond which two
    // walks of one grid edge surely weld, 0 when the shortcuts are off (see SurelySameKey).
    public float WeldMargin;

    // Band records (see MeshTarget); null pointers and rows −1 for the single-threaded job.
    public int* SeamBottom;       // pairs (seam edge, vertex), appended
    public int SeamBottomCount;
    public int SeamBottomCapacity;
    public int* SeamTop;          // vertex per seam edge
    public int SeamBottomRow;
    public int SeamTopRow;
    public int* NearList;
    public int NearCount;
    public int NearCapacity;
    public int* Marks;

    // Band order (see JobMeshBandsInPlace): vertex numbers are the final array's own. A band's
    // vertices go in creation order from FinalNext; the seam slots at OwnBase hold its vertices
    // of the grid row it shares with the band above, one slot per cut edge (OwnRanks), so that
    // band refers to them without waiting. A vertex with the key of a seam row's grid point is
    // provisional until the bands on both sides are done: it is kept aside (ProvisionalVertices)
    // under a number from TempBase, above every number the band names otherwise, and every cube
    // naming it is listed.
    public bool InPlace;
    public int FinalNext;
    public int TempBase;          // int.MaxValue outside the band order
    public VertexData* ProvisionalVertices;
    public bool CountProvisional; // a band cut at the bound: provisional vertices count against its slots
    public int OwnBase;
    public int* OwnRanks;         // per seam edge of the upper seam row (see RecordSeam), or null
    public int LowerBase;
    public int* LowerRanks;       // the band below's, or null
    public byte* Live;
    public int* ProvisionalList;  // per vertex set aside: its record (see MeshBands.ProvisionalStride)
    public int RegionEnd;         // one past the band's last slot
    public int ProvisionalCount;
    public int ProvisionalCapacity; // 0 outside the band order
    public int* PatchList;        // pairs (first index, index count) of cubes naming a provisional vertex
    public int PatchCount;
    public int PatchCapacity;
    public int TopFilled;
    public bool Overflowed;

    public int Width;
    public int Depth;
    public int Layers;
    public float CellHeight;
    public float Iso;
    public float UvMaxHeight;     // above 0: vertices are made with the uv job's coordinate, else (1, 1)
    public int VertexCount;
    public int IndexCount;
    public int VertexCapacity;
    public int IndexCapacity;
    public bool Stopped;
    public int StopLayer;    // the cube layer of the first stop; int.MaxValue while none

    private int _base;       // flat index of the cube's base cell
    private int _column;     // x + Width × z
    private int _slot;       // the column's first edge slot
    private int _y;
    private int _z;
    private bool _nearSeam;  // the vertex being welded has the key of a grid point of a seam row
    private bool _nearTop;   // that row is the upper seam row
    private float _floor;    // the layer's floor and ceiling heights and their texture coordinates
    private float _ceiling;
    private Vector2 _floorUv;
    private Vector2 _ceilingUv;
    private int _ready;      // bits: edges whose position is in EdgePos; bit 12: corners placed
    private int _trianglesReady; // bits: triangles of the row whose normal and colours are made

    /// <summary>Points the slots at layer y's entries (see <see cref="JobGenerateMesh.EdgeCache"/>).</summary>
    public void BeginLayer(int* slots, int y, int runStamp)
    {
        // Vertices on the layer's floor and ceiling have exactly those heights: their texture
        // coordinates are made once per layer.
        _floor = y * CellHeight;
        _ceiling = (y + 1) * CellHeight;
        _floorUv = UvMaxHeight > 0f ? JobGenerateUV.Uv(_floor, UvMaxHeight) : new Vector2(1f, 1f);
        _ceilingUv = UvMaxHeight > 0f ? JobGenerateUV.Uv(_ceiling, UvMaxHeight) : new Vector2(1f, 1f);
        if (slots == null)
        {
            HasSlots = false;
            return;
        }
        HasSlots = true;
        const int Right = JobGenerateMesh.SlotsPerColumn;
        int ahead = Right * Width; // the slots of the grid point one row further in z
        // A column's slots: its vertical edge, then +x, −x, +z and −z edges of two horizontal
        // planes used by alternate layers, each at the grid point the edge starts from when
        // walked in the positive direction.
        int bottom = 1 + 4 * (y & 1), top = 1 + 4 * ((y + 1) & 1);
        const int Xp = 0, Xn = 1, Zp = 2, Zn = 3;
        SetHorizontal(0, slots + bottom + Xp, slots + bottom + Xn, 0);
        SetHorizontal(1, slots + bottom + Zp, slots + bottom + Zn, Right);
        SetHorizontal(2, slots + bottom + Xn, slots + bottom + Xp, ahead);
        SetHorizontal(3, slots + bottom + Zn, slots + bottom + Zp, 0);
        SetHorizontal(4, slots + top + Xp, slots + top + Xn, 0);
        SetHorizontal(5, slots + top + Zp, slots + top + Zn, Right);
        SetHorizontal(6, slots + top + Xn, slots + top + Xp, ahead);
        SetHorizontal(7, slots + top + Zn, slots + top + Zp, 0);
        EdgeSlot[8] = slots;
        EdgeSlot[9] = slots + Right;
        EdgeSlot[10] = slots + Right + ahead;
        EdgeSlot[11] = slots + ahead;
        int bottomStamp = (runStamp + y) << 16, topStamp = (runStamp + y + 1) << 16;
        for (int e = 0; e < 12; e++)
        {
            EdgeStamp[e] = e is >= 4 and < 8 ? topStamp : bottomStamp;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetHorizontal(int edge, int* own, int* opposite, int offset)
    {
        EdgeSlot[edge] = own + offset;
        OppositeSlot[edge] = opposite + offset;
    }

    // The cube loop is compiled fully optimised at once (the job runs once a frame, and its long
    // loops would otherwise run slow code for many frames); the per-triangle helpers go through
    // the usual tiers, whose profile-guided code is about 15 % faster here.

    /// <summary>Meshes cube (x, y, z) of cube index ci; false once the capacity bound has stopped the run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Emit(int x, int y, int z, int ci)
    {
        int w = Width;
        _y = y;
        _z = z;
        _column = x + w * z;
        _slot = JobGenerateMesh.SlotsPerColumn * _column;
        _base = _column + w * Depth * y;
        _ready = 0;
        // A cube adds at most 12 vertices and 15 indices; when that surely fits, no triangle of
        // it can meet the capacity bound and its edges can be welded first.
        if (VertexCount + 12 <= VertexCapacity && IndexCount + 15 <= IndexCapacity)
        {
            EmitByEdges(ci);
            return true;
        }
        return EmitByTriangles(ci);
    }

    // Welds the cube's cut edges in the order the triangle row first names them, then writes the
    // row's indices. Every later use of an edge in the row has the same position bits, hence the
    // same key, which the map never moves to another vertex: the vertices, their order and the
    // indices are those of the triangle by triangle walk. A created vertex takes the normal and
    // hue of the triangle that first names its edge, as it does there.
    private void EmitByEdges(int ci)
    {
        byte* order = FirstUse + ci * 12;
        int* row = TriangleTable + ci * LookupTables.TriangleRowLength;
        int count = BitOperations.PopCount((uint)EdgeTable[ci]);
        _trianglesReady = 0;
        int highest = 0;
        for (int j = 0; j < count; j++)
        {
            int use = order[j];
            int e = use & 15;
            int v = Cached(e, out int candidate);
            if (v < 0 && candidate >= 0 && SurelySameKey(e, candidate))
            {
                v = candidate;
                Remember(e, v);
            }
            else if (v < 0)
            {
                Vector3 p = Position(e);
                v = LowerRanks != null && _z == SeamBottomRow ? FromLowerBand(e, p) : -1;
                if (v < 0)
                {
                    v = Find(e, p, candidate);
                }
                if (v < 0)
                {
                    int at = use >> 4, k = at % 3;
                    int t = at / 3;
                    Vector3* hues = PrepareTriangle(row, t);
                    v = NewVertex(e);
                    Store(v, new VertexData(p, TriangleNormal[t].AsVector3(), hues[k], NewUv(p.Y)));
                }
                Remember(e, v);
            }
            else
            {
                EdgeVertex[e] = v;
            }
            highest = Math.Max(highest, v);
        }
        int indices = 3 * TriangleCount[ci];
        ushort* slot = Triangles + IndexCount;
        for (int i = 0; i < indices; i++)
        {
            slot[i] = (ushort)EdgeVertex[row[i]];
        }
        if (highest >= TempBase)
        {
            ListPatch(IndexCount, indices);
        }
        IndexCount += indices;
    }

    // The vertex a neighbouring cube welded for edge e's grid edge walked the same way, or −1;
    // then candidate is the one welded walking it the other way, or −1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cached(int e, out int candidate)
    {
        candidate = -1;
        if (!HasSlots)
        {
            return -1;
        }
        int stamp = EdgeStamp[e];
        int cached = EdgeSlot[e][_slot];
        if ((cached & ~0xFFFF) == stamp)
        {
            return cached & 0xFFFF;
        }
        if (e < 8)
        {
            int other = OppositeSlot[e][_slot];
            if ((other & ~0xFFFF) == stamp)
            {
                candidate = other & 0xFFFF;
            }
        }
        return -1;
    }

    // Normal and hue-evened colours of triangle t of the row, made once per cube.
    private Vector3* PrepareTriangle(int* row, int t)
    {
        Vector3* hues = TriangleColor + 3 * t;
        if ((_trianglesReady & (1 << t)) == 0)
        {
            _trianglesReady |= 1 << t;
            int e0 = row[3 * t], e1 = row[3 * t + 1], e2 = row[3 * t + 2];
            // The cross product only: vertices keep it until NormaliseFaceNormals, which divides
            // by the lengths of many at once instead of waiting on one square root at a time.
            TriangleNormal[t] = FaceCross(Position4(e0), Position4(e1), Position4(e2));
            hues[0] = EndColor(e0);
            hues[1] = EndColor(e1);
            hues[2] = EndColor(e2);
            ApplyHueRule(ref hues[0].X, ref hues[1].X, ref hues[2].X);
        }
        return hues;
    }

    // Triangle by triangle, checking the capacity bound before each: the cubes near the bound.
    private bool EmitByTriangles(int ci)
    {
        int edges = EdgeTable[ci];
        for (int bits = edges; bits != 0; bits &= bits - 1)
        {
            int e = BitOperations.TrailingZeroCount(bits);
            EdgeVertex[e] = Cached(e, out EdgeCandidate[e]);
        }
        int* row = TriangleTable + ci * LookupTables.TriangleRowLength;
        _trianglesReady = 0;
        for (int t = 0; t <= 12 && row[t] != -1; t += 3)
        {
            if (VertexCount + 3 > VertexCapacity || IndexCount + 3 > IndexCapacity)
            {
                Stopped = true;
                StopLayer = Math.Min(StopLayer, _y);
                return false;
            }
            ushort* slot = Triangles + IndexCount;
            int highest = 0;
            for (int k = 0; k < 3; k++)
            {
                int e = row[t + k];
                int v = EdgeVertex[e];
                if (v < 0)
                {
                    Vector3 p = Position(e);
                    v = LowerRanks != null && _z == SeamBottomRow ? FromLowerBand(e, p) : -1;
                    if (v < 0)
                    {
                        v = Find(e, p, EdgeCandidate[e]);
                    }
                    if (v < 0)
                    {
                        Vector3* hues = PrepareTriangle(row, t / 3);
                        v = NewVertex(e);
                        Store(v, new VertexData(p, TriangleNormal[t / 3].AsVector3(), hues[k], NewUv(p.Y)));
                    }
                    Remember(e, v);
                }
                slot[k] = (ushort)v;
                highest = Math.Max(highest, v);
            }
            if (highest >= TempBase)
            {
                ListPatch(IndexCount, 3);
            }
            IndexCount += 3;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Remember(int e, int vertex)
    {
        EdgeVertex[e] = vertex;
        if (HasSlots)
        {
            EdgeSlot[e][_slot] = EdgeStamp[e] | vertex;
        }
        if (_z == SeamBottomRow || _z == SeamTopRow)
        {
            RecordSeam(e, vertex);
        }
    }

    // The colour of the edge's end corner, taken whole.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 EndColor(int e)
    {
        int b = EdgeCorners[2 * e + 1];
        return Colors != null ? Colors[_column + CornerColumn[b]] : Cells[_base + CornerOffset[b]].MetaballColor;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 Position(int e) => Position4(e).AsVector3();

    // The edge's vertex with w = 0.
    private Vector4 Position4(int e)
    {
        if ((_ready & (1 << e)) == 0)
        {
            PlaceCorners();
            int a = EdgeCorners[2 * e], b = EdgeCorners[2 * e + 1];
            float va = SampleScale[Value(a)], vb = SampleScale[Value(b)];
            // The plain interpolation, p1 + ((p2 − p1) × (iso − v1)) / (v2 − v1), on all three
            // components at once: each lane does the same float operations in the same order.
            Vector4 pa = CornerPos[a];
            EdgePos[e] = pa + (CornerPos[b] - pa) * (Iso - va) / (vb - va);
            _ready |= 1 << e;
        }
        return EdgePos[e];
    }

    // Corners 4 to 7 lie one layer above corners 0 to 3.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte Value(int corner) => Samples != null
        ? Samples[(_column + CornerColumn[corner]) * Layers + _y + (corner >> 2)]
        : Cells[_base + CornerOffset[corner]].Value;

    // Corner order 0..7: (0,0,0) (1,0,0) (1,0,1) (0,0,1), then the same one layer up; the
    // horizontal position comes from the distance grid, the height from the layer.
    private void PlaceCorners()
    {
        const int Placed = 1 << 12;
        if ((_ready & Placed) != 0)
        {
            return;
        }
        _ready |= Placed;
        int w = Width;
        float y0 = _y * CellHeight, y1 = (_y + 1) * CellHeight;
        float ax, az, bx, bz, cx, cz, dx, dz;
        if (LatticeX != null)
        {
            // The lattice's x is the column's and z the row's: two small arrays instead of
            // four 28-byte cells of the distance grid.
            int x = _column - w * _z;
            ax = dx = LatticeX[x];
            bx = cx = LatticeX[x + 1];
            az = bz = LatticeZ[_z];
            cz = dz = LatticeZ[_z + 1];
        }
        else
        {
            DistanceFieldCell* d = Distance + _column;
            ax = d[0].LocalPos.X;
            az = d[0].LocalPos.Z;
            bx = d[1].LocalPos.X;
            bz = d[1].LocalPos.Z;
            cx = d[1 + w].LocalPos.X;
            cz = d[1 + w].LocalPos.Z;
            dx = d[w].LocalPos.X;
            dz = d[w].LocalPos.Z;
        }
        Vector4* cp = CornerPos;
        cp[0] = new Vector4(ax, y0, az, 0f);
        cp[1] = new Vector4(bx, y0, bz, 0f);
        cp[2] = new Vector4(cx, y0, cz, 0f);
        cp[3] = new Vector4(dx, y0, dz, 0f);
        cp[4] = new Vector4(ax, y1, az, 0f);
        cp[5] = new Vector4(bx, y1, bz, 0f);
        cp[6] = new Vector4(cx, y1, cz, 0f);
        cp[7] = new Vector4(dx, y1, dz, 0f);
    }
}
