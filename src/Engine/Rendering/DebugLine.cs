using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>A debug line in world space and how long it lasts.</summary>
/// <param name="Start">One end, world units.</param>
/// <param name="End">The other end.</param>
/// <param name="Color">Colour (r, g, b, a in [0, 1]).</param>
/// <param name="Frame">The frame it was added in; a one-frame line shows in that frame only.</param>
/// <param name="Until">Game time (seconds) up to which a timed line shows; NaN for a one-frame line.</param>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Vector4 Color, long Frame, double Until)
{
    /// <summary>Whether the line shows at a frame and game time.</summary>
    public bool ShowsAt(long frame, double time) => double.IsNaN(Until) ? frame == Frame : time <= Until;
}
