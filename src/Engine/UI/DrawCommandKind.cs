namespace Gloop.Engine.UI;

/// <summary>What one entry of a <see cref="DrawList"/> draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A plain rectangle of one colour (raw images, selection highlights, the caret).</summary>
    Rectangle,

    /// <summary>A rectangle with rounded corners (<see cref="DrawCommand.Radius"/>), filled or stroked, sharp or soft (shadows).</summary>
    RoundedRectangle,

    /// <summary>A sprite (shape, icon or image file) stretched over the rectangle.</summary>
    Sprite,

    /// <summary>One line of text; the rectangle is the line's box, the baseline is at its top plus the font's ascent.</summary>
    Text,

    /// <summary>From here until the matching <see cref="PopClip"/>, nothing is drawn outside the rectangle.</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}
