using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.DebugTools;

/// <summary>
/// Parks marker i on vertex i of the generated surface while i is below
/// <see cref="MaxIterationCount"/> (the vertices the last mesh used), and on
/// <see cref="DumpPos"/> after that. Writes <see cref="Positions"/> on worker threads, item i only
/// entry i; the main thread moves the markers (<see cref="SurfaceMarkers"/>).
/// </summary>
internal struct JobMoveBallsAtVertices : IJobParallelFor
{
    /// <summary>The surface's vertices (read only).</summary>
    public NativeArray<VertexData> InputVertices;

    /// <summary>Where markers past the last vertex are parked.</summary>
    public Vector3 DumpPos;

    /// <summary>Vertices in use; markers from this index on are parked.</summary>
    public int MaxIterationCount;

    /// <summary>Out: the place of each marker.</summary>
    public NativeArray<Vector3> Positions;

    /// <inheritdoc />
    public void Execute(int index) => Positions[index] = index >= MaxIterationCount ? DumpPos : InputVertices[index].position;
}
