namespace Gloop.Engine.UI;

/// <summary>How a canvas turns the window's size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>The largest scale at which the whole reference rectangle fits the window: nothing designed inside it ever leaves the screen, wider or taller windows get room at the sides.</summary>
    Expand,

    /// <summary>Between fitting the reference width and height, by <see cref="Canvas.MatchWidthOrHeight"/> (logarithmic blend).</summary>
    MatchWidthOrHeight,
}
