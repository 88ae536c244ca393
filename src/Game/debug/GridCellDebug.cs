using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.DebugTools;

/// <summary>Draws a grid cell as a red cross of debug lines (see <see cref="DebugDraw"/>).</summary>
public static class GridCellDebug
{
    /// <summary>The colour of the cross.</summary>
    internal static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Two red lines of length <paramref name="rayLength"/> crossing at <paramref name="pos"/>,
    /// one along the world's forward axis and one along its right axis; with
    /// <paramref name="time"/> below 0 they last one frame, otherwise that many seconds.
    /// </summary>
    public static void DrawGridCell(Vector3 pos, float rayLength, float time)
    {
        Vector3 forward = Vector3.UnitZ * rayLength, right = Vector3.UnitX * rayLength;
        float duration = time < 0f ? -1f : time;
        DebugDraw.Ray(pos - 0.5f * forward, forward, Red, duration);
        DebugDraw.Ray(pos - 0.5f * right, right, Red, duration);
    }
}
