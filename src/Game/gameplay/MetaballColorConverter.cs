using System.Numerics;

namespace Gloop.Gameplay;

/// <summary>
/// The colour table of the surface: one (hue, saturation, value) triple per blob colour. It
/// lives for the whole process (scene reloads keep it); the player and any
/// <see cref="CurrentMetaballColorGiver"/> overwrite it from designer colours when created.
/// </summary>
public static class MetaballColorConverter
{
    private static Vector3 _yellowColor = new(1f / 6f, 1f, 1f);
    private static Vector3 _blueColor = new(2f / 3f, 1f, 1f);
    private static Vector3 _redColor = new(0f, 1f, 1f);

    /// <summary>The triple of a colour; any value outside the three gives (0, 0, 0). Read for every ball every frame.</summary>
    public static Vector3 ConvertEnumToFloat3(MetaballColor enumColor) => enumColor switch
    {
        MetaballColor.Yellow => _yellowColor,
        MetaballColor.Blue => _blueColor,
        MetaballColor.Red => _redColor,
        _ => Vector3.Zero,
    };

    /// <summary>Stores the triple of <see cref="MetaballColor.Yellow"/>.</summary>
    public static void AssignYellowColor(Vector3 color) => _yellowColor = color;

    /// <summary>Stores the triple of <see cref="MetaballColor.Blue"/>.</summary>
    public static void AssignBlueColor(Vector3 color) => _blueColor = color;

    /// <summary>Stores the triple of <see cref="MetaballColor.Red"/>.</summary>
    public static void AssignRedColor(Vector3 color) => _redColor = color;

    /// <summary>Converts three designer colours and stores them in the order yellow, blue, red.</summary>
    public static void AssignFromDesignerColors(Vector4 yellow, Vector4 blue, Vector4 red)
    {
        AssignYellowColor(ColorUtilities.Color2HSL(yellow));
        AssignBlueColor(ColorUtilities.Color2HSL(blue));
        AssignRedColor(ColorUtilities.Color2HSL(red));
    }

    /// <summary>Puts the table back to its initial values (tests only; the game never resets it).</summary>
    internal static void ResetToInitial()
    {
        _yellowColor = new Vector3(1f / 6f, 1f, 1f);
        _blueColor = new Vector3(2f / 3f, 1f, 1f);
        _redColor = new Vector3(0f, 1f, 1f);
    }
}
