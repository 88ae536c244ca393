using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Edges of a moving surface that <see cref="EdgeSmoothing"/> anti-aliases with the static
/// scene's: world-space segments, already chosen for the frame's camera (its outline), listed as
/// end points in pairs. Main thread.
/// </summary>
public interface IEdgeSource
{
    /// <summary>This frame's segments (end points in pairs); empty when nothing is drawn.</summary>
    ReadOnlySpan<Vector3> EdgeSegments { get; }
}
