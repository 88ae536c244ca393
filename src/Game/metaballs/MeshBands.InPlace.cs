using System.Diagnostics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// The band order's storage (see <see cref="JobListBands"/> and <see cref="JobMeshBandsInPlace"/>):
/// per band its counts, where its vertices and indices go in the final arrays, the vertices it
/// could not place for good on its own (those with the key of a grid point of a seam row) and
/// the cubes that name them; for the whole run which vertex slots hold a vertex and where the
/// last few vertices move to close the gaps.
/// </summary>
internal unsafe partial struct MeshBands
{
    /// <summary>Vertices with a seam point's key a band may make before it counts as full (the run then meshes alone).</summary>
    public const int ProvisionalCapacity = 512;

    /// <summary>Cubes naming such vertices a band may list before it counts as full.</summary>
    public const int PatchCapacity = 4096;

    // Per band, after the plain order's entries: the listing's column count, the band's
    // triangles, the cut grid edges it owns and those of them on its upper seam row (the seam
    // slots), whether the band order applies, how the run keeps the band (0 dropped, 1 whole, 2
    // cut at the bound), its first vertex slot and first index (from the start of the run's
    // indices), its slots, then what it made: vertices in creation order, provisional vertices,
    // listed cubes, indices, seam slots filled, whether it ran out of room, whether it stopped,
    // and the seam slots it kept (none when the band above is dropped).
    internal const int InListed = 8, InTriangles = 9, InOwned = 10, InTopSlots = 11, InUsable = 12, InKept = 13,
        InVertexBase = 14, InIndexBase = 15, InRegion = 16, InFinals = 17, InProvisionals = 18, InPatches = 19,
        InOverflow = 20, InIndices = 21, InTopFilled = 22, InStopped = 23, InSeamUsed = 24, InTempBase = 25, InSurvivors = 26;

    internal const int InPlaceStateLength = 19;

    // Ints per vertex set aside: the layer it was made in, | AsideUpper for a key of the upper
    // seam row's grid points (else the lower's), or AsideExtra for a vertex that only lacked a
    // slot; the band and index of the one it repeats (b << 16 | i) or −1; its number once placed.
    internal const int ProvisionalStride = 3, AsideUpper = 256, AsideExtra = 512;

    internal const int KeptNone = 0, KeptWhole = 1, KeptCut = 2;

    // [5]: band-order items finished this run; [6]: the first cube row of the band the band
    // order's capacity cut fell in (−1 without one), [7]: the triangles that cut left out.
    // [8]: band-order runs so far (the claims' tag); [9]: the edge caches' run (see CacheStamp).
    internal const int ResultDone = 5, ResultCutRow = 6, ResultDropped = 7, ResultRuns = 8, ResultCacheRun = 9, ResultLength = 10;

    /// <summary>Cube rows a band keeps at least when the rows are cut by their work.</summary>
    public const int MinBandRows = 2;

    // Runs of the edge caches before every band wipes its cache: 64 stamps a run (one per
    // layer) in the entries' high 15 bits.
    private const int CacheRunsPerWipe = 511;

    /// <summary>
    /// The edge-cache stamp of this run for band b (see <see cref="JobGenerateMesh.EdgeCache"/>):
    /// one run number for every band, so an entry an earlier run left in any band's cache never
    /// matches, and bands may change rows between runs. At the first run of each cycle the band
    /// wipes its own cache first; the bands' caches cover the whole array, whatever the cut.
    /// Each band calls it once a run before it meshes, and the run's last step calls
    /// <see cref="EndCacheRun"/>.
    /// </summary>
    internal readonly int CacheStamp(int b)
    {
        int run = Result[ResultCacheRun];
        if (run == 0)
        {
            int* cache = BandCache(b, out int length);
            new Span<int>(cache, length).Clear();
        }
        return 1 + 64 * run;
    }

    /// <summary>Ends a run of the edge caches (single-threaded, after every band has meshed).</summary>
    internal readonly void EndCacheRun()
    {
        int next = Result[ResultCacheRun] + 1;
        Result[ResultCacheRun] = next >= CacheRunsPerWipe ? 0 : next;
    }

    // Per cube row: the triangles the band order's listing counted in it last run.
    internal readonly int* RowWork => _rowWork.GetUnsafePtr();

    // The work a cube row gives a band: its triangles, and the listing's walk over its columns.
    private readonly long RowWeight(int row) => RowWork[row] + (Width >> 4);

    /// <summary>
    /// Cuts the cube rows into bands of about equal work by the last run's count of triangles
    /// per row (the surface changes little from one frame to the next), when the current cut's
    /// heaviest band has over a tenth more than its share; every band keeps at least
    /// <see cref="MinBandRows"/> rows. Single-threaded, between runs: the next run's listing
    /// and meshing take the new cut, their caches placed anew, and the order in which threads
    /// take the bands follows the new bands' triangles. Whether the cut moved.
    /// </summary>
    internal readonly bool Recut()
    {
        int n = Count, cubeRows = Depth - 1;
        if (n < 2 || cubeRows < MinBandRows * n)
        {
            return false;
        }
        int* rows = _rows.GetUnsafePtr();
        long total = 0, heaviest = 0;
        for (int b = 0; b < n; b++)
        {
            long band = 0;
            for (int r = rows[b]; r < rows[b + 1]; r++)
            {
                band += RowWeight(r);
            }
            total += band;
            heaviest = Math.Max(heaviest, band);
        }
        if (heaviest * n * 10 <= total * 11)
        {
            return false;
        }
        long before = 0; // the work of the rows below the cut being placed
        int cut = 0;
        for (int k = 1; k < n; k++)
        {
            long target = total * k / n;
            int lowest = rows[k - 1] + MinBandRows, highest = cubeRows - MinBandRows * (n - k);
            for (; cut < lowest; cut++)
            {
                before += RowWeight(cut);
            }
            // A row goes below the cut when less than half of it lies past the band's share.
            while (cut < highest && before + RowWeight(cut) / 2 < target)
            {
                before += RowWeight(cut++);
            }
            rows[k] = cut;
        }
        PlaceCaches();
        for (int b = 0; b < n; b++)
        {
            int triangles = 0;
            for (int r = rows[b]; r < rows[b + 1]; r++)
            {
                triangles += RowWork[r];
            }
            State(b)[StateIndexCount] = 3 * triangles;
        }
        JobStitchBands.OrderByWork(this);
        return true;
    }

    // Each band's edge cache: its rows and the grid row above them, then one int.
    private readonly void PlaceCaches()
    {
        int* rows = _rows.GetUnsafePtr();
        int* start = _cacheStart.GetUnsafePtr();
        for (int b = 0; b <= Count; b++)
        {
            start[b] = JobGenerateMesh.SlotsPerColumn * Width * (rows[b] + b) + b;
        }
    }

    internal const int ClaimListing = 0, ClaimMeshing = 1;

    /// <summary>
    /// The band the calling item of the listing or the meshing job works on: the first band in
    /// <see cref="Order"/> not yet taken in this run that this thread meshed last run, else the
    /// first one not yet taken. A band is then listed and meshed by the thread that meshed it
    /// last time, whose caches still hold its edge cache, its listing and its stretch of the
    /// outputs. Every item takes exactly one band: as many items as bands run, so none is left.
    /// </summary>
    internal readonly int Claim(int kind)
    {
        int run = Result[ResultRuns] + 1;
        int me = Environment.CurrentManagedThreadId;
        int* taken = _claims.GetUnsafePtr() + kind * Count;
        int* owner = _claims.GetUnsafePtr() + 2 * Count;
        int* order = Order;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Count; i++)
            {
                int b = order[i];
                int was = Volatile.Read(ref taken[b]);
                if (was == run || pass == 0 && owner[b] != me)
                {
                    continue;
                }
                if (Interlocked.CompareExchange(ref taken[b], run, was) == was)
                {
                    if (kind == ClaimMeshing)
                    {
                        owner[b] = me;
                    }
                    return b;
                }
            }
        }
        throw new InvalidOperationException("more band items than bands in one run");
    }

    /// <summary>
    /// Slots a band reserves beyond the cut grid edges it owns: a grid edge walked both ways
    /// may give two vertices (its two walks round to different keys), which the many welded
    /// edges of a band nearly always make up for. Without spare slots (for the tests of the
    /// vertices that then find no slot) none.
    /// </summary>
    internal readonly int Slack(int owned) => NoSpareSlots ? 0 : 4 + owned / 128;

    // The band's vertices with the key of a grid point of its lower seam row (side 0) or upper
    // one (side 1), in the order made (see ProvisionalStride), and the vertices themselves.
    internal readonly int* Provisional(int b) => _provisional.GetUnsafePtr() + (long)b * ProvisionalStride * ProvisionalCapacity;

    internal readonly VertexData* ProvisionalVertices(int b) => _provisionalVertices.GetUnsafePtr() + (long)b * ProvisionalCapacity;

    // Pairs (first index, index count) of the band's cubes that name a provisional vertex.
    internal readonly int* Patches(int b) => _patches.GetUnsafePtr() + (long)b * 2 * PatchCapacity;

    /// <summary>Longs per band in the trace: one cache line, so bands on different threads never write the same line.</summary>
    internal const int TraceStride = 8;

    // Trace entries per band: the listing's start and end and the meshing's start and end
    // (Stopwatch ticks), the managed id of the thread that meshed it; after the bands, the
    // settling's start and end, and the start and end of its closing of the gaps.
    internal const int TraceListStart = 0, TraceListEnd = 1, TraceMeshStart = 2, TraceMeshEnd = 3, TraceThread = 4;

    /// <summary>
    /// Where the jobs write when each band was listed and meshed and on which thread, for the
    /// bench's breakdown of a run (null unless <see cref="StartTrace"/> was called: the game's
    /// frames write nothing).
    /// </summary>
    internal readonly long* Trace => _trace.IsCreated ? _trace.GetUnsafePtr() : null;

    /// <summary>Allocates the trace (see <see cref="Trace"/>); the jobs scheduled after it fill it.</summary>
    internal void StartTrace()
    {
        if (!_trace.IsCreated)
        {
            _trace = new NativeArray<long>((Count + 1) * TraceStride, Allocator.Persistent);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal readonly void Stamp(int b, int entry)
    {
        long* trace = Trace;
        if (trace != null)
        {
            trace[b * TraceStride + entry] = Stopwatch.GetTimestamp();
        }
    }

    // Per vertex slot: 1 when a seam slot or provisional slot holds a vertex of the surface.
    internal readonly byte* Live => _live.GetUnsafePtr();

    // Where the vertices above the final count moved (indexed from the final count).
    internal readonly ushort* Remap => _remap.GetUnsafePtr();

    // The vertices above the final count, in order, while they move.
    internal readonly ushort* Sources => _sources.GetUnsafePtr();
}
