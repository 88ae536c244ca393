using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A world's timed debug lines (<c>World.Rendering.DebugLines</c>): tools add lines in world
/// space that last one frame or some seconds of game time, and the window draws the ones that
/// show over the finished frame, projected with the main camera, on top of everything. Lines
/// that no longer show are dropped whenever lines are added or read, so a headless world that
/// never draws keeps only the current frame's. Main thread of the world.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> _lines = [];

    /// <summary>Lines held (some may have run out since the last prune).</summary>
    public int Count => _lines.Count;

    /// <summary>
    /// Adds a line at frame <paramref name="frame"/> and game time <paramref name="time"/>: with
    /// <paramref name="duration"/> below 0 it shows in that frame only, otherwise until
    /// <paramref name="duration"/> seconds of game time have passed (so at least in that frame).
    /// </summary>
    public void Add(Vector3 start, Vector3 end, Vector4 color, float duration, long frame, double time)
    {
        Prune(frame, time);
        double until = duration < 0f || !float.IsFinite(duration) ? double.NaN : time + duration;
        _lines.Add(new DebugLine(start, end, color, frame, until));
    }

    /// <summary>Drops the lines that no longer show at a frame and time.</summary>
    public void Prune(long frame, double time)
    {
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].ShowsAt(frame, time))
            {
                _lines[kept++] = _lines[i];
            }
        }
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    /// <summary>Copies the lines that show at a frame and time into <paramref name="into"/> (cleared first).</summary>
    public void Showing(long frame, double time, List<DebugLine> into)
    {
        into.Clear();
        Prune(frame, time);
        into.AddRange(_lines);
    }

    /// <summary>Removes every line.</summary>
    public void Clear() => _lines.Clear();

    /// <summary>
    /// A line in pixels of a camera's target (origin top left, y down), clipped to the part in
    /// front of the near plane; false when nothing of it is in front of the camera.
    /// </summary>
    public static bool Project(Camera camera, Vector3 start, Vector3 end, out Vector2 a, out Vector2 b)
    {
        Matrix4x4 view = camera.WorldToCameraMatrix, projection = camera.ProjectionMatrix;
        Vector4 p = Vector4.Transform(new Vector4(Vector3.Transform(start, view), 1f), projection);
        Vector4 q = Vector4.Transform(new Vector4(Vector3.Transform(end, view), 1f), projection);
        // Clip against w = near: points behind the camera would project mirrored.
        float near = MathF.Max(camera.NearClipPlane, 1e-4f);
        if (p.W < near && q.W < near)
        {
            a = b = default;
            return false;
        }
        if (p.W < near)
        {
            p = Vector4.Lerp(p, q, (near - p.W) / (q.W - p.W));
        }
        else if (q.W < near)
        {
            q = Vector4.Lerp(q, p, (near - q.W) / (p.W - q.W));
        }
        a = ToPixels(p, camera);
        b = ToPixels(q, camera);
        return true;
    }

    private static Vector2 ToPixels(Vector4 clip, Camera camera) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * camera.PixelWidth, (0.5f - clip.Y / clip.W * 0.5f) * camera.PixelHeight);
}
