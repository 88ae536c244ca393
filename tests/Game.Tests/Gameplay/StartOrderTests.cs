using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Shell;

namespace Gloop.Tests.Gameplay;

public class StartOrderTests
{
    [Fact]
    public void TheLevelIsPlacedBeforeThePlayerStartsAndThePlayerBeforeTheSpawner()
    {
        // A blue-first player: if the spawner started before the player, it would deal against
        // the player's designer colour (yellow) and the blob next to the player would be yellow.
        using var kit = new LevelKit(TestLevels.Parse("""
            { "name": "order", "arena": { "size": [16, 16] }, "player": { "start": [2, 2], "colors": ["Blue", "Red", "Yellow"] },
              "blobs": [ { "position": [3, 3] }, { "position": [7, 7] }, { "position": [-7, 7] } ] }
            """));
        Assert.Equal(MetaballColor.Blue, kit.Blob(0).blobColor);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 2), kit.Player.Transform.Position); // moved to the level's start before its own start
        // The eyes and the arrow were placed at the player's start position, not the scene's.
        Assert.Equal(2f, kit.Player.Eyes!.Transform.Position.X, 3);
        // The surface knows every blob: the grid was initialised at the player's start, after the level was laid out.
        MetaballMeshGenerator generator = kit.World.FindObjectOfType<MetaballMeshGenerator>()!;
        Assert.Equal(kit.Spawner.blobs.Count + 1, generator.Metaballs.Count);
        Assert.Equal(kit.Spawner.blobs.Count, kit.World.FindObjectOfType<LevelLayout>()!.Blobs.Count);
        // The surface wears the material of the player's colour record.
        Assert.Same(kit.Player.blobColors!.material, kit.World.FindObjectOfType<MetaballMeshes>()!.Renderer!.Material);
    }

    [Fact]
    public void TheNavigationSurfaceIsBuiltBeforeAnyBlobIsSentAnywhere()
    {
        using var log = new Engine.Diagnostics.LogCapture();
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (3, 0), (6, 6)), surface: false);
        Assert.True(kit.World.Navigation.HasSurfaces);
        Assert.True(kit.Touch(kit.Blob(0)));
        kit.Step(30);
        Assert.False(log.Contains(Engine.Diagnostics.LogLevel.Warning, "no navigation surface has been built"));
        Assert.True(kit.Blob(0).navMeshAgent!.IsOnNavMesh);
    }
}
