using System.Numerics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Shell;

/// <summary>
/// The colours of an arena theme: tints of one or two hues that set off the saturated blobs, a
/// light floor against clearly deeper walls, and a ground that darkens from <see cref="Ground"/>
/// at the walls to <see cref="GroundFar"/> at the top of the view.
/// </summary>
/// <param name="Floor">The walkable floor.</param>
/// <param name="Wall">Outer and inner walls.</param>
/// <param name="Ground">The ground around the arena, next to the walls.</param>
/// <param name="Sky">The camera's background.</param>
/// <param name="GroundFar">The ground far from the arena.</param>
internal readonly record struct ThemeColors(Vector4 Floor, Vector4 Wall, Vector4 Ground, Vector4 Sky, Vector4 GroundFar)
{
    /// <summary>The colours of a theme.</summary>
    public static ThemeColors Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Mint => new(new(0.9f, 0.97f, 0.92f, 1f), new(0.3f, 0.6f, 0.58f, 1f), new(0.46f, 0.7f, 0.62f, 1f), new(0.68f, 0.86f, 0.8f, 1f), new(0.22f, 0.44f, 0.42f, 1f)),
        LevelTheme.Peach => new(new(0.99f, 0.92f, 0.85f, 1f), new(0.84f, 0.47f, 0.43f, 1f), new(0.8f, 0.6f, 0.52f, 1f), new(0.98f, 0.82f, 0.72f, 1f), new(0.5f, 0.3f, 0.3f, 1f)),
        LevelTheme.Dusk => new(new(0.84f, 0.87f, 0.95f, 1f), new(0.36f, 0.4f, 0.6f, 1f), new(0.34f, 0.38f, 0.54f, 1f), new(0.3f, 0.36f, 0.55f, 1f), new(0.16f, 0.18f, 0.3f, 1f)),
        _ => new(new(0.97f, 0.93f, 0.87f, 1f), new(0.38f, 0.64f, 0.68f, 1f), new(0.42f, 0.66f, 0.67f, 1f), new(0.62f, 0.74f, 0.8f, 1f), new(0.2f, 0.4f, 0.46f, 1f)),
    };
}
