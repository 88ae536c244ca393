using System.Numerics;

namespace Gloop.Shell;

/// <summary>The level's game camera: how it looks at the player, and where it may look so the view keeps to the arena.</summary>
internal static class LevelCamera
{
    /// <summary>Degrees the game camera looks down.</summary>
    public const float Pitch = 56f;

    /// <summary>Distance of the game camera from the player, world units.</summary>
    public const float Distance = 12.5f;

    /// <summary>Vertical field of view of the game camera, degrees.</summary>
    public const float FieldOfView = 40f;

    /// <summary>How far past the arena's edge the view may show, world units.</summary>
    public const float ViewMargin = 1.5f;

    /// <summary>
    /// Where the camera may look so that the view keeps to a level's floor (plus the margin), for
    /// a 16:9 window: the view reaches about 4.4 units toward the camera from the looked-at point,
    /// 7.3 away from it and 8.1 to either side.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) FocusBounds(Vector2 arena)
    {
        float height = Distance * MathF.Sin(Pitch * MathF.PI / 180f);
        float behind = Distance * MathF.Cos(Pitch * MathF.PI / 180f);
        float halfFov = FieldOfView * 0.5f * MathF.PI / 180f;
        float near = behind - height / MathF.Tan(Pitch * MathF.PI / 180f + halfFov);
        float far = height / MathF.Tan(Pitch * MathF.PI / 180f - halfFov) - behind;
        float side = Distance * MathF.Tan(halfFov) * 16f / 9f;
        Vector2 half = arena * 0.5f;
        return (new Vector2(-half.X + side - ViewMargin, -half.Y + near - ViewMargin), new Vector2(half.X - side + ViewMargin, half.Y - far + ViewMargin));
    }
}
