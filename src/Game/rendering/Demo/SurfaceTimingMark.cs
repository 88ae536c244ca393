using Gloop.Engine;

namespace Gloop;

/// <summary>Starts or stops the <see cref="SurfaceTiming"/> clock in its late step (created right before or right after the surface).</summary>
public sealed class SurfaceTimingMark : Component
{
    /// <summary>True on the mark before the surface, false on the one after it.</summary>
    public bool IsStart;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (IsStart)
        {
            SurfaceTiming.Start();
        }
        else
        {
            SurfaceTiming.Stop();
        }
    }
}
