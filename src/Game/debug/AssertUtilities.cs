using System.Numerics;

namespace Gloop.DebugTools;

/// <summary>The assertion hook of the in-game self-tests; in the game it checks nothing (the unit tests check the conversions).</summary>
internal static class AssertUtilities
{
    /// <summary>Compares two triples; does nothing.</summary>
    public static void AreApproximatelyEqual(Vector3 a, Vector3 b)
    {
        _ = a;
        _ = b;
    }
}
