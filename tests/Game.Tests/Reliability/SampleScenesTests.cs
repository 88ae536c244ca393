/*
 * Registers one sample scene in a fresh World, loads it by name and steps it through
 * HeadlessRunner while LogCapture collects the messages. The capture opens before the world does,
 * so messages from setup and loading count too.
 */
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Rendering;
using Gloop.Samples;

namespace Gloop.Tests.Reliability;

/// <summary>Every sample scene the window can open runs 200 frames headless without a single error or exception in the log.</summary>
public sealed class SampleScenesTests
{
    /// <summary>
    /// The first word picks the scene and the second a variant. A surface-demo entry needs its
    /// second word, because the switch below reads words[1]; for widgets, having one turns the demo
    /// on.
    /// </summary>
    public static TheoryData<string> Scenes() => ["surface-demo metaball", "surface-demo circle-sdf", "surface-demo raymarch", MeshGrowthSample.SceneName, LevelSample.SceneName, "widgets", "widgets demo"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TwoHundredFramesLogNoError(string scene)
    {
        using var log = new LogCapture();
        using var world = new World();
        string[] words = scene.Split(' ');
        switch (words[0])
        {
            case SurfaceDemo.SceneName:
                SurfaceDemo.Register(world.Scenes, words[1] switch { "circle-sdf" => SurfaceLook.CircleSdf, "raymarch" => SurfaceLook.Raymarch, _ => SurfaceLook.Metaball });
                break;
            case MeshGrowthSample.SceneName:
                MeshGrowthSample.Register(world.Scenes);
                break;
            case LevelSample.SceneName:
                LevelSample.Register(world.Scenes);
                break;
            default:
                WidgetsSample.Register(world.Scenes, demo: words.Length > 1);
                break;
        }
        Assert.True(world.Scenes.Load(words[0]));

        HeadlessRunner.Run(world, 200);

        // The bar is Warning, so a mere warning fails the scene as well.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
