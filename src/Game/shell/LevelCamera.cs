namespace Gloop.Shell;

/// <summary>The level's game camera: how it looks at the player. How far it stands and where it may look for the window's shape is <see cref="CameraFraming"/>'s.</summary>
internal static class LevelCamera
{
    /// <summary>Degrees the game camera looks down.</summary>
    public const float Pitch = 56f;

    /// <summary>Distance of the game camera from the player in a 16:9 window, world units (the framing goes farther for other shapes).</summary>
    public const float Distance = 12.5f;

    /// <summary>Vertical field of view of the game camera, degrees.</summary>
    public const float FieldOfView = 40f;

    /// <summary>How far past the arena's edge the view may show while the camera follows, world units.</summary>
    public const float ViewMargin = 0.8f;
}
