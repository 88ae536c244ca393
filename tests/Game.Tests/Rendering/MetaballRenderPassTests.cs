/*
 * Tests the feature that draws one layer's renderers into an off-screen target, optionally blurs
 * it, blends it onto the camera image and then draws normals. Scene sets up a world whose camera
 * skips that layer, Render runs one frame of 640 x 360 on a recording device, and PassCommands
 * cuts the pass's own commands out of the frame. Most tests compare those commands as text, so the
 * wording of Describe, the target names and the sample names are part of what is checked. The
 * others build a pass or a feature directly and read its properties.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class MetaballRenderPassTests
{
    /// <summary>
    /// The layer of the metaball surface. The camera's own drawing leaves it out, so its renderers
    /// reach the image through the feature.
    /// </summary>
    private const int SurfaceLayer = 8;

    /// <summary>
    /// Declares a shader for each name and gives the material the bare name, which is what the
    /// recorded commands show.
    /// </summary>
    private static Material Mat(string name) => new(Shader.Declare("pass_test_" + name, 2000, CullMode.Off, BlendMode.Opaque, "StandardForward")) { Name = name };

    /// <summary>
    /// Builds a camera, the feature and a floor, plus a surface object unless the test wants to add
    /// its own. No blur material is set by default, so the blur runs only in tests that supply one.
    /// </summary>
    private static (World World, ForwardRenderer Renderer, MetaballRenderFeature Feature) Scene(Action<MyFeatureSettings>? configure = null, bool withSurface = true)
    {
        var world = new World();
        // Clears bit 8 of the mask, so the camera's opaque and transparent passes draw every layer
        // except the surface's.
        var renderer = new ForwardRenderer { LayerMask = ~(1 << SurfaceLayer), PresentToScreen = false };
        var feature = new MetaballRenderFeature();
        feature.settings.VertexColorMaterial = Mat("VertexColor");
        feature.settings.NormalsMaterial = Mat("Normals");
        feature.settings.MetaballBlitMaterial = Mat("Blit");
        feature.settings.FinalBlitMaterial = Mat("Final");
        feature.settings.LayerMask = LayerMask.Of(SurfaceLayer);
        // Runs after the defaults, so that a test can replace a material or set it to null, and
        // before the feature is added to the renderer.
        configure?.Invoke(feature.settings);
        renderer.AddFeature(feature);
        GameObject cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 5, -5);
        cam.AddComponent<Camera>().Renderer = renderer;
        if (withSurface)
        {
            AddRenderer(world, "surface", SurfaceLayer, new Vector3(0, 0, 0));
        }
        AddRenderer(world, "floor", 0, Vector3.Zero);
        return (world, renderer, feature);
    }

    /// <summary>
    /// Adds an object with a single triangle and its own material. The renderer is returned so that
    /// a test can change it before the frame.
    /// </summary>
    private static MeshRenderer AddRenderer(World world, string name, int layer, Vector3 position)
    {
        GameObject obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var mesh = new Mesh(name);
        mesh.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Material = Mat("own");
        return r;
    }

    /// <summary>
    /// Uses a new device each time, so its counts of commands and targets cover this one frame.
    /// </summary>
    private static RecordingRenderDevice Render(World world)
    {
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 640, 360);
        return device;
    }

    /// <summary>The commands of the metaball pass: from its first target request to its last release.</summary>
    private static List<string> PassCommands(RecordingRenderDevice device)
    {
        List<string> all = device.Executed.Describe();
        int first = all.FindIndex(l => l.StartsWith("GetTemporaryRT LayerRT", StringComparison.Ordinal));
        int last = all.FindLastIndex(l => l.StartsWith("ReleaseTemporaryRT", StringComparison.Ordinal));
        // The list is empty if the pass never asked for its layer target. The end is the last
        // release of any target in the frame, so the cut holds as long as nothing after the pass
        // releases one.
        return first < 0 ? [] : all.GetRange(first, last - first + 1);
    }

    [Fact]
    public void OneFrameRecordsTheLayerItsBlurTheCompositeInPlaceAndTheNormalsInOrder()
    {
        (World world, _, _) = Scene(s => s.LayerBlurMaterial = Mat("Blur"));
        RecordingRenderDevice device = Render(world);

        // The layer is 320 x 180 because the default downsample is 2, and the blur is a quarter of
        // that, 80 x 45. The order matters: the layer must be drawn before the blur reads it, the
        // blur must be ready before the composite, and targets are released after their last use.
        // Each DrawRenderers counts 1, the surface alone, since the floor is on another layer.
        Assert.Equal(
        [
            "GetTemporaryRT LayerRT 320x180 ARGB32 depth 24 msaa 1",
            "GetTemporaryRT LayerBlurRT 80x45 ARGB32 depth 0 msaa 1",
            "GetTemporaryRT NormalsRT 320x180 ARGB32 depth 24 msaa 1",
            "BeginSample Clear and set vertexColor render target",
            "SetRenderTarget LayerRT",
            "Clear All color 0,0,0,0 depth 1 stencil 0",
            "EndSample Clear and set vertexColor render target",
            "BeginSample VertexColorDrawing",
            "DrawRenderers 1",
            "EndSample VertexColorDrawing",
            "BeginSample LayerBlur",
            "Blit LayerRT -> LayerBlurRT with Blur pass 0",
            "EndSample LayerBlur",
            "SetGlobal _LayerBlurOn 1",
            "BeginSample FirstBlit",
            "Blit LayerRT -> CameraTarget with Blit pass 0",
            "EndSample FirstBlit",
            "BeginSample Clear and set normals render target",
            "SetRenderTarget NormalsRT",
            "Clear All color 0,0,0,0 depth 1 stencil 0",
            "EndSample Clear and set normals render target",
            "BeginSample NormalsDrawing",
            "DrawRenderers 1",
            "EndSample NormalsDrawing",
            "ReleaseTemporaryRT LayerRT",
            "ReleaseTemporaryRT LayerBlurRT",
            "ReleaseTemporaryRT NormalsRT",
        ],
            PassCommands(device));
        // Every target requested during the frame has been released by its end.
        Assert.Empty(device.LiveTemporaries);
        Assert.DoesNotContain(device.Executed.Describe(), l => l.Contains("MetaballRT", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutNormalsOrBlurMaterialsOnlyTheLayerIsDrawnAndComposited()
    {
        (World world, _, _) = Scene(s => s.NormalsMaterial = null);
        RecordingRenderDevice device = Render(world);
        List<string> commands = PassCommands(device);

        // Only the layer target is ever held; the scene sets no blur material and this test
        // removes the normals one.
        Assert.Equal(1, device.PeakTemporaries);
        Assert.DoesNotContain(commands, l => l.Contains("NormalsRT", StringComparison.Ordinal) || l.Contains("LayerBlurRT", StringComparison.Ordinal));
        // Counts within the pass only; the camera's own drawings lie outside the cut.
        Assert.Equal(1, commands.Count(l => l.StartsWith("DrawRenderers", StringComparison.Ordinal)));
        // The composite is told there is no blur to read.
        Assert.Contains("SetGlobal _LayerBlurOn 0", commands);
        Assert.Contains("Blit LayerRT -> CameraTarget with Blit pass 0", commands);
    }

    /// <summary>
    /// Sizes are divided as whole numbers: at a downsample of 3, 640 x 360 becomes 213 x 120 and
    /// the blur 53 x 30. A downsample of 0 acts like 1 and does not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 640, 360, 160, 90)]
    [InlineData(2, 320, 180, 80, 45)]
    [InlineData(3, 213, 120, 53, 30)]
    [InlineData(0, 640, 360, 160, 90)]
    public void TheLayerIsTheCameraSizeDividedByItsDownsampleAndItsBlurAQuarterOfThat(int downsample, int w, int h, int bw, int bh)
    {
        // The descriptors are worked out from sizes alone, so null materials and no device are
        // enough here.
        var pass = new MetaballRenderPass("MetaballRender", RenderPassEvent.AfterRendering, RenderQueueType.Opaque, null, null, null, null, 1 << 8, null)
        {
            LayerDownsample = downsample,
        };
        RenderTextureDescriptor layer = pass.LayerDescriptor(new RenderTextureDescriptor(640, 360));
        // The layer needs 24 bits of depth because objects are drawn into it; the blur is filled
        // by a blit and has none.
        Assert.Equal((w, h, 24), (layer.Width, layer.Height, layer.DepthBufferBits));
        RenderTextureDescriptor blur = MetaballRenderPass.BlurDescriptor(layer);
        Assert.Equal((bw, bh, 0), (blur.Width, blur.Height, blur.DepthBufferBits));
    }

    [Fact]
    public void BothDrawingsUseTheOverrideMaterialsOnTheSurfaceLayerOnly()
    {
        (World world, _, _) = Scene();
        RecordingRenderDevice device = Render(world);
        RenderCommandList list = device.Executed;
        var drawn = new List<(string Name, string Material)>();
        foreach (RenderCommand c in list.Commands)
        {
            if (c.Type == RenderCommandType.DrawRenderers)
            {
                // A draw command does not hold its items itself: Start and Count mark its stretch
                // of the list's shared DrawItems.
                for (int i = c.Start; i < c.Start + c.Count; i++)
                {
                    drawn.Add((list.DrawItems[i].Renderer.GameObject.Name, list.DrawItems[i].Material.Name));
                }
            }
        }
        // The camera's own opaque pass draws the floor; the surface only through the feature.
        Assert.Equal([("floor", "own"), ("surface", "VertexColor"), ("surface", "Normals")], drawn);
        // Scene assigns a final blit material, yet no command of the frame may name it.
        Assert.DoesNotContain(list.Describe(), l => l.Contains("Final", StringComparison.Ordinal));
    }

    [Fact]
    public void DisabledFeatureQueuesNoPassAndRequestsNoTarget()
    {
        (World world, ForwardRenderer renderer, MetaballRenderFeature feature) = Scene(s => s.IsEnabled = false);
        RecordingRenderDevice device = Render(world);
        // A disabled feature must not put its pass among the renderer's active ones, rather than
        // queue one that does nothing.
        Assert.DoesNotContain(feature.myRenderPass!, renderer.ActivePasses);
        Assert.Equal(0, device.PeakTemporaries);
        Assert.DoesNotContain(device.Executed.Describe(), l => l.Contains("LayerRT", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingOnTheLayerTheLayerDrawingIsEmptyAndTheCompositeStillRuns()
    {
        (World world, _, _) = Scene(withSurface: false);
        List<string> commands = PassCommands(Render(world));
        // The layer drawing and the normals drawing are both still recorded, each with no items,
        // so an empty layer changes the counts but not the sequence.
        Assert.Equal(2, commands.Count(l => l == "DrawRenderers 0"));
        Assert.Contains("Blit LayerRT -> CameraTarget with Blit pass 0", commands);
    }

    /// <summary>
    /// A missing list and an empty one both give the four defaults in this order. A list with
    /// entries replaces the defaults rather than adding to them, as the third row shows.
    /// </summary>
    public static TheoryData<string[]?, string[]> Tags => new()
    {
        { null, ["DefaultUnlit", "StandardForward", "StandardForwardOnly", "LegacyForward"] },
        { [], ["DefaultUnlit", "StandardForward", "StandardForwardOnly", "LegacyForward"] },
        { ["Custom", "DefaultUnlit"], ["Custom", "DefaultUnlit"] },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void ShaderTagsDefaultToTheFourForwardTagsInOrder(string[]? given, string[] expected)
    {
        var pass = new MetaballRenderPass("MetaballRender", RenderPassEvent.AfterRendering, RenderQueueType.Opaque, null, null, null, null, 1 << 8, given);
        Assert.Equal(expected, pass.ShaderTagIds.Select(t => t.Name));
    }

    [Theory]
    [InlineData(RenderQueueType.Transparent, new[] { "far", "near" })]
    [InlineData(RenderQueueType.Opaque, new[] { "near", "far" })]
    public void QueueTypeChangesOnlyTheSortingNotTheOpaqueFilter(RenderQueueType queueType, string[] order)
    {
        (World world, _, _) = Scene(s => s.RenderQueueType = queueType, withSurface: false);
        // The camera is at (0, 5, -5), so near is about 5.1 away and far about 17.7. Transparent
        // sorting puts the farthest first, opaque sorting the nearest.
        AddRenderer(world, "near", SurfaceLayer, new Vector3(0, 0, -4));
        AddRenderer(world, "far", SurfaceLayer, new Vector3(0, 0, 12));
        MeshRenderer glass = AddRenderer(world, "glass", SurfaceLayer, Vector3.Zero);
        // Queue 3000 lies outside the opaque range, so glass must be missing from both expected
        // orders, even when the queue type is Transparent.
        glass.Material!.RenderQueue = 3000;
        RecordingRenderDevice device = Render(world);
        // The draw taken by index below is the layer's only while the feature keeps its default
        // place after the camera's two passes. Inserting it earlier, or adding another drawing
        // before it, would shift the index.
        RenderCommandList list = device.Executed;
        // Drawings: the camera's opaque and transparent passes, then the layer drawing.
        RenderCommand layerDraw = list.Commands.ToArray().Where(c => c.Type == RenderCommandType.DrawRenderers).ElementAt(2);
        var names = new List<string>();
        for (int i = layerDraw.Start; i < layerDraw.Start + layerDraw.Count; i++)
        {
            names.Add(list.DrawItems[i].Renderer.GameObject.Name);
        }
        Assert.Equal(order, names);
    }

    [Fact]
    public void FeatureSettingsStartWithTheirDefaultsAndTheFeatureBuildsItsPass()
    {
        var settings = new MyFeatureSettings();
        Assert.True(settings.IsEnabled);
        Assert.Equal(RenderPassEvent.AfterRendering, settings.WhenToInsert);
        // Pins the number behind the name as well, so renumbering the enum is noticed.
        Assert.Equal(1000, (int)settings.WhenToInsert);
        Assert.Equal(RenderQueueType.Transparent, settings.RenderQueueType);
        // The default mask has no bit set, so a feature selects no layer until one is chosen.
        Assert.Equal(0, settings.LayerMask.Value);
        Assert.Equal(2, settings.LayerDownsample);
        Assert.Null(settings.LayerBlurMaterial);

        var feature = new MetaballRenderFeature();
        feature.settings.WhenToInsert = RenderPassEvent.BeforeRenderingTransparents;
        feature.settings.LayerMask = LayerMask.Of(3, 8);
        feature.settings.LayerDownsample = 3;
        // Create is called directly, without a renderer. The settings are changed first, because
        // the checks below expect the new pass to have taken them over.
        feature.Create();
        Assert.Equal(3, feature.myRenderPass!.LayerDownsample);
        Assert.Equal("MetaballRender", feature.myRenderPass!.ProfilerTag);
        Assert.Equal(RenderPassEvent.BeforeRenderingTransparents, feature.myRenderPass.RenderPassEvent);
        FilteringSettings f = feature.myRenderPass.FilteringSettings;
        // Layers 3 and 8 become bits 8 and 256, a mask of 264.
        Assert.Equal((1 << 3) | (1 << 8), f.LayerMask);
        // The filter is opaque although the settings still hold the default Transparent queue
        // type, which affects only the sorting.
        Assert.Equal(RenderQueueRange.Opaque, f.RenderQueueRange);
        Assert.Equal(uint.MaxValue, f.RenderingLayerMask);
        Assert.False(f.ExcludeMotionVectorObjects);
    }
}
