using System.Numerics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// Where one run of the cube loop writes and which rows it covers: the whole field into the
/// final arrays (the single-threaded job), or one band of cube rows into the band's own arrays
/// (the banded mesher, <see cref="MeshBands"/>). A band also records, for the stitch, the
/// vertices it made on the grid rows it shares with its neighbours and where each layer's
/// output starts.
/// </summary>
internal unsafe struct MeshTarget
{
    public VertexData* Vertices;
    public ushort* Triangles;
    public int VertexCapacity;
    public int IndexCapacity;
    public int IndexStart;                   // indices already written (the driver's counter)
    public NativeHashMap<Vector3, ushort> Map;
    public int* Slots;                       // edge cache of these rows (see JobGenerateMesh.EdgeCache), or null
    public int SlotsLength;
    public int* ActiveColumns;               // scratch, (rows) × (W − 1) entries
    public ulong* ActiveLayers;
    public int RowStart;                     // cube rows [RowStart, RowEnd)
    public int RowEnd;
    public int RunStamp;                     // banded: the run's edge-cache stamp (see MeshBands.CacheStamp); 0 for the job's own counter

    // Band records (all null for the single-threaded job).
    public int* SeamBottom;                  // grid row RowStart: pairs (seam edge, vertex) as recorded
    public int SeamBottomCapacity;           // pairs
    public int* SeamTop;                     // grid row RowEnd: vertex per seam edge, −1 where none
    public int* NearList;                    // vertices whose key is that of a grid point of either seam row
    public int NearCapacity;
    public int* Marks;                       // per vertex: −1, or −2 when it is on the near list
    public int* LayerVertexStart;            // per cube layer, then the end: vertices made before it
    public int* LayerIndexStart;             // the same for indices

    // Band order (see JobMeshBandsInPlace): Vertices is the final array and vertex numbers are
    // its own; the band's slots run from OwnBase (seam slots first) to RegionEnd.
    public bool InPlace;
    public int Listed;                       // cube columns JobListBands listed in ActiveColumns
    public int FinalStart;                   // first slot of the vertices in creation order
    public int RegionEnd;                    // one past the band's last slot
    public int TempBase;                     // numbers of the provisional vertices, kept aside in ProvisionalVertices
    public VertexData* ProvisionalVertices;
    public bool CountProvisional;            // provisional vertices count against the band's slots (a band cut at the bound)
    public int OwnBase;
    public int* OwnRanks;                    // seam slot per cut edge of the upper seam row, or null
    public int LowerBase;
    public int* LowerRanks;                  // the band below's, or null
    public byte* Live;
    public int* ProvisionalList;
    public int ProvisionalCapacity;
    public int* PatchList;
    public int PatchCapacity;

    // Results.
    public int Finals;                       // band order: vertices made in creation order
    public int Provisionals;
    public int Patches;
    public int TopFilled;
    public bool Overflowed;
    public int VertexCount;
    public int IndexCount;
    public int NearCount;
    public int SeamBottomCount;
    public bool Stopped;                     // stopped at the capacity bound (or a band's near list was full)
    public int StoppedLayer;                 // the cube layer it stopped in
}
