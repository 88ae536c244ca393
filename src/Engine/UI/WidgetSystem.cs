using System.Numerics;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// The world's widget layer (<see cref="World.Widgets"/>). Each frame, after Starts and before
/// Update, <see cref="Step"/> lays out every active <see cref="Canvas"/>, routes the pointer to
/// the topmost widget under it (taking the press from play), moves keyboard and gamepad focus,
/// feeds the focused text field, and advances the widgets' animations on real time. After the
/// frame the backend (or a test) calls <see cref="BuildDrawList"/> for what to draw. Layout and
/// drawing are in framebuffer pixels: the window's size in screen units times its pixel density.
/// Main thread only.
/// </summary>
public sealed partial class WidgetSystem
{
    private static readonly Comparison<Canvas> ByOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial);

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Joystick> _joysticks = [];
    private readonly List<WidgetNode> _nodes = [];
    private readonly DrawList _drawList = new();
    private int _serial;

    internal WidgetSystem(World world) => _world = world;

    /// <summary>The font text is measured with (the game's font by default).</summary>
    public FontMetrics Font { get; set; } = FontMetrics.Default;

    /// <summary>Characters beyond printable ASCII that the drawn font must hold (the game's texts in every language); set before the window opens.</summary>
    public string ExtraCharacters { get; set; } = "";

    /// <summary>The framebuffer size the last layout used, in pixels.</summary>
    public Vector2 PixelSize { get; private set; }

    /// <summary>The pixel density the last layout used.</summary>
    public float PixelDensity { get; private set; } = 1f;

    /// <summary>Clicks delivered so far, by the player or from code (bots and tests wait on it).</summary>
    public long ClickCount { get; private set; }

    /// <summary>Whether the pointer was over a widget that takes it, at the last step.</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>The canvases taking part, in drawing order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Lays out every canvas for the current window and density; <see cref="Step"/> and <see cref="BuildDrawList"/> do it themselves.</summary>
    public void Layout()
    {
        InputState input = _world.Input;
        float density = input.PixelDensity;
        PixelDensity = density > 0f && float.IsFinite(density) ? density : 1f;
        PixelSize = new Vector2(MathF.Max(1f, input.ScreenSize.X), MathF.Max(1f, input.ScreenSize.Y)) * PixelDensity;
        _nodes.Clear();
        _canvases.Sort(ByOrder);
        long frame = _world.Clock.FrameCount;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            canvas.ScaleFactor = canvas.ScaleFor(PixelSize);
            canvas.PixelRect = new ScreenRect(0f, 0f, PixelSize.X, PixelSize.Y);
            Visit(canvas.GameObject, canvas, i, canvas.PixelRect, Vector2.Zero, Vector2.One, Vector4.One, true, true, frame, root: true);
        }
    }

    /// <summary>Lays out the widgets and returns what to draw this frame, in order (the list is reused every call).</summary>
    public DrawList BuildDrawList()
    {
        Layout();
        _drawList.Clear();
        DrawJoysticks(_drawList);
        double time = _world.Clock.UnscaledTime;
        for (int i = 0; i < _nodes.Count; i++)
        {
            WidgetNode n = _nodes[i];
            var context = new WidgetContext(n.Rect, n.Tint, Font, time);
            if (n.Graphic is { } g)
            {
                g.Draw(_drawList, context);
            }
            else if (n.Selectable is { } s)
            {
                s.DrawContent(_drawList, context);
                if (ReferenceEquals(s, Focused) && _focusVisible)
                {
                    DrawFocusRing(_drawList, s, context);
                }
            }
        }
        return _drawList;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Serial = ++_serial;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Joystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Unregister(Joystick joystick) => _joysticks.Remove(joystick);

    internal void CountClick() => ClickCount++;

    // Lays out one object (parentLocal and the map origin/scale say where its parent sits:
    // screen = origin + scale × local) and queues its widgets, then its children.
    private void Visit(GameObject obj, Canvas canvas, int canvasIndex, ScreenRect parentLocal, Vector2 origin, Vector2 scale, Vector4 tint, bool interactable, bool blocks, long frame, bool root)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }
        RectTransform? rt = obj.GetComponent<RectTransform>();
        ScreenRect local = parentLocal;
        if (rt is not null && !root)
        {
            float k = canvas.ScaleFactor;
            ScreenRect p = rt.UseSafeArea ? parentLocal.Inset(canvas.SafeMargin * k) : parentLocal;
            float ax0 = p.X + rt.AnchorMin.X * p.Width, ax1 = p.X + rt.AnchorMax.X * p.Width;
            float ay0 = p.Y + rt.AnchorMin.Y * p.Height, ay1 = p.Y + rt.AnchorMax.Y * p.Height;
            float w = MathF.Max(0f, ax1 - ax0 + rt.SizeDelta.X * k), h = MathF.Max(0f, ay1 - ay0 + rt.SizeDelta.Y * k);
            var pivot = new Vector2(
                ax0 + (ax1 - ax0) * rt.Pivot.X + (rt.AnchoredPosition.X + rt.MotionOffset.X) * k,
                ay0 + (ay1 - ay0) * rt.Pivot.Y + (rt.AnchoredPosition.Y + rt.MotionOffset.Y) * k);
            local = new ScreenRect(pivot.X - rt.Pivot.X * w, pivot.Y - rt.Pivot.Y * h, w, h);
            Vector3 ls = obj.Transform.LocalScale;
            var own = new Vector2(ls.X, ls.Y) * rt.MotionScale;
            origin += scale * (pivot - own * pivot);
            scale *= own;
        }
        if (rt is not null)
        {
            Vector2 a = origin + scale * new Vector2(local.X, local.Y);
            Vector2 size = new Vector2(local.Width, local.Height) * Vector2.Abs(scale);
            rt.Rect = new ScreenRect(MathF.Min(a.X, a.X + scale.X * local.Width), MathF.Min(a.Y, a.Y + scale.Y * local.Height), size.X, size.Y);
            rt.PixelScale = Vector2.Abs(scale) * canvas.ScaleFactor;
            rt.Canvas = canvas;
            rt.LayoutFrame = frame;
        }
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                tint *= group.Tint;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }
        if (rt is not null)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!c.Enabled || c.IsDestroyed)
                {
                    continue;
                }
                if (c is Graphic g)
                {
                    _nodes.Add(new WidgetNode { Graphic = g, Rect = rt, Tint = tint, BlocksRaycasts = blocks, Interactable = interactable, Canvas = canvasIndex });
                }
            }
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { Enabled: true, IsDestroyed: false } s)
                {
                    bool can = interactable && s.Interactable;
                    if (s.ResolveTarget() is { } target)
                    {
                        target.StateTint = s.StateTint(can);
                    }
                    _nodes.Add(new WidgetNode { Selectable = s, Rect = rt, Tint = tint, BlocksRaycasts = blocks, Interactable = can, Canvas = canvasIndex });
                }
            }
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).GameObject, canvas, canvasIndex, local, origin, scale, tint, interactable, blocks, frame, root: false);
        }
    }
}
