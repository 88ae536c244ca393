using System.Numerics;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// One level as its designers wrote it (assets/levels/*.json, see docs/levels.md), checked.
/// Positions are on the ground plane as (x, z), in world units around the arena's centre.
/// </summary>
/// <param name="Name">The level's title.</param>
/// <param name="Source">The file it came from (log lines, messages).</param>
/// <param name="ArenaSize">Width (x) and depth (z) of the walled floor.</param>
/// <param name="WallHeight">Height of the outer and inner walls.</param>
/// <param name="Theme">The colour scheme of floor, walls and background.</param>
/// <param name="Walls">Inner walls.</param>
/// <param name="Props">Scenery props (left out in the levels without scenery).</param>
/// <param name="Lights">Lamps (left out in the levels without scenery).</param>
/// <param name="PlayerStart">Where the player's blob starts.</param>
/// <param name="Blobs">The collectible blobs.</param>
/// <param name="ManualSetBlobsColor">Whether the blobs keep their own colours instead of being dealt colours.</param>
/// <param name="ColorSequence">The player's colour sequence when the designers fix it; null draws one of the three rotations.</param>
/// <param name="Tutorial">Whether the level carries the tutorial's hints.</param>
public sealed record LevelDefinition(
    string Name,
    string Source,
    Vector2 ArenaSize,
    float WallHeight,
    LevelTheme Theme,
    IReadOnlyList<WallBox> Walls,
    IReadOnlyList<PropPlacement> Props,
    IReadOnlyList<LampPlacement> Lights,
    Vector2 PlayerStart,
    IReadOnlyList<BlobPlacement> Blobs,
    bool ManualSetBlobsColor,
    IReadOnlyList<MetaballColor>? ColorSequence,
    bool Tutorial);

/// <summary>A wall as a box standing on the floor.</summary>
/// <param name="Center">Centre on the ground (x, z).</param>
/// <param name="Size">Width along its own x and depth along its own z.</param>
/// <param name="Rotation">Turn about the vertical, degrees.</param>
/// <param name="Height">Height; 0 uses the level's wall height.</param>
public readonly record struct WallBox(Vector2 Center, Vector2 Size, float Rotation, float Height);

/// <summary>A scenery prop.</summary>
/// <param name="Kind">What it is.</param>
/// <param name="Position">Where it stands (x, z).</param>
/// <param name="Rotation">Turn about the vertical, degrees.</param>
/// <param name="Scale">Uniform size factor.</param>
public readonly record struct PropPlacement(PropKind Kind, Vector2 Position, float Rotation, float Scale);

/// <summary>A lamp.</summary>
/// <param name="Position">Where its light is (x, y, z).</param>
/// <param name="Color">Light colour, RGB 0..1.</param>
/// <param name="Intensity">Brightness.</param>
/// <param name="Range">Reach, world units.</param>
/// <param name="Flicker">Whether it wavers.</param>
public readonly record struct LampPlacement(Vector3 Position, Vector3 Color, float Intensity, float Range, bool Flicker);

/// <summary>A collectible blob.</summary>
/// <param name="Position">Where it starts (x, z).</param>
/// <param name="Color">Its colour when the spawner keeps designer colours; otherwise dealt at start.</param>
public readonly record struct BlobPlacement(Vector2 Position, MetaballColor? Color);

/// <summary>The kinds of scenery prop.</summary>
public enum PropKind
{
    /// <summary>A potted plant that wobbles when touched.</summary>
    Plant,

    /// <summary>A wooden crate that wobbles when touched.</summary>
    Crate,

    /// <summary>A standing lamp (its light flickers when the level gives it one).</summary>
    Lamp,

    /// <summary>A traffic cone that wobbles when touched.</summary>
    Cone,
}

/// <summary>Colour schemes of an arena.</summary>
public enum LevelTheme
{
    /// <summary>Warm cream floor, lavender walls, sky-blue backdrop.</summary>
    Cream,

    /// <summary>Mint floor, teal walls, pale green backdrop.</summary>
    Mint,

    /// <summary>Peach floor, coral walls, warm backdrop.</summary>
    Peach,

    /// <summary>Cool grey-blue floor, slate walls, deep blue backdrop.</summary>
    Dusk,
}
