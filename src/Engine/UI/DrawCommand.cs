using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// One thing the backend draws, resolved to framebuffer pixels: its kind, rectangle, colour
/// (straight RGBA in 0..1, already multiplied by every fade above it) and the kind's details.
/// </summary>
public struct DrawCommand
{
    /// <summary>What is drawn.</summary>
    public DrawCommandKind Kind;

    /// <summary>Where, in framebuffer pixels.</summary>
    public ScreenRect Rect;

    /// <summary>The colour, straight RGBA 0..1, fades applied.</summary>
    public Vector4 Color;

    /// <summary>Corner radius in pixels (rounded rectangles and rounded-rect sprites).</summary>
    public float Radius;

    /// <summary>Outline width in pixels for a stroked shape; 0 fills it.</summary>
    public float Stroke;

    /// <summary>Edge softness in pixels: about 1 for a crisp anti-aliased edge, more for a blurred shadow.</summary>
    public float Softness;

    /// <summary>The sprite of a <see cref="DrawCommandKind.Sprite"/> entry.</summary>
    public Sprite? Sprite;

    /// <summary>How the sprite is filled.</summary>
    public FillMethod Fill;

    /// <summary>The fill amount, 0..1 (clamped by the image).</summary>
    public float FillAmount;

    /// <summary>Rotation of the sprite about its rectangle's centre, in degrees clockwise.</summary>
    public float Rotation;

    /// <summary>The text of a <see cref="DrawCommandKind.Text"/> entry (the line is <see cref="TextStart"/>, <see cref="TextLength"/>).</summary>
    public string? Text;

    /// <summary>Where the line starts in <see cref="Text"/>.</summary>
    public int TextStart;

    /// <summary>How many characters the line has.</summary>
    public int TextLength;

    /// <summary>Font size in pixels (the font's ascent-to-descent height).</summary>
    public float FontSize;

    /// <summary>Width of the text's outline in pixels; 0 for none.</summary>
    public float Outline;

    /// <summary>Colour of the text's outline.</summary>
    public Vector4 OutlineColor;

    /// <summary>The object whose widget added the entry (for tests and debugging).</summary>
    public GameObject? Source;

    /// <summary>The line of text of a text entry.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);

    /// <inheritdoc />
    public override readonly string ToString() =>
        Kind == DrawCommandKind.Text ? $"Text '{TextSpan}' {Rect}" : $"{Kind} {Sprite?.Name} {Rect}";
}
