using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// A picture over its rectangle: a built-in shape or icon, or an image file (<see cref="Sprite"/>),
/// swappable at any time. Without a sprite it is a rectangle with <see cref="CornerRadius"/>.
/// A filled image shows only <see cref="FillAmount"/> of itself (the progress bar fills from the
/// left, the stars sweep round). <see cref="Depth"/> gives a darker bottom edge (the game's
/// buttons), <see cref="ShadowSize"/> a soft drop shadow.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a (rounded) rectangle.</summary>
    public Sprite? Sprite;

    /// <summary>Corner radius of rectangles and rounded-rect sprites, in reference pixels.</summary>
    public float CornerRadius;

    /// <summary>How the fill amount is shown; <see cref="FillMethod.None"/> shows the whole picture.</summary>
    public FillMethod FillMethod;

    /// <summary>Keep icons and circles square (centred in the rectangle) instead of stretched.</summary>
    public bool PreserveAspect = true;

    /// <summary>Rotation about the rectangle's centre, degrees clockwise (the arrow).</summary>
    public float Rotation;

    /// <summary>Height of the darker bottom edge, in reference pixels; 0 for a flat picture.</summary>
    public float Depth;

    /// <summary>Colour of the bottom edge; null darkens <see cref="Graphic.Color"/>.</summary>
    public Vector4? EdgeColor;

    /// <summary>Blur of the drop shadow, in reference pixels; 0 for none.</summary>
    public float ShadowSize;

    /// <summary>Offset of the drop shadow, in reference pixels (y down).</summary>
    public Vector2 ShadowOffset = new(0f, 6f);

    /// <summary>Colour of the drop shadow.</summary>
    public Vector4 ShadowColor = new(0f, 0f, 0f, 0.3f);

    /// <summary>Width of an outline drawn round the picture, in reference pixels; 0 for none.</summary>
    public float OutlineWidth;

    /// <summary>Colour of the outline.</summary>
    public Vector4 OutlineColor = new(1f, 1f, 1f, 1f);

    /// <summary>How much of the picture shows, 0..1; values outside are clamped (and NaN reads 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far the face has sunk onto its edge, 0..1 (a pressed button), set by the widget layer.</summary>
    internal float Sink { get; set; }

    /// <inheritdoc />
    protected internal override void Draw(DrawList list, in WidgetContext context)
    {
        Vector4 color = FinalColor(context);
        if (color.W <= 0f)
        {
            return;
        }
        float k = context.Scale;
        ScreenRect rect = context.Rect;
        bool rounded = Sprite is null || Sprite.Shape == SpriteShape.RoundedRect;
        if (!rounded && PreserveAspect && Sprite!.Shape != SpriteShape.File)
        {
            float side = MathF.Min(rect.Width, rect.Height);
            rect = new ScreenRect(rect.Center.X - side * 0.5f, rect.Center.Y - side * 0.5f, side, side);
        }
        float depth = MathF.Min(Depth * k, rect.Height * 0.4f);
        float radius = rounded ? MathF.Min(CornerRadius * k, MathF.Min(rect.Width, rect.Height - depth) * 0.5f) : 0f;
        if (ShadowSize > 0f)
        {
            Vector4 shadow = ShadowColor * new Vector4(1f, 1f, 1f, color.W);
            float blur = ShadowSize * k;
            Emit(list, rect.Offset(ShadowOffset * k), radius + blur * 0.5f, shadow, blur);
        }
        ScreenRect face = rect;
        if (depth > 0f)
        {
            Vector4 edge = EdgeColor is { } e ? e * new Vector4(1f, 1f, 1f, color.W) : new Vector4(color.X * 0.72f, color.Y * 0.72f, color.Z * 0.78f, color.W);
            Emit(list, new ScreenRect(rect.X, rect.Y + depth, rect.Width, rect.Height - depth), radius, edge, 1f);
            face = new ScreenRect(rect.X, rect.Y + depth * Sink, rect.Width, rect.Height - depth);
        }
        Emit(list, face, radius, color, 1f);
        if (OutlineWidth > 0f)
        {
            list.Add(new DrawCommand
            {
                Kind = rounded ? DrawCommandKind.RoundedRectangle : DrawCommandKind.Sprite,
                Sprite = rounded ? null : Sprite,
                Rect = face,
                Radius = radius,
                Stroke = OutlineWidth * k,
                Softness = 1f,
                FillAmount = 1f,
                Rotation = Rotation,
                Color = OutlineColor * new Vector4(1f, 1f, 1f, color.W),
                Source = GameObject,
            });
        }
    }

    private void Emit(DrawList list, ScreenRect rect, float radius, Vector4 color, float softness)
    {
        bool plain = Sprite is null && FillMethod == FillMethod.None;
        list.Add(new DrawCommand
        {
            Kind = plain ? (radius > 0f || softness > 1f ? DrawCommandKind.RoundedRectangle : DrawCommandKind.Rectangle) : DrawCommandKind.Sprite,
            Rect = rect,
            Color = color,
            Radius = radius,
            Softness = softness,
            Sprite = plain ? null : Sprite ?? Sprite.RoundedRect,
            Fill = FillMethod,
            FillAmount = FillMethod == FillMethod.None ? 1f : _fillAmount,
            Rotation = Rotation,
            Source = GameObject,
        });
    }
}
