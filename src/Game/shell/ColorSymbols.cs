using System.Numerics;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The shape that stands for each blob colour when the colour-blind assist is on (yellow a
/// circle, blue a triangle, purple a square), the colours' names as the screens write them, and
/// the look of a symbol drawn over the world: white, with a soft dark halo so it reads on every
/// colour.
/// </summary>
internal static class ColorSymbols
{
    /// <summary>The halo behind a symbol.</summary>
    public static readonly Vector4 Halo = new(0.1f, 0.06f, 0.2f, 0.85f);

    /// <summary>The symbol of a colour.</summary>
    public static Sprite SpriteOf(MetaballColor color) => color switch
    {
        MetaballColor.Blue => Sprite.Triangle,
        MetaballColor.Red => Sprite.RoundedRect,
        _ => Sprite.Circle,
    };

    /// <summary>How much of its rectangle a colour's symbol fills, so the three look the same size (a square looks bigger than a circle).</summary>
    public static float ScaleOf(MetaballColor color) => color switch
    {
        MetaballColor.Blue => 1.05f,
        MetaballColor.Red => 0.8f,
        _ => 0.9f,
    };

    /// <summary>The colour's name on screen (the third colour is purple).</summary>
    public static string NameOf(MetaballColor color) => color switch
    {
        MetaballColor.Blue => "Blue",
        MetaballColor.Red => "Purple",
        _ => "Yellow",
    };
}
