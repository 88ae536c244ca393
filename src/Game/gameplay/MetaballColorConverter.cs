using System.Numerics;
using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>
/// The colour table of the surface: one (hue, saturation, value) triple per blob colour. It is
/// class-wide and lives as long as its world (one per process in the game), so scene reloads
/// keep it; the player and any <see cref="CurrentMetaballColorGiver"/> overwrite it from
/// designer colours when created. A new world starts from the initial values. Main thread.
/// </summary>
public static class MetaballColorConverter
{
    // The initial triples: yellow (1/6, 1, 1), blue (2/3, 1, 1), the third colour (0, 1, 1).
    private static readonly WorldLocal<ByColor<Vector3>> s_table = new(static () => new ByColor<Vector3>(static c => c switch
    {
        MetaballColor.Yellow => new Vector3(1f / 6f, 1f, 1f),
        MetaballColor.Blue => new Vector3(2f / 3f, 1f, 1f),
        _ => new Vector3(0f, 1f, 1f),
    }));

    /// <summary>The triple of a colour; any value outside the three gives (0, 0, 0). Read for every ball every frame.</summary>
    internal static Vector3 ConvertEnumToFloat3(MetaballColor enumColor)
    {
        return s_table.Value.Find(enumColor);
    }

    /// <summary>Stores the triple of <see cref="MetaballColor.Yellow"/>.</summary>
    public static void AssignYellowColor(Vector3 color) => s_table.Value[MetaballColor.Yellow] = color;

    /// <summary>Stores the triple of <see cref="MetaballColor.Blue"/>.</summary>
    public static void AssignBlueColor(Vector3 color) => s_table.Value[MetaballColor.Blue] = color;

    /// <summary>Stores the triple of <see cref="MetaballColor.Red"/>.</summary>
    public static void AssignRedColor(Vector3 color) => s_table.Value[MetaballColor.Red] = color;

    /// <summary>Converts three designer colours and stores them in the order yellow, blue, red.</summary>
    internal static void AssignFromDesignerColors(Vector4 yellow, Vector4 blue, Vector4 red)
    {
        AssignYellowColor(ColorUtilities.Color2HSL(yellow));
        AssignBlueColor(ColorUtilities.Color2HSL(blue));
        AssignRedColor(ColorUtilities.Color2HSL(red));
    }
}
