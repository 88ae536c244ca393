using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Metaballs;
using Gloop.Shell;

namespace Gloop.Tests.Reliability;

/// <summary>
/// What the bots, the invariant checks, the recorder and the digest look at is taken once per
/// load of the level scene: the same attempt answers every frame, a reload makes a new one over
/// the new scene, and the old one no longer hands out what the load destroyed.
/// </summary>
public sealed class LevelAttemptTests
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    [Fact]
    public void OneAttemptServesTheWholeLoadAndAReloadMakesANewOneOverTheNewScene()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1);
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = Catalog, Settings = settings, Bot = BotKind.None, Invariants = false, Surface = false }, out _);
        LevelAttempt first = LevelAttempt.Of(world);
        Assert.Null(first.Layout); // the level is placed at the first frame's start

        world.Step(1f / 60f);

        Assert.Same(first, LevelAttempt.Of(world));
        Assert.Same(Player.instance, first.Player);
        Assert.Same(UI.instance, first.Controller);
        Assert.Same(world.FindObjectOfType<BlobSpawner>(), first.Spawner);
        Assert.Same(world.FindObjectOfType<LevelLayout>(), first.Layout);
        Assert.Same(world.FindObjectOfType<StartScreenFlow>(), first.StartScreen);
        Assert.Same(world.FindObjectOfType<MetaballMeshGenerator>(), first.Surface);
        Assert.Equal(Catalog.Levels[0].Source, first.Layout!.Definition!.Source);

        // Buttons are found by name while shown: the start screen's play, not a hidden end screen's next.
        Assert.NotNull(first.Button("Play"));
        Assert.Null(first.Button("Next"));
        Assert.Null(first.Button("No such button"));
        Assert.True(FlowActions.Perform(first, FlowAction.BeginPlay));
        world.Step(1f / 60f);
        Assert.Null(first.Button("Play"));
        Assert.True(FlowActions.Perform(first, FlowAction.Restart)); // through the pause menu
        world.Step(1f / 60f);

        LevelAttempt second = LevelAttempt.Of(world);
        Assert.NotSame(first, second);
        Assert.Null(first.Player);
        Assert.Null(first.Controller);
        Assert.Null(first.Spawner);
        Assert.Null(first.Button("Pause button"));
        Assert.Same(Player.instance, second.Player);
        Assert.Same(world.FindObjectOfType<BlobSpawner>(), second.Spawner);
        Assert.NotNull(second.Button("Play"));
    }
}
