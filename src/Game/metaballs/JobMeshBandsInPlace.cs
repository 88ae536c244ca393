using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Second step of the band order: item i meshes the band <see cref="MeshBands"/> takes i-th,
/// every layer of its cube rows in the plain loop's order, straight into the final arrays. Its
/// triangles go to the index range its predecessors' triangle counts leave it (exact, so the
/// indices close up); its vertices to a range of slots sized by the cut grid edges it owns (a
/// little more than it makes, since edges meeting at a grid point can weld into one vertex).
/// The band below's vertices on their shared grid row are in that band's seam slots and are
/// named from there; a vertex with the key of a seam row's grid point may also be made on the
/// other side, and stays provisional until both bands are done. Bands write only their own
/// ranges, so all run at once.
/// <para>
/// The last band to finish settles the run: a provisional vertex repeated on both sides of a
/// seam is the one the plain loop makes first (the lower layer, the lower band at the same
/// layer), and the cubes that named the other are turned to it; then the few vertices past the
/// final count move into the unused slots below it, and the indices naming them follow. The
/// result holds the plain loop's vertices, bit for bit, and its triangles, in band order. When
/// the field does not suit the bands (not the regular lattice, no inside bits) or a band ran out
/// of room, the last band meshes the field alone, in the plain loop's order.
/// </para>
/// </summary>
internal unsafe struct JobMeshBandsInPlace : IJobParallelFor
{
    /// <summary>The mesh job (inputs, final outputs and the single-threaded mesher's scratch).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage, listed and counted by <see cref="JobListBands"/>.</summary>
    public MeshBands Bands;

    /// <inheritdoc />
    public void Execute(int index)
    {
        MeshBands bands = Bands;
        int b = bands.Claim(MeshBands.ClaimMeshing);
        bands.Stamp(b, MeshBands.TraceMeshStart);
        MeshBand(bands, b);
        bands.Stamp(b, MeshBands.TraceMeshEnd);
        if (bands.Trace != null)
        {
            bands.Trace[b * MeshBands.TraceStride + MeshBands.TraceThread] = Environment.CurrentManagedThreadId;
        }
        // The fence of the count makes every band's writes visible to the last one.
        if (Interlocked.Increment(ref bands.Result[MeshBands.ResultDone]) == bands.Count)
        {
            bands.Result[MeshBands.ResultDone] = 0;
            bands.Result[MeshBands.ResultRuns]++;
            bands.Stamp(bands.Count, MeshBands.TraceListStart);
            Settle(bands);
            bands.Stamp(bands.Count, MeshBands.TraceListEnd);
        }
    }

    private readonly int Region(int* state) => state[MeshBands.InOwned] + Bands.Slack(state[MeshBands.InOwned]);

    // The slots the bands may fill; the numbers above are kept for provisional vertices.
    private readonly int VertexLimit => Math.Min(Mesh.OutputVertices.Length, ushort.MaxValue + 1 - MeshBands.ProvisionalCapacity);

    private readonly int IndexLimit => Mesh.OutputTriangles.Length - Mesh.GeneratedIndicesCount[0];

    // Where band b goes: the bands below it in order take their slots and indices first; the
    // first band whose slots or triangles would pass the bound is cut there, and those after it
    // are dropped (see MeshOrder).
    private readonly void Place(MeshBands bands, int b, out int vertexBase, out int indexBase, out int kept)
    {
        int limit = VertexLimit, indexLimit = IndexLimit;
        vertexBase = 0;
        indexBase = 0;
        for (int c = 0; c < b; c++)
        {
            int* s = bands.State(c);
            int region = Region(s), indices = 3 * s[MeshBands.InTriangles];
            if (vertexBase + region > limit || indexBase + indices > indexLimit)
            {
                kept = MeshBands.KeptNone;
                return;
            }
            vertexBase += region;
            indexBase += indices;
        }
        int* own = bands.State(b);
        kept = vertexBase + Region(own) <= limit && indexBase + 3 * own[MeshBands.InTriangles] <= indexLimit
            ? MeshBands.KeptWhole : MeshBands.KeptCut;
    }

    private readonly void MeshBand(MeshBands bands, int b)
    {
        int* state = bands.State(b);
        // Before any return: at the start of a cycle every band wipes its cache (see CacheStamp).
        int stamp = bands.CacheStamp(b);
        state[MeshBands.InKept] = MeshBands.KeptNone;
        state[MeshBands.InFinals] = 0;
        state[MeshBands.InProvisionals] = 0;
        state[MeshBands.InPatches] = 0;
        state[MeshBands.InIndices] = 0;
        state[MeshBands.InTopFilled] = 0;
        state[MeshBands.InOverflow] = 0;
        state[MeshBands.InStopped] = 0;
        state[MeshBands.InSeamUsed] = 0;
        state[MeshBands.InSurvivors] = 0;
        if (state[MeshBands.InUsable] == 0)
        {
            return;
        }
        Place(bands, b, out int vertexBase, out int indexBase, out int kept);
        state[MeshBands.InKept] = kept;
        state[MeshBands.InVertexBase] = vertexBase;
        state[MeshBands.InIndexBase] = indexBase;
        if (kept == MeshBands.KeptNone)
        {
            return;
        }
        // A band cut at the bound is the last one kept: it has nobody above to keep seam slots for.
        bool whole = kept == MeshBands.KeptWhole;
        bool above = whole && b < bands.Count - 1 && IsKept(bands, b + 1);
        int seamSlots = above ? state[MeshBands.InTopSlots] : 0;
        int regionEnd = whole ? vertexBase + Region(state) : Math.Max(vertexBase, VertexLimit);
        int* lowerState = b > 0 ? bands.State(b - 1) : null;
        // The band below may not have started: its place comes from the counts, not its state.
        int lowerBase = b > 0 ? vertexBase - Region(lowerState) : 0;
        // Provisional numbers lie above the band's slots, where no number this band names lies
        // (the vertex limit leaves them room within 16 bits).
        int tempBase = regionEnd;
        state[MeshBands.InRegion] = regionEnd - vertexBase;
        state[MeshBands.InSeamUsed] = seamSlots;
        state[MeshBands.InTempBase] = tempBase;
        new Span<byte>(bands.Live + vertexBase, seamSlots).Clear();
        NativeHashMap<Vector3, ushort> map = bands.Map(b);
        map.Clear();
        int* cache = bands.BandCache(b, out int cacheLength);
        var t = new MeshTarget
        {
            Vertices = Mesh.OutputVertices.GetUnsafePtr(),
            Triangles = Mesh.OutputTriangles.GetUnsafePtr() + Mesh.GeneratedIndicesCount[0] + indexBase,
            // A whole band never stops: vertices past its slots are set aside. A cut band stops
            // where its vertices, those set aside included, would pass the bound.
            VertexCapacity = whole ? int.MaxValue / 2 : regionEnd - vertexBase - seamSlots,
            IndexCapacity = IndexLimit - indexBase,
            IndexStart = 0,
            Map = map,
            Slots = cache,
            SlotsLength = cacheLength,
            RunStamp = stamp,
            ActiveColumns = bands.ActiveColumns(b),
            ActiveLayers = bands.ActiveLayers(b),
            RowStart = bands.RowStart(b),
            RowEnd = bands.RowEnd(b),
            InPlace = true,
            Listed = state[MeshBands.InListed],
            FinalStart = vertexBase + seamSlots,
            RegionEnd = regionEnd,
            TempBase = tempBase,
            ProvisionalVertices = bands.ProvisionalVertices(b),
            CountProvisional = !whole,
            OwnBase = vertexBase,
            OwnRanks = above ? bands.SeamTop(b) : null,
            LowerBase = lowerBase,
            LowerRanks = b > 0 ? bands.SeamTop(b - 1) : null,
            Live = bands.Live,
            ProvisionalList = bands.Provisional(b),
            ProvisionalCapacity = MeshBands.ProvisionalCapacity,
            PatchList = bands.Patches(b),
            PatchCapacity = MeshBands.PatchCapacity,
        };
        Mesh.MeshRows(ref t, -1);
        state[MeshBands.InFinals] = t.Finals;
        state[MeshBands.InProvisionals] = t.Provisionals;
        state[MeshBands.InPatches] = t.Patches;
        state[MeshBands.InIndices] = t.IndexCount;
        state[MeshBands.InTopFilled] = t.TopFilled;
        // A whole band that stops ran out of its slots (more edges whose two walks round apart
        // than the slack) or records; a cut band stops at the bound.
        state[MeshBands.InOverflow] = t.Overflowed || (whole && t.Stopped) ? 1 : 0;
        state[MeshBands.InStopped] = t.Stopped ? 1 : 0;
    }

    private readonly bool IsKept(MeshBands bands, int b)
    {
        Place(bands, b, out _, out _, out int kept);
        return kept != MeshBands.KeptNone;
    }

    private void Settle(MeshBands bands)
    {
        int* result = bands.Result;
        int count = bands.Count;
        bool alone = false, usable = true;
        for (int b = 0; b < count; b++)
        {
            int* s = bands.State(b);
            usable &= s[MeshBands.InUsable] != 0;
            alone |= s[MeshBands.InUsable] == 0 || s[MeshBands.InOverflow] != 0;
        }
        bands.EndCacheRun();
        // This run's listing cuts the rows for the next run, once the settling has read this
        // run's rows (where the capacity cut fell).
        SettleRun(bands, alone);
        if (usable)
        {
            bands.Recut();
        }
    }

    private void SettleRun(MeshBands bands, bool alone)
    {
        int* result = bands.Result;
        int count = bands.Count;
        JobStitchBands.OrderByWork(bands);
        VertexData* vertices = Mesh.OutputVertices.GetUnsafePtr();
        ushort* triangles = Mesh.OutputTriangles.GetUnsafePtr() + Mesh.GeneratedIndicesCount[0];
        int spillStart = 0, spilled = 0;
        alone = alone || !SettleProvisional(bands, vertices, triangles, VertexLimit, out spillStart, out spilled);
        result[3] = alone ? 1 : 0;
        result[MeshBands.ResultCutRow] = -1;
        result[MeshBands.ResultDropped] = 0;
        if (alone)
        {
            Mesh.Execute();
            return;
        }
        int total = 0, indices = 0, wanted = 0, cutRow = -1;
        bool cut = false;
        for (int b = 0; b < count; b++)
        {
            int* s = bands.State(b);
            wanted += 3 * s[MeshBands.InTriangles];
            if (s[MeshBands.InKept] != MeshBands.KeptWhole && cutRow < 0)
            {
                cutRow = bands.RowStart(b);
            }
            if (s[MeshBands.InKept] == MeshBands.KeptNone)
            {
                continue;
            }
            total += s[MeshBands.InTopFilled] + s[MeshBands.InFinals] + s[MeshBands.InSurvivors];
            indices += s[MeshBands.InIndices];
            cut |= s[MeshBands.InStopped] != 0;
        }
        total += spilled;
        bands.Stamp(count, MeshBands.TraceMeshStart);
        Close(bands, vertices, triangles, total, indices, spillStart, spilled);
        bands.Stamp(count, MeshBands.TraceMeshEnd);
        Mesh.GeneratedVerticesCount[0] = (ushort)total;
        Mesh.GeneratedIndicesCount[0] += indices;
        // The first band not kept whole may still have fitted (its slots are reckoned high).
        cut |= indices < wanted;
        result[MeshBands.ResultCutRow] = cut ? cutRow : -1;
        result[MeshBands.ResultDropped] = (wanted - indices) / 3;
        if (Mesh.CapacityReached.IsCreated)
        {
            Mesh.CapacityReached[0] = cut ? 1 : 0;
        }
    }

    // A key made on both sides of a seam is one vertex: the lower layer's, or at the same layer
    // the lower band's (the plain loop's order). Each vertex that stays takes the next unused
    // slot of its band; the cubes that named the other one are turned to it. False when a band
    // has no room left for the vertices that stay.
    private static bool SettleProvisional(MeshBands bands, VertexData* vertices, ushort* triangles, int limit, out int spillStart, out int spilled)
    {
        spillStart = 0;
        spilled = 0;
        const int Stride = MeshBands.ProvisionalStride;
        NativeHashMap<Vector3, int> map = bands.StitchMap;
        map.Clear();
        for (int b = 0; b < bands.Count; b++)
        {
            int* s = bands.State(b);
            int* list = bands.Provisional(b);
            VertexData* kept = bands.ProvisionalVertices(b);
            for (int i = 0; i < s[MeshBands.InProvisionals]; i++)
            {
                list[Stride * i + 1] = -1;
                if ((list[Stride * i] & MeshBands.AsideExtra) != 0)
                {
                    continue;
                }
                if (!map.TryGetValueOrAdd(CubeMesher.WeldKey(kept[i].position), (b << 16) | i, out int first))
                {
                    continue;
                }
                // Keys of one seam row's grid points: the first is the band below's.
                int* other = bands.Provisional(first >> 16) + Stride * (first & 0xFFFF);
                if ((other[0] & 0xFF) <= (list[Stride * i] & 0xFF))
                {
                    list[Stride * i + 1] = first;
                }
                else
                {
                    other[1] = (b << 16) | i;
                }
            }
        }
        // Each band's vertices that stay take its unused slots, then the slots past every band's
        // (the closing moves those below the count).
        int spill = 0;
        for (int b = 0; b < bands.Count; b++)
        {
            int* s = bands.State(b);
            if (s[MeshBands.InKept] != MeshBands.KeptNone)
            {
                spill = s[MeshBands.InVertexBase] + s[MeshBands.InRegion];
            }
        }
        spillStart = spill;
        for (int b = 0; b < bands.Count; b++)
        {
            int* s = bands.State(b);
            int* list = bands.Provisional(b);
            VertexData* kept = bands.ProvisionalVertices(b);
            int next = s[MeshBands.InVertexBase] + s[MeshBands.InSeamUsed] + s[MeshBands.InFinals];
            int end = s[MeshBands.InVertexBase] + s[MeshBands.InRegion];
            int placed = 0;
            for (int i = 0; i < s[MeshBands.InProvisionals]; i++)
            {
                if (list[Stride * i + 1] >= 0)
                {
                    continue;
                }
                int at = next + placed < end ? next + placed++ : spill++;
                if (at >= limit)
                {
                    return false;
                }
                list[Stride * i + 2] = at;
                vertices[at] = kept[i];
            }
            s[MeshBands.InSurvivors] = placed;
        }
        spilled = spill - spillStart;
        for (int b = 0; b < bands.Count; b++)
        {
            int* s = bands.State(b);
            if (s[MeshBands.InProvisionals] > 0)
            {
                Patch(bands, b, triangles);
            }
        }
        return true;
    }

    // Gives band b's cubes that named a provisional vertex the number it settled on.
    private static void Patch(MeshBands bands, int b, ushort* triangles)
    {
        const int Stride = MeshBands.ProvisionalStride;
        int* s = bands.State(b);
        int* list = bands.Provisional(b);
        int* patches = bands.Patches(b);
        int tempBase = s[MeshBands.InTempBase], count = s[MeshBands.InProvisionals];
        ushort* band = triangles + s[MeshBands.InIndexBase];
        for (int p = 0; p < s[MeshBands.InPatches]; p++)
        {
            ushort* cube = band + patches[2 * p];
            for (int k = 0; k < patches[2 * p + 1]; k++)
            {
                int i = cube[k] - tempBase;
                if ((uint)i < (uint)count)
                {
                    int repeats = list[Stride * i + 1];
                    int* settled = repeats < 0 ? list + Stride * i : bands.Provisional(repeats >> 16) + Stride * (repeats & 0xFFFF);
                    cube[k] = (ushort)settled[2];
                }
            }
        }
    }

    // Moves the vertices at or past the final count into the unused slots below it, lowest
    // first, and renumbers the indices that name them: those of the bands whose slots reach past
    // the count, and the listed cubes of the bands below them.
    private static void Close(MeshBands bands, VertexData* vertices, ushort* triangles, int total, int indices, int spillStart, int spilled)
    {
        ushort* sources = bands.Sources;
        int moved = 0, first = -1;
        for (int b = 0; b < bands.Count; b++)
        {
            int* s = bands.State(b);
            if (s[MeshBands.InKept] == MeshBands.KeptNone || s[MeshBands.InVertexBase] + s[MeshBands.InRegion] <= total)
            {
                continue;
            }
            first = first < 0 ? b : first;
            List(bands, b, total, int.MaxValue, true, sources, ref moved);
        }
        for (int v = Math.Max(spillStart, total); v < spillStart + spilled; v++)
        {
            sources[moved++] = (ushort)v;
        }
        if (moved == 0)
        {
            return;
        }
        // remap[0..moved) first lists the unused slots below the count, in order: the h-th vertex
        // past the count goes to the h-th of them.
        ushort* remap = bands.Remap;
        int free = 0;
        for (int b = 0; b < bands.Count && free < moved; b++)
        {
            int* s = bands.State(b);
            if (s[MeshBands.InKept] != MeshBands.KeptNone && s[MeshBands.InVertexBase] < total)
            {
                List(bands, b, 0, total, false, remap, ref free);
            }
        }
        for (int h = 0; h < moved; h++)
        {
            vertices[remap[h]] = vertices[sources[h]];
        }
        // Then remap[v − count] is vertex v's new number. Going down, no entry is written before
        // it is read: sources[h] − count ≥ h, and is distinct for each h.
        for (int h = moved - 1; h >= 0; h--)
        {
            remap[sources[h] - total] = remap[h];
        }
        // The bands whose slots reach past the count name their own moved vertices anywhere in
        // their indices. A band below them names no vertex of theirs but a provisional one it
        // was turned to, and a vertex spilled past every band's slots is a provisional one:
        // those bands' cubes naming them are all on their patch lists.
        int whole = first < 0 ? bands.Count : first;
        for (int i = whole < bands.Count ? bands.State(whole)[MeshBands.InIndexBase] : indices; i < indices; i++)
        {
            int v = triangles[i];
            if (v >= total)
            {
                triangles[i] = remap[v - total];
            }
        }
        for (int b = 0; b < whole; b++)
        {
            int* s = bands.State(b);
            int* patches = bands.Patches(b);
            ushort* band = triangles + s[MeshBands.InIndexBase];
            for (int p = 0; p < s[MeshBands.InPatches]; p++)
            {
                ushort* cube = band + patches[2 * p];
                for (int k = 0; k < patches[2 * p + 1]; k++)
                {
                    if (cube[k] >= total)
                    {
                        cube[k] = remap[cube[k] - total];
                    }
                }
            }
        }
    }

    // Appends, in ascending order, band b's slots in [from, to) that hold a vertex (used) or do
    // not: the seam slots as filled, then those in creation order and the provisional vertices
    // that stayed, then the unused ones.
    private static void List(MeshBands bands, int b, int from, int to, bool used, ushort* into, ref int count)
    {
        int* s = bands.State(b);
        byte* live = bands.Live;
        int start = s[MeshBands.InVertexBase], end = start + s[MeshBands.InRegion];
        int seamEnd = start + s[MeshBands.InSeamUsed];
        int usedEnd = seamEnd + s[MeshBands.InFinals] + s[MeshBands.InSurvivors];
        for (int v = Math.Max(from, start), hi = Math.Min(to, seamEnd); v < hi; v++)
        {
            if ((live[v] != 0) == used)
            {
                into[count++] = (ushort)v;
            }
        }
        int lo = used ? seamEnd : usedEnd, top = used ? usedEnd : end;
        for (int v = Math.Max(from, lo), hi = Math.Min(to, top); v < hi; v++)
        {
            into[count++] = (ushort)v;
        }
    }
}
