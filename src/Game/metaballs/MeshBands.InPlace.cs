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
    internal const int ResultDone = 5, ResultCutRow = 6, ResultDropped = 7, ResultLength = 8;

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

    // Per vertex slot: 1 when a seam slot or provisional slot holds a vertex of the surface.
    internal readonly byte* Live => _live.GetUnsafePtr();

    // Where the vertices above the final count moved (indexed from the final count).
    internal readonly ushort* Remap => _remap.GetUnsafePtr();

    // The vertices above the final count, in order, while they move.
    internal readonly ushort* Sources => _sources.GetUnsafePtr();
}
