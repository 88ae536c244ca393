namespace Gloop.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour to the background colour, and depth.</summary>
    SolidColor,

    /// <summary>
    /// Depth only: for scenes whose geometry covers every pixel of the view (the game's ground
    /// reaches past the top of its tilted view); the colour clear is a full-screen write saved.
    /// </summary>
    Depth,
}
