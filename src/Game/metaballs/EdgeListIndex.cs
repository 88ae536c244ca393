using System.Globalization;
using System.Runtime.CompilerServices;

namespace MarchingCubes;

/// <summary>Index checks shared by the twelve-entry per-edge lists.</summary>
internal static class EdgeListIndex
{
    /// <summary>The index when it names one of the twelve entries; otherwise the lists' fixed error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Check(int index)
    {
        if ((uint)index >= 12u)
        {
            Throw(index);
        }
        return index;
    }

    private static void Throw(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, string.Format(CultureInfo.InvariantCulture, "There are only 12 vertices! You tried to access the vertex at index {0}", index));
}
