using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;
using MarchingCubes;

namespace Gloop.DebugTools;

/// <summary>
/// Parks marker i on cell i of the layered field when the cell is inside the surface (its byte
/// below <see cref="IsoLevel"/>): at the grid point of its column, at the height of its layer
/// (<see cref="StartHeight"/> + <see cref="CellSize"/> × layer). Cells at or above the iso level
/// park on <see cref="DumpPos"/>. Writes <see cref="Positions"/> on worker threads, item i only
/// entry i; the main thread moves the markers (<see cref="SurfaceMarkers"/>).
/// </summary>
internal struct JobMoveBallsAtScalarField : IJobParallelFor
{
    /// <summary>The layered field (read only); a cell's byte is its sample.</summary>
    public ScalarField<ScalarFieldCell> InputScalarField;

    /// <summary>The distance grid the field's columns stand on (read only).</summary>
    public NativeArray<DistanceFieldCell> InputGridCells;

    /// <summary>Where markers of outside cells are parked.</summary>
    public Vector3 DumpPos;

    /// <summary>Height of one layer, world units.</summary>
    public float CellSize;

    /// <summary>Height of layer 0, world units.</summary>
    public float StartHeight;

    /// <summary>A sample below it is inside the surface.</summary>
    public float IsoLevel;

    /// <summary>Out: the place of each marker.</summary>
    public NativeArray<Vector3> Positions;

    /// <inheritdoc />
    public void Execute(int index)
    {
        byte value = InputScalarField.GetData(index).Value;
        if (!(IsoLevel > value))
        {
            Positions[index] = DumpPos;
            return;
        }
        Vector3 at = InputGridCells[InputScalarField.GetDistanceIndex(index)].LocalPos;
        int layer = InputScalarField.GetHeightIndex(index);
        Positions[index] = new Vector3(at.X, StartHeight + CellSize * layer, at.Z);
    }
}
