namespace Gloop.Engine.UI;

/// <summary>How a filled image shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole picture (no fill).</summary>
    None,

    /// <summary>From the left edge to the right (the progress bar).</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A sweep clockwise from the top, round the centre (the stars).</summary>
    Radial,
}
