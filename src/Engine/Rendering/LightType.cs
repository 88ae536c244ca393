namespace Gloop.Engine.Rendering;

/// <summary>The kinds of lights.</summary>
public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at its range.</summary>
    Point,
}
