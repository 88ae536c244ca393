using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Draws a world's debug lines (<see cref="DebugLines"/>) over the finished 3D frame, before the
/// widgets: each line that shows this frame is projected with the main camera and drawn two
/// pixels wide, on top of everything. Window thread, between BeginDrawing and EndDrawing.
/// </summary>
public sealed class DebugLineRenderer
{
    private readonly List<DebugLine> _showing = [];

    /// <summary>Lines drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the world's lines onto the screen of the given framebuffer size.</summary>
    public void Draw(World world, int framebufferWidth, int framebufferHeight)
    {
        Drawn = 0;
        world.Rendering.DebugLines.Showing(world.Clock.FrameCount, world.Clock.Time, _showing);
        if (_showing.Count == 0 || Camera.MainOf(world) is not { } camera)
        {
            return;
        }
        // raylib's 2D calls take screen units; the camera's target is in framebuffer pixels.
        var scale = new Vector2((float)Raylib.GetScreenWidth() / Math.Max(1, framebufferWidth), (float)Raylib.GetScreenHeight() / Math.Max(1, framebufferHeight));
        foreach (DebugLine line in _showing)
        {
            if (!DebugLines.Project(camera, line.Start, line.End, out Vector2 a, out Vector2 b))
            {
                continue;
            }
            Vector4 c = Vector4.Clamp(line.Color, Vector4.Zero, Vector4.One) * 255f;
            Raylib.DrawLineEx(a * scale, b * scale, 2f, new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W));
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
    }
}
