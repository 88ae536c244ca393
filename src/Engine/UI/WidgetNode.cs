using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>One entry of the frame's walk of the widget trees, in drawing order.</summary>
internal struct WidgetNode
{
    public Graphic? Graphic;
    public Selectable? Selectable;
    public RectTransform Rect;
    public Vector4 Tint;
    public bool BlocksRaycasts;
    public bool Interactable;
    public int Canvas;
}
