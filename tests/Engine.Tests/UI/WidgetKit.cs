using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

/// <summary>A world with one canvas and a window of a given size and density, stepped frame by frame with scripted input.</summary>
internal sealed class WidgetKit : IDisposable
{
    public WidgetKit(float width = 1280f, float height = 720f, float density = 1f)
    {
        World = new World();
        Input.ScreenSize = new Vector2(width, height);
        Input.PixelDensity = density;
        Canvas = WidgetFactory.CreateCanvas(World, "Canvas");
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public InputState Input => World.Input;

    public Transform Root => Canvas.Transform;

    public void Frame(int count = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(dt);
        }
    }

    /// <summary>A plain button of 200 × 100 reference pixels at an offset from the centre.</summary>
    public Button Button(string name, Vector2 position = default, Transform? parent = null) =>
        WidgetFactory.CreateButton(parent ?? Root, name, Vector4.One, Anchors.Center, new Vector2(200f, 100f), position, text: name);

    /// <summary>The screen point (screen units) at the centre of a widget, from the last layout.</summary>
    public Vector2 CenterOf(Component widget) => widget.GetComponent<RectTransform>()!.Rect.Center / Input.PixelDensity;

    public void Press(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.PointerPressed = true;
        Input.PointerHeld = true;
        Frame();
    }

    public void Drag(Vector2 to)
    {
        Input.PointerPosition = to;
        Frame();
    }

    public void Release(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.PointerHeld = false;
        Input.PointerReleased = true;
        Frame();
    }

    /// <summary>Presses and releases keys within one frame, in order.</summary>
    public void Tap(params Key[] keys)
    {
        foreach (Key k in keys)
        {
            Input.TapKey(k);
        }
        Frame();
    }

    /// <summary>Types text in one frame.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    /// <summary>Taps a key while a modifier is held.</summary>
    public void Chord(Key modifier, Key key)
    {
        Input.PressKey(modifier);
        Input.TapKey(key);
        Frame();
        Input.ReleaseKey(modifier);
    }

    public void Dispose() => World.Dispose();
}
