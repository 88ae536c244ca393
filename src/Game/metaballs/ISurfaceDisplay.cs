using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>
/// Draws the surface from the generator's own job output instead of the mesh it would upload:
/// handed each round's vertices and triangles late in the frame, after the jobs completed and
/// before the next round is scheduled, and free to schedule work of its own on each round that
/// reads them once the mesh stage is done. Main thread.
/// </summary>
internal interface ISurfaceDisplay
{
    /// <summary>Whether the display draws the surface now (the generator then uploads nothing of its own).</summary>
    bool TakesOver { get; }

    /// <summary>
    /// Schedules the display's own work on the round being scheduled: it may read the round's
    /// mesh outputs once <paramref name="meshDone"/> is complete, and must be done when the
    /// returned handle is (the generator completes it before handing the round over).
    /// <paramref name="empty"/> says the round's mesh will be handed over empty (the warm-up).
    /// </summary>
    JobHandle Schedule(SurfaceBuffers buffers, bool empty, JobHandle meshDone, JobScheduler jobs);

    /// <summary>Takes the round's mesh: the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices of the buffers' outputs.</summary>
    void Show(SurfaceBuffers buffers, int vertexCount, int indexCount);
}
