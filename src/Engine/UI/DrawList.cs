using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// The flat list of what the widget layer draws this frame, in drawing order (later entries on
/// top), resolved to framebuffer pixels. Built by <see cref="WidgetSystem.BuildDrawList"/>,
/// drawn by the backend after the 3D frame, and read by tests headless. The list's storage is
/// reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[64];
    private int _clipDepth;

    /// <summary>Number of entries.</summary>
    public int Count { get; private set; }

    /// <summary>The entries in drawing order.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    /// <summary>The entry at an index.</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _clipDepth = 0;
    }

    /// <summary>Adds an entry.</summary>
    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = command;
    }

    /// <summary>Adds a plain rectangle.</summary>
    public void AddRectangle(ScreenRect rect, Vector4 color, GameObject? source = null) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Rectangle, Rect = rect, Color = color, Source = source });

    /// <summary>Adds a rounded rectangle, filled (stroke 0) or outlined, with an edge softness in pixels.</summary>
    public void AddRoundedRectangle(ScreenRect rect, float radius, Vector4 color, float stroke = 0f, float softness = 1f, GameObject? source = null) =>
        Add(new DrawCommand { Kind = DrawCommandKind.RoundedRectangle, Rect = rect, Radius = radius, Color = color, Stroke = stroke, Softness = softness, Source = source });

    /// <summary>Starts clipping to a rectangle (nested clips intersect).</summary>
    public void PushClip(ScreenRect rect)
    {
        _clipDepth++;
        Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = rect });
    }

    /// <summary>Ends the innermost clip.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a PushClip.");
        }
        _clipDepth--;
        Add(new DrawCommand { Kind = DrawCommandKind.PopClip });
    }
}
