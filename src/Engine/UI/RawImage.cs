namespace Gloop.Engine.UI;

/// <summary>
/// A plain rectangle of one colour over its rectangle (the full-screen hurt flash, dimmed
/// backdrops), or an image file stretched over it. Unlike an <see cref="Image"/> it lets the
/// pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>A raw image lets presses through by default.</summary>
    public RawImage() => RaycastTarget = false;

    /// <summary>An image file to stretch over the rectangle, or null for the plain colour.</summary>
    public Sprite? Texture;

    /// <inheritdoc />
    protected internal override void Draw(DrawList list, in WidgetContext context)
    {
        var c = FinalColor(context);
        if (c.W <= 0f)
        {
            return;
        }
        if (Texture is null)
        {
            list.AddRectangle(context.Rect, c, GameObject);
        }
        else
        {
            list.Add(new DrawCommand { Kind = DrawCommandKind.Sprite, Rect = context.Rect, Color = c, Sprite = Texture, Source = GameObject });
        }
    }
}
