using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.DebugTools;

/// <summary>
/// Parks marker i on point i of the distance grid, or on <see cref="DumpPos"/> where no ball
/// covers the point (its value is below 0; a value of exactly 0 still parks on the point). The
/// job writes each marker's place into <see cref="Positions"/> on worker threads, item i
/// writing only entry i; the main thread moves the marker transforms after completing it
/// (<see cref="SurfaceMarkers"/>), since transforms belong to the main thread.
/// </summary>
internal struct JobMoveBallsAtDistanceField : IJobParallelFor
{
    /// <summary>The distance grid (read only).</summary>
    public NativeArray<DistanceFieldCell> InputGridCells;

    /// <summary>Where markers of empty points are parked.</summary>
    public Vector3 DumpPos;

    /// <summary>Out: the place of each marker.</summary>
    public NativeArray<Vector3> Positions;

    /// <inheritdoc />
    public void Execute(int index)
    {
        DistanceFieldCell cell = InputGridCells[index];
        Positions[index] = cell.Value < 0f ? DumpPos : cell.LocalPos;
    }
}
