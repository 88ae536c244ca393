using System.Numerics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Shell;

/// <summary>The colours of an arena theme: light tints of one or two hues that set off the saturated blobs.</summary>
/// <param name="Floor">The walkable floor.</param>
/// <param name="Wall">Outer and inner walls.</param>
/// <param name="Ground">The ground around the arena.</param>
/// <param name="Sky">The camera's background.</param>
public readonly record struct ThemeColors(Vector4 Floor, Vector4 Wall, Vector4 Ground, Vector4 Sky)
{
    /// <summary>The colours of a theme.</summary>
    public static ThemeColors Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Mint => new(new(0.86f, 0.95f, 0.9f, 1f), new(0.42f, 0.72f, 0.7f, 1f), new(0.62f, 0.8f, 0.72f, 1f), new(0.68f, 0.86f, 0.8f, 1f)),
        LevelTheme.Peach => new(new(0.99f, 0.9f, 0.83f, 1f), new(0.93f, 0.6f, 0.55f, 1f), new(0.88f, 0.74f, 0.66f, 1f), new(0.98f, 0.82f, 0.72f, 1f)),
        LevelTheme.Dusk => new(new(0.8f, 0.84f, 0.92f, 1f), new(0.45f, 0.5f, 0.68f, 1f), new(0.42f, 0.47f, 0.62f, 1f), new(0.3f, 0.36f, 0.55f, 1f)),
        _ => new(new(0.95f, 0.91f, 0.86f, 1f), new(0.66f, 0.58f, 0.82f, 1f), new(0.7f, 0.79f, 0.78f, 1f), new(0.62f, 0.74f, 0.8f, 1f)),
    };
}
