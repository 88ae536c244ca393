using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>
/// The game's named layers, defined once at boot (the same names every time, so every world in
/// the process sees the same table): the surface's render layer, following blobs, walls, the overlay.
/// </summary>
public static class GameLayers
{
    /// <summary>Layer of the metaball surface's renderer: drawn by the metaball pass only.</summary>
    public const int Surface = 8;

    /// <summary>Layer of following blobs.</summary>
    internal const int Blob = 9;

    /// <summary>Layer of walls (the spawner's placement rays hit them).</summary>
    internal const int Wall = 10;

    /// <summary>Layer of what is drawn over the surface after it is composited: the arrow, the eyes, the particles.</summary>
    public const int Overlay = 11;

    /// <summary>Names the layers (idempotent).</summary>
    internal static void Define()
    {
        Layers.Define(Surface, "Metaball");
        Layers.Define(Blob, Gameplay.Blob.FollowLayerName);
        Layers.Define(Wall, "Wall");
        Layers.Define(Overlay, "Overlay");
    }
}
