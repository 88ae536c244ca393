using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarchingCubes;

/// <summary>
/// Welding a cube's new vertex: the other walk of its grid edge, the lattice's shortcuts, the
/// map, and the records a band keeps for the stitch.
/// </summary>
internal unsafe partial struct CubeMesher
{
    // The vertex the plain loop's map would hold for this key, or −1 after reserving the key
    // for the vertex about to be created (when the key goes into the map at all).
    private int Find(int e, Vector3 p, int candidate)
    {
        _nearSeam = false;
        // Walked the other way the edge may give other position bits, but usually the same
        // key. Vertex v went in under the key of its own position, so when that key equals this
        // one the map would answer exactly v: a comparison instead of a lookup.
        Vector3 key;
        if (candidate >= 0)
        {
            key = WeldKey(p);
            if (key.Equals(WeldKey(PositionOf(candidate))))
            {
                return candidate;
            }
        }
        else if (LatticeWelds && WeldMargin > 0f && FarFromCorners(e))
        {
            return -1; // on the lattice only a vertex next to a grid point can weld elsewhere: no key needed
        }
        else
        {
            key = WeldKey(p);
        }
        if (LatticeWelds)
        {
            if (WeldMargin > 0f && FarFromCorners(e))
            {
                return -1;
            }
            int corner = NearCorner(e, key);
            if (corner < 0)
            {
                return -1;
            }
            // Corners 0, 1, 4 and 5 lie on the cube's row, the others one row further in z.
            bool far = ((0b1100_1100 >> corner) & 1) != 0;
            _nearSeam = far ? _z == SeamTopRow : _z == SeamBottomRow;
            _nearTop = far;
        }
        return Map.TryGetValueOrAdd(key, (ushort)NextVertex(e), out ushort existing) ? existing : -1;
    }

    // Whether the vertex made walking edge e's grid edge the other way has, beyond doubt, the key
    // this walk would give. On the lattice the two walks agree exactly off the edge's axis (the
    // corners share those coordinates); along it each is within 2^−21 × M of the true crossing
    // (M bounds every coordinate and edge length), so their scaled coordinates differ by less
    // than 1000 × M × 2^−19. Stored coordinates farther than WeldMargin (four times that) from a
    // rounding boundary round the same for both walks; the others are compared in full.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool SurelySameKey(int e, int candidate)
    {
        if (WeldMargin <= 0f)
        {
            return false;
        }
        Vector3 p = PositionOf(candidate);
        return SafeFromRounding((e & 1) == 0 ? p.X : p.Z); // edges 0, 2, 4, 6 run along x; 1, 3, 5, 7 along z
    }

    // Whether the vertex of edge e lies more than 0.0011 from both corners along the edge: then
    // its key (rounded to 0.001) cannot be a corner's, whatever the float rounding (see WeldMargin).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool FarFromCorners(int e)
    {
        int lane = e >= 8 ? 1 : (e & 1) == 0 ? 0 : 2;
        float p = EdgePos[e][lane];
        float a = CornerPos[EdgeCorners[2 * e]][lane], b = CornerPos[EdgeCorners[2 * e + 1]][lane];
        return MathF.Abs(p - a) > 0.0011f && MathF.Abs(p - b) > 0.0011f;
    }

    // Off the edge's own axis a vertex has exactly its corners' coordinates, so its key matches
    // a corner's key exactly when it rounds like that corner along the axis too. Returns the
    // corner whose key it has, or −1.
    private int NearCorner(int e, Vector3 key)
    {
        PlaceCorners();
        int a = EdgeCorners[2 * e], b = EdgeCorners[2 * e + 1];
        return key.Equals(WeldKey(CornerPos[a].AsVector3())) ? a : key.Equals(WeldKey(CornerPos[b].AsVector3())) ? b : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector2 NewUv(float height)
    {
        int bits = BitConverter.SingleToInt32Bits(height);
        if (bits == BitConverter.SingleToInt32Bits(_floor))
        {
            return _floorUv;
        }
        if (bits == BitConverter.SingleToInt32Bits(_ceiling))
        {
            return _ceilingUv;
        }
        return UvMaxHeight > 0f ? JobGenerateUV.Uv(height, UvMaxHeight) : new Vector2(1f, 1f);
    }

    // The number NewVertex will give edge e's vertex (the map learns it first).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int NextVertex(int e)
    {
        if (!InPlace)
        {
            return VertexCount;
        }
        if (_nearSeam)
        {
            return TempBase + ProvisionalCount;
        }
        if (OwnRanks != null && _z == SeamTopRow && (e == 2 || e == 6 || e == 10 || e == 11))
        {
            return OwnBase + OwnRanks[TopSeamEdge(e)];
        }
        return FinalNext < RegionEnd ? FinalNext : TempBase + ProvisionalCount;
    }

    // The seam edge number of edge 2, 6, 10 or 11 of a cube on the upper seam row (see RecordSeam).
    private readonly int TopSeamEdge(int e)
    {
        int w = Width, x = _column - w * _z, vertical = Layers * w + _y * w;
        return e switch
        {
            2 => _y * w + x,
            6 => (_y + 1) * w + x,
            11 => vertical + x,
            _ => vertical + x + 1,
        };
    }

    // The number of the vertex about to be made for edge e (see InPlace).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NewVertex(int e)
    {
        if (InPlace)
        {
            return NewVertexInPlace(e);
        }
        int v = VertexCount++;
        if (Marks != null)
        {
            Mark(v);
        }
        return v;
    }

    private int NewVertexInPlace(int e)
    {
        if (_nearSeam)
        {
            // The band on the other side of the seam may make the same key, and whichever the
            // plain loop makes first is the vertex: settled once both bands are done.
            VertexCount += CountProvisional ? 1 : 0;
            return SetAside(_y | (_nearTop ? MeshBands.AsideUpper : 0));
        }
        if (OwnRanks != null && _z == SeamTopRow && (e == 2 || e == 6 || e == 10 || e == 11))
        {
            // A cut edge of the upper seam row: its seam slot, where the band above looks for it.
            int slot = OwnBase + OwnRanks[TopSeamEdge(e)];
            Live[slot] = 1;
            TopFilled++;
            return slot;
        }
        VertexCount++;
        if (FinalNext < RegionEnd)
        {
            return FinalNext++;
        }
        // More vertices than the band's slots (edges whose two walks round apart): the rest are
        // set aside too, and placed when the run is settled.
        return SetAside(MeshBands.AsideExtra);
    }

    private int SetAside(int record)
    {
        if (ProvisionalCount == ProvisionalCapacity)
        {
            RunOutOfRoom();
            return TempBase + ProvisionalCount - 1;
        }
        int i = ProvisionalCount++;
        ProvisionalList[MeshBands.ProvisionalStride * i] = record;
        return TempBase + i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool IsProvisional(int v) => (uint)(v - TempBase) < (uint)ProvisionalCapacity;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void Store(int v, in VertexData vertex)
    {
        if (IsProvisional(v))
        {
            ProvisionalVertices[v - TempBase] = vertex;
        }
        else
        {
            Vertices[v] = vertex;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector3 PositionOf(int v) => IsProvisional(v) ? ProvisionalVertices[v - TempBase].position : Vertices[v].position;

    // The band below's vertex for edge e of a cube on the lower seam row, or −1 when this band
    // welds it itself. The band below made a vertex for every cut edge of the row, walking x
    // edges the other way, and keeps it in the edge's seam slot unless its key is a grid point's
    // (then it is provisional and found by key). The same key as this walk's is the same
    // vertex; a different one (the walks round apart) is a vertex of this band's own.
    private int FromLowerBand(int e, Vector3 p)
    {
        int w = Width, x = _column - w * _z, vertical = Layers * w + _y * w;
        int id;
        switch (e)
        {
            case 0: id = _y * w + x; break;
            case 4: id = (_y + 1) * w + x; break;
            case 8: id = vertical + x; break;
            case 9: id = vertical + x + 1; break;
            default: return -1;
        }
        bool along = e < 8;
        if (WeldMargin > 0f && FarFromCorners(e))
        {
            // Neither walk's key can be a grid point's (see FarFromCorners): the slot holds it.
            if (!along || SafeFromRounding(p.X))
            {
                return LowerBase + LowerRanks[id];
            }
            return WeldKey(p).Equals(WeldKey(LowerWalk(e).AsVector3())) ? LowerBase + LowerRanks[id] : -1;
        }
        Vector3 key = WeldKey(p);
        Vector3 lower = along ? WeldKey(LowerWalk(e).AsVector3()) : key;
        if (NearCorner(e, lower) >= 0)
        {
            return -1;
        }
        return key.Equals(lower) ? LowerBase + LowerRanks[id] : -1;
    }

    // Edge 0 or 4 walked the other way, as the band below walks it (its edge 2 or 6): the same
    // corners and float operations give the same bits.
    private Vector4 LowerWalk(int e)
    {
        PlaceCorners();
        int a = e == 0 ? 1 : 5, b = e == 0 ? 0 : 4;
        float va = SampleScale[Value(a)], vb = SampleScale[Value(b)];
        Vector4 pa = CornerPos[a];
        return pa + (CornerPos[b] - pa) * (Iso - va) / (vb - va);
    }

    // Whether a coordinate lies far enough from a rounding boundary that the other walk of its
    // edge rounds it the same (see SurelySameKey).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool SafeFromRounding(float a)
    {
        float scaled = a * 1000f + 0.5f;
        float f = scaled - MathF.Floor(scaled);
        return f > WeldMargin && f < 1f - WeldMargin;
    }

    // A cube whose indices name a provisional vertex, for the fix-up once its key is settled.
    private void ListPatch(int first, int count)
    {
        if (PatchCount == PatchCapacity)
        {
            RunOutOfRoom();
            return;
        }
        PatchList[2 * PatchCount] = first;
        PatchList[2 * PatchCount + 1] = count;
        PatchCount++;
    }

    // A band's records are full: it stops, and the run meshes the field alone.
    private void RunOutOfRoom()
    {
        Overflowed = true;
        Stopped = true;
        StopLayer = Math.Min(StopLayer, _y);
        VertexCapacity = 0;
    }

    // A band's new vertex: not yet known to any other band, unless it has a seam point's key.
    private void Mark(int v)
    {
        Marks[v] = -1;
        if (_nearSeam)
        {
            Marks[v] = -2;
            if (NearCount == NearCapacity)
            {
                // The stitch cannot tell where this vertex belongs: the band counts as stopped here.
                Stopped = true;
                StopLayer = Math.Min(StopLayer, _y);
                VertexCapacity = 0;
                return;
            }
            NearList[NearCount++] = v;
        }
    }

    // Seam edge numbers: the x-edge from column x at plane p is p × W + x, the vertical edge at
    // column x from layer y up is L × W + y × W + x (see MeshBands.SeamLength).
    private void RecordSeam(int e, int v)
    {
        int w = Width, x = _column - w * _z, y = _y, vertical = Layers * w + y * w;
        if (_z == SeamBottomRow && SeamBottom != null)
        {
            int id = e switch
            {
                0 => y * w + x,
                4 => (y + 1) * w + x,
                8 => vertical + x,
                9 => vertical + x + 1,
                _ => -1,
            };
            if (id >= 0)
            {
                if (SeamBottomCount == SeamBottomCapacity)
                {
                    Stopped = true;
                    StopLayer = Math.Min(StopLayer, _y);
                    VertexCapacity = 0;
                }
                else
                {
                    SeamBottom[2 * SeamBottomCount] = id;
                    SeamBottom[2 * SeamBottomCount + 1] = v;
                    SeamBottomCount++;
                }
            }
        }
        if (_z == SeamTopRow && SeamTop != null)
        {
            switch (e)
            {
                case 2: SeamTop[y * w + x] = v; break;
                case 6: SeamTop[(y + 1) * w + x] = v; break;
                case 11: SeamTop[vertical + x] = v; break;
                case 10: SeamTop[vertical + x + 1] = v; break;
            }
        }
    }
}
