/*
 * Checks which level Levels places and how, given the saved "Level" index and "CurrentLevel"
 * number. Each test builds a LevelKit over a list of small levels told apart by name, then reads
 * Placed and the level numbers in Started. Settings must be filled before the kit is built,
 * because the level is already placed when its constructor returns.
 */
using System.Numerics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class LevelsTests
{
    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single braces stay literal
    /// JSON. The crate is the scenery that the background sample must leave out.
    /// </summary>
    private static LevelDefinition Named(string name) => TestLevels.Parse($$"""
        { "name": "{{name}}", "arena": { "size": [12, 12] }, "player": { "start": [0, 0] },
          "blobs": [ { "position": [4, 4] } ], "props": [ { "kind": "Crate", "position": [-4, -4] } ] }
        """);

    private static LevelDefinition[] Five() => [Named("one"), Named("two"), Named("three"), Named("four"), Named("five")];

    [Fact]
    public void AFreshInstallPlaysTheFirstLevelAsLevelOne()
    {
        using var kit = new LevelKit(Five(), surface: false);
        Assert.Equal("one", kit.World.FindObjectOfType<Levels>()!.Placed!.Name);
        Assert.Equal([1], kit.Started);
    }

    [Fact]
    public void PastTheLastTemplateTheIndexWrapsAndTheNumberGoesOn()
    {
        var settings = new MemorySettingsStore();
        // Five templates have indexes 0 to 4, so 5 is one past the end. It wraps to 0 and is saved
        // back, while the level number stays 6.
        settings.SetInt("Level", 5);
        settings.SetInt("CurrentLevel", 6);
        using var kit = new LevelKit(Five(), settings: settings, surface: false);
        Assert.Equal(0, settings.GetInt("Level", -1));
        Assert.Equal("one", kit.World.FindObjectOfType<Levels>()!.Placed!.Name);
        Assert.Equal([6], kit.Started);
    }

    [Fact]
    public void TheBackgroundSamplePlaysTheSameLevelWithoutScenery()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Level", 2);
        // Both kits share the settings, where index 2 means the third level. The block disposes
        // the first kit before the second is built.
        using (var plain = new LevelKit(Five(), settings: settings, autoStart: false, surface: false, sample: "Background"))
        {
            Assert.Equal("three (plain)", plain.World.FindObjectOfType<Levels>()!.Placed!.Name);
            Assert.Null(plain.World.Find("Crate"));
        }
        using var kit = new LevelKit(Five(), settings: settings, autoStart: false, surface: false);
        Assert.Equal("three", kit.World.FindObjectOfType<Levels>()!.Placed!.Name);
        Assert.NotNull(kit.World.Find("Crate"));
    }

    [Fact]
    public void TheSpawnRotationTurnsTheLevelAboutTheVertical()
    {
        using var kit = new LevelKit(Five(), autoStart: false, surface: false);
        Levels levels = kit.World.FindObjectOfType<Levels>()!;
        levels.SpawnRotation = new Vector3(0, 90, 0);
        // The kit has already placed a level without this rotation, so that one is destroyed and
        // the non-public Start is run again by reflection to place another.
        kit.World.Destroy(levels.Placed!);
        kit.Step();
        var method = typeof(Levels).GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        method.Invoke(levels, null);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, levels.Placed!.Transform.Rotation);
        // A turn of 90 degrees about Y carries +Z onto +X.
        Assert.Equal(1f, forward.X, 4);
    }

    [Fact]
    public void AnEmptyListPlacesNothingAndSaysSo()
    {
        using var log = new Engine.Diagnostics.LogCapture();
        // The capture must open before the kit, since the error is logged while the kit is being
        // built.
        using var kit = new LevelKit([], surface: false);
        Assert.Null(kit.World.FindObjectOfType<Levels>()!.Placed);
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Error, "no level to place"));
    }
}
