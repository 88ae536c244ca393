using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>An axis-aligned rectangle in framebuffer pixels, origin at the top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The left edge.</summary>
    public float Left => X;

    /// <summary>The top edge.</summary>
    public float Top => Y;

    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The size.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Whether the point lies inside (edges included on the top left, excluded on the bottom right).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>This rectangle shrunk by the margin on every side.</summary>
    public ScreenRect Inset(float margin) => Inset(margin, margin, margin, margin);

    /// <summary>This rectangle shrunk by the given margins.</summary>
    public ScreenRect Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0f, Width - left - right), MathF.Max(0f, Height - top - bottom));

    /// <summary>This rectangle moved by an offset.</summary>
    public ScreenRect Offset(Vector2 d) => new(X + d.X, Y + d.Y, Width, Height);
}
