namespace Gloop.Gameplay.LevelData;

/// <summary>
/// What a built level is made of (<see cref="LevelBuilder"/>): the arena, how many blobs of each
/// colour in how many patches, how far patches of different colours keep apart, and the
/// elements a level can bring: free walls, corridors (a lane between two walls holding one
/// colour's line of blobs), designer colours and scenery standing where the player passes.
/// </summary>
/// <param name="Width">Arena width (x), 6 to 20.</param>
/// <param name="Depth">Arena depth (z), 6 to 20.</param>
/// <param name="PerColor">Blobs of each colour in the patches (corridor blobs come on top).</param>
/// <param name="Patches">Patches per colour; a colour's blobs are shared out among its patches.</param>
/// <param name="Gap">Least distance between blobs of patches of different colours, world units.</param>
/// <param name="Walls">Free walls standing between the patches.</param>
/// <param name="Corridors">Corridors, each with its lane of one colour.</param>
/// <param name="ManualColors">The level keeps designer colours: uneven counts, and a patch may start beside the player.</param>
/// <param name="Props">Scenery props standing between patches, where the way leads.</param>
/// <param name="Theme">The arena's colours.</param>
internal sealed record LevelRecipe(
    float Width,
    float Depth,
    int PerColor,
    int Patches,
    float Gap,
    int Walls = 0,
    int Corridors = 0,
    bool ManualColors = false,
    int Props = 0,
    LevelTheme Theme = LevelTheme.Cream);
