using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Editor;

/// <summary>
/// The editor's top view: the arena's floor fitted into the board's rectangle, +x to the right
/// and +z up the screen (away from the play camera), with room for the outer walls around it.
/// </summary>
internal readonly record struct BoardView(ScreenRect Rect, Vector2 Arena, float Scale, Vector2 Center)
{
    /// <summary>Floor units kept around the arena: the outer walls and a margin.</summary>
    public const float Border = 0.9f;

    public static BoardView Of(ScreenRect rect, Vector2 arena)
    {
        float scale = MathF.Min(rect.Width / (arena.X + 2f * Border), rect.Height / (arena.Y + 2f * Border));
        return new BoardView(rect, arena, MathF.Max(scale, 1e-3f), rect.Center);
    }

    /// <summary>Screen pixels of a floor point.</summary>
    public Vector2 ToScreen(Vector2 floor) => new(Center.X + floor.X * Scale, Center.Y - floor.Y * Scale);

    /// <summary>The floor point under a screen pixel.</summary>
    public Vector2 ToFloor(Vector2 screen) => new((screen.X - Center.X) / Scale, -(screen.Y - Center.Y) / Scale);

    /// <summary>Whether a screen pixel is over the arena's floor.</summary>
    public bool OverFloor(Vector2 screen)
    {
        Vector2 p = ToFloor(screen);
        return MathF.Abs(p.X) <= Arena.X * 0.5f && MathF.Abs(p.Y) <= Arena.Y * 0.5f;
    }
}
