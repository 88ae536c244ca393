using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Debug lines from anywhere in the game, added to the lines of <see cref="World.Current"/> (the
/// world stepped last on this thread) at its current frame and game time; nothing happens
/// without a world. The window draws them over the frame (see <see cref="DebugLines"/>).
/// </summary>
public static class DebugDraw
{
    /// <summary>A line that lasts one frame (<paramref name="duration"/> below 0) or that many seconds of game time.</summary>
    public static void Line(Vector3 start, Vector3 end, Vector4 color, float duration = -1f)
    {
        if (World.Current is { } world)
        {
            Line(world, start, end, color, duration);
        }
    }

    /// <summary>A line in the given world.</summary>
    public static void Line(World world, Vector3 start, Vector3 end, Vector4 color, float duration = -1f) =>
        world.Rendering.DebugLines.Add(start, end, color, duration, world.Clock.FrameCount, world.Clock.Time);

    /// <summary>A ray from a point along a direction, its length the direction's.</summary>
    public static void Ray(Vector3 start, Vector3 direction, Vector4 color, float duration = -1f) => Line(start, start + direction, color, duration);
}
