using MarchingCubes;

namespace Gloop.Metaballs;

/// <summary>
/// Draws the surface from the generator's own job output instead of the mesh it would upload:
/// handed each round's vertices and triangles late in the frame, after the jobs completed and
/// before the next round is scheduled (the only time the buffers may be read). Main thread.
/// </summary>
public interface ISurfaceDisplay
{
    /// <summary>Whether the display draws the surface now (the generator then uploads nothing of its own).</summary>
    bool TakesOver { get; }

    /// <summary>Takes the round's mesh: the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices of the buffers' outputs.</summary>
    void Show(SurfaceBuffers buffers, int vertexCount, int indexCount);
}
