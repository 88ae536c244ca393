using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Meshes;
using Gloop.Gameplay;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>
/// Owns every buffer of the metaball surface and runs its pipeline once a frame. LateUpdate
/// completes the jobs scheduled at the end of the frame before (they ran on worker threads while
/// that frame was drawn and this one stepped), uploads the mesh (or hands it to its
/// <see cref="Display"/>), swaps the double buffers, then copies the balls as they stand at the
/// end of this frame and schedules the next round: the distance-grid and field jobs and the mesh
/// stage. The first round after the generator wakes runs at once, so frame 1 still uploads the
/// empty first mesh and the balls show from frame 3. The mesh uploaded in frame N has the shape
/// of the field of round N − 1, made from the distance grid of round N − 2, whose balls are
/// those at the end of frame N − 3. From the scheduling to the next completion (the job window,
/// which spans the frame's drawing) the buffers belong to the jobs: calls that would replace them
/// are held and applied in the next LateUpdate, before the next round is scheduled. Main thread only.
/// </summary>
public sealed partial class MetaballMeshGenerator : Component, ISurfaceGrid
{
    /// <summary>Slot of each double buffer that the current frame reads.</summary>
    internal const int READ = SurfaceBuffers.READ;

    /// <summary>Slot of each double buffer that the current frame's field jobs write.</summary>
    internal const int WRITE = SurfaceBuffers.WRITE;

    /// <summary>The distance grid's designer values.</summary>
    public DistanceGridParams _distanceGridParams = new();

    /// <summary>The layered field's designer values.</summary>
    internal ScalarFieldParams _scalarFieldParams = new();

    /// <summary>The component that shows the mesh ("Meshing").</summary>
    internal MetaballMeshes? _metaballMeshes;

    /// <summary>Index capacity per field cell ("Relative to scalar field length").</summary>
    internal float MaxIndicesCountFactor = 3f;

    /// <summary>Vertex capacity and initial weld-map capacity; at most 65,535 are used.</summary>
    internal int MaxVerticesCount = 2000;

    /// <summary>
    /// The order the mesh is written in: band by band for the game (each band in place), the
    /// plain loop's for the export's files. Read when the buffers are made.
    /// </summary>
    internal MeshOrder MeshOrder = MeshOrder.Bands;

    private readonly MeshUpdateFlags _meshUpdateFlagsDonts = (MeshUpdateFlags)15;
    private Metaball?[] _metaballs = [];
    private bool _jobsScheduled;
    private bool _capacityLogged;
    private bool _missingMeshesLogged;
    private int _framesSinceInit;
    private List<PendingCall>? _pendingCalls;

    /// <summary>Spacing of grid points, world units.</summary>
    public float CellSize => Grid.Cell;

    /// <summary>Offset of the first grid point from the generator along −x (set at initialisation).</summary>
    internal Vector3 RightDelta => Grid.RightDelta;

    /// <summary>Offset of the first grid point from the generator along −z (set at initialisation).</summary>
    internal Vector3 ForwardDelta => Grid.ForwardDelta;

    /// <summary>The balls of the surface, one per child of MetaballsParent (null where a child has none).</summary>
    internal IReadOnlyList<Metaball?> Metaballs => _metaballs;

    /// <summary>Whether the jobs own the buffers right now (from the scheduling late in one frame to the completion late in the next).</summary>
    public bool InJobWindow => _jobsScheduled;

    /// <summary>Builds the first buffer set from the scene's values.</summary>
    protected override void Awake() => InitializeGrid();

    /// <summary>
    /// Main-thread milliseconds of the last late step: waiting for the jobs, the upload or the
    /// display's shading, and scheduling the next round. For frame-time reports (the window's --bench-frames).
    /// </summary>
    public double LastLateStepMilliseconds { get; private set; }

    /// <summary>
    /// When set and <see cref="ISurfaceDisplay.TakesOver"/>, the display is handed each round's
    /// vertices and triangles in place of the upload into <see cref="_metaballMeshes"/>, whose
    /// mesh then stays empty: the surface is built once, as the display draws it.
    /// </summary>
    internal ISurfaceDisplay? Display;

    /// <summary>Vertices of the last round's mesh (uploaded or handed to the display; 0 in the warm-up frames).</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Indices of the last round's mesh.</summary>
    public int LastIndexCount { get; private set; }

    /// <summary>
    /// The late step: complete the round in flight (the first round runs at once), upload, swap,
    /// apply calls held during the job window, then copy the balls and schedule the next round,
    /// which runs while the frame is drawn.
    /// </summary>
    protected override void LateUpdate()
    {
        long start = Stopwatch.GetTimestamp();
        if (_buffers is not null && !_jobsScheduled)
        {
            UpdateMetaballsData();
            ScheduleScalarFieldInitializersJobs();
        }
        FinishJobs(false);
        if (_buffers is not null && !_jobsScheduled)
        {
            UpdateMetaballsData();
            ScheduleScalarFieldInitializersJobs();
        }
        LastLateStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Completes running jobs so that no worker touches buffers of a generator that stopped taking part in frames.</summary>
    protected override void OnDisable() => AbandonJobs();

    /// <summary>Completes running jobs and releases every buffer.</summary>
    protected override void OnDestroy()
    {
        AbandonJobs();
        DisposePersistentData();
    }

    /// <summary>Rebuilds the ball list, the grid geometry and all buffers from the current values.</summary>
    internal void InitializeGrid()
    {
        if (!Enabled)
        {
            return;
        }
        if (_jobsScheduled)
        {
            Defer(new PendingCall(PendingKind.InitializeGrid, 0, 0f, null));
            return;
        }
        SurfaceSettings s = Settings;
        if (!GridFits(s, out string problem))
        {
            Log.Error("MetaballMeshGenerator on '{0}': grid {1} × {1} of size {2} with {3} layers refused ({4}); the surface stays off until a valid grid is set.",
                GameObject.Name, s.Resolution, s.Size, s.Layers, problem);
            DisposePersistentData();
            return;
        }
        DisposePersistentData();
        _metaballs = CollectMetaballs();
        GeneratePersistentData();
        _capacityLogged = false;
        _framesSinceInit = 0;
    }

    /// <summary>
    /// Sets the grid's resolution and side, then re-initialises. A resolution below 2 or a side
    /// that is not a positive finite number (an empty developer field gives 0), or a grid past the
    /// memory budget, is logged and ignored: the current grid stays.
    /// </summary>
    public void SetGridSize(int _gridResolution, float _gridSize)
    {
        if (!GridFits(Settings with { Resolution = _gridResolution, Size = _gridSize }, out string problem))
        {
            Log.Warning("MetaballMeshGenerator on '{0}': SetGridSize({1}, {2}) rejected ({3}); keeping {4} × {4} of size {5}.",
                GameObject.Name, _gridResolution, _gridSize, problem, _distanceGridParams.GridResolution, _distanceGridParams.GridSize);
            return;
        }
        if (_jobsScheduled)
        {
            Defer(new PendingCall(PendingKind.SetGridSize, _gridResolution, _gridSize, null));
            return;
        }
        _distanceGridParams.GridSize = _gridSize;
        _distanceGridParams.GridResolution = _gridResolution;
        InitializeGrid();
    }

    /// <summary>
    /// Widens the covered square by <paramref name="_gridSize"/> without touching buffers or the
    /// first point, so the grid grows toward +x and +z. The resolution argument is not used.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The player's grid-growth call passes a resolution that the growth does not use.")]
    public void PlusGridSize(int _gridResolution, float _gridSize)
    {
        _distanceGridParams.GridSize += _gridSize;
        _buffers?.Widen(_gridSize);
    }

    /// <summary>Rebuilds the ball list from the current children of MetaballsParent and reallocates the ball arrays.</summary>
    public void UpdateMetaballs()
    {
        if (_jobsScheduled)
        {
            Defer(new PendingCall(PendingKind.UpdateMetaballs, 0, 0f, null));
            return;
        }
        _metaballs = CollectMetaballs();
        ReallocateMetaballArrays();
    }

    /// <summary>Appends balls to the list and reallocates the ball arrays.</summary>
    internal void AddMetaball(Metaball[] addedMetaballs)
    {
        if (_jobsScheduled)
        {
            Defer(new PendingCall(PendingKind.AddMetaball, 0, 0f, addedMetaballs));
            return;
        }
        var list = new Metaball?[_metaballs.Length + addedMetaballs.Length];
        _metaballs.CopyTo(list, 0);
        addedMetaballs.CopyTo(list, _metaballs.Length);
        _metaballs = list;
        ReallocateMetaballArrays();
    }

    /// <summary>
    /// Writes a preset's vertical profile and vertex capacity (<see cref="SurfacePresets"/>); the
    /// grid's footprint and easing stay (call before the grid is initialised, or re-initialise after).
    /// </summary>
    public void ApplyPreset(in SurfaceSettings preset) => ApplySettings(Settings.WithProfileOf(preset));

    /// <summary>
    /// Writes every value of <paramref name="s"/> into the designer fields (before the grid is
    /// initialised, or call <see cref="InitializeGrid"/> after).
    /// </summary>
    internal void ApplySettings(in SurfaceSettings s)
    {
        _distanceGridParams.GridResolution = s.Resolution;
        _distanceGridParams.GridSize = s.Size;
        _distanceGridParams.Threshold = s.Threshold;
        _distanceGridParams.UsualValue = s.UsualValue;
        _distanceGridParams.MinimalValue = s.MinimalValue;
        _scalarFieldParams.HeightLayersCount = s.Layers;
        _scalarFieldParams.CellHeight = s.CellHeight;
        _scalarFieldParams.IsoLevel = s.IsoLevel;
        _scalarFieldParams.HeightOffset = s.HeightOffset;
        _scalarFieldParams.Amplitude = s.Amplitude;
        MaxIndicesCountFactor = s.MaxIndicesCountFactor;
        MaxVerticesCount = s.MaxVerticesCount;
    }

    private Metaball?[] CollectMetaballs()
    {
        Transform? parent = _distanceGridParams.MetaballsParent;
        if (parent is null)
        {
            Log.Warning("MetaballMeshGenerator on '{0}': no MetaballsParent set; the surface has no balls.", GameObject.Name);
            return [];
        }
        var balls = new Metaball?[parent.ChildCount];
        for (int i = 0; i < balls.Length; i++)
        {
            GameObject child = parent.GetChild(i).GameObject;
            balls[i] = child.GetComponent<Metaball>();
            if (balls[i] is null)
            {
                Log.Warning("MetaballMeshGenerator on '{0}': child '{1}' of '{2}' has no Metaball and is left out of the surface.",
                    GameObject.Name, child.Name, parent.GameObject.Name);
            }
        }
        return balls;
    }

    private void Defer(PendingCall call) => (_pendingCalls ??= []).Add(call);

    private void ApplyPendingCalls()
    {
        if (_pendingCalls is null || _pendingCalls.Count == 0)
        {
            return;
        }
        // Copy out first: an applied call may not re-enter the list, but keep the walk safe anyway.
        PendingCall[] calls = [.. _pendingCalls];
        _pendingCalls.Clear();
        foreach (PendingCall call in calls)
        {
            switch (call.Kind)
            {
                case PendingKind.InitializeGrid: InitializeGrid(); break;
                case PendingKind.SetGridSize: SetGridSize(call.Resolution, call.Size); break;
                case PendingKind.UpdateMetaballs: UpdateMetaballs(); break;
                case PendingKind.AddMetaball: AddMetaball(call.Added!); break;
            }
        }
    }

    private enum PendingKind
    {
        InitializeGrid,
        SetGridSize,
        UpdateMetaballs,
        AddMetaball,
    }

    private readonly record struct PendingCall(PendingKind Kind, int Resolution, float Size, Metaball[]? Added);
}
