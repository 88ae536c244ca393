namespace MarchingCubes;

/// <summary>
/// Which of the pipeline's shortcuts the jobs built by <see cref="SurfaceBuffers"/> use. Every
/// combination gives the same output bits; the game runs with all of them, the tests turn them
/// off one by one against the plain loop.
/// </summary>
[Flags]
internal enum SurfaceJobOptions
{
    /// <summary>The plain jobs: every ball for every point, every cube classified from the field.</summary>
    None = 0,

    /// <summary>The distance job visits only the balls the coarse grid lists near a point.</summary>
    BallGrid = 1,

    /// <summary>The field job writes per-column inside bits and samples; the mesher lists cut columns and reads those.</summary>
    Summaries = 2,

    /// <summary>The field job writes per-column colours and the mesher reads them (fields whose columns are one colour).</summary>
    ColumnColors = 4,

    /// <summary>Edge slots and lattice welds: neighbouring cubes share a grid edge's vertex without the weld map.</summary>
    EdgeCache = 8,

    /// <summary>The mesh stage runs in bands on several threads (when the buffers have bands).</summary>
    Bands = 16,

    /// <summary>Everything the game uses.</summary>
    All = BallGrid | Summaries | ColumnColors | EdgeCache | Bands,
}
