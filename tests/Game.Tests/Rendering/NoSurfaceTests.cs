using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Metaballs;

namespace Gloop.Tests.Rendering;

/// <summary>
/// A bot's run without the surface (--no-surface) leaves it out for good: the look switcher,
/// which rests or wakes the generator with the look at its first frame, keeps a generator that
/// was switched off before then switched off, so no mesh is ever built; with the surface the
/// same run builds one.
/// </summary>
public class NoSurfaceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunWithoutTheSurfaceNeverBuildsItsMesh(bool surface)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1);
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory), Settings = settings, Seed = 3, Bot = BotKind.Good, Surface = surface }, out _);
        for (int f = 0; f < 30; f++)
        {
            world.Step(1f / 60f);
        }
        MetaballMeshGenerator generator = world.FindObjectOfType<MetaballMeshGenerator>(includeInactive: true)!;
        Assert.Equal(surface, generator.Enabled);
        // The round's mesh as the jobs made it (the shading takes it over in the metaball look).
        int vertices = generator.LastVertexCount;
        Assert.True(surface ? vertices > 100 : vertices == 0, $"{vertices} vertices in the surface's mesh");
    }
}
