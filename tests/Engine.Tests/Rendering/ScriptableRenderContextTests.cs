/*
 * Drives ScriptableRenderContext directly, without a pipeline or renderer. Setup culls the world
 * for one camera, a test describes a draw through DrawingSettings and FilteringSettings, and
 * Submit hands the queued work to the RecordingRenderDevice. Only then does device.Executed hold
 * anything to assert on, so Submit has to come before the checks. Object names, draw items and
 * described commands serve as the evidence.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using static Gloop.Tests.Rendering.RenderKit;

namespace Gloop.Tests.Rendering;

public class ScriptableRenderContextTests
{
    /// <summary>
    /// Culling happens inside this call, so a test must create its renderers first; objects added
    /// later would be missing from the results. The camera sits at z = −10 and faces +z.
    /// </summary>
    private static (ScriptableRenderContext Context, RecordingRenderDevice Device, CullingResults Culling, Camera Camera) Setup(World world)
    {
        Camera cam = Camera(world, new Vector3(0, 0, -10));
        var device = new RecordingRenderDevice();
        var culling = new CullingResults();
        culling.Cull(cam);
        return (new ScriptableRenderContext(device), device, culling, cam);
    }

    [Fact]
    public void DrawRenderersKeepsOnlyMatchingLayerQueueAndTag()
    {
        var world = new World();
        Material lit = Material("ctx_lit", 2000, "StandardForward");
        Material other = Material("ctx_other", 2000, "SomethingElse");
        Material glass = Material("ctx_glass", 3000, "StandardForward");
        // This renderer passes every condition. The others each break just one: floor the layer,
        // untagged the pass tag, transparent the queue, and hidden the active state.
        Renderer(world, "surface", Vector3.Zero, lit, layer: 8);
        Renderer(world, "floor", Vector3.Zero, lit, layer: 0);
        Renderer(world, "untagged", Vector3.Zero, other, layer: 8);
        Renderer(world, "transparent", Vector3.Zero, glass, layer: 8);
        GameObject hidden = Renderer(world, "hidden", Vector3.Zero, lit, layer: 8).GameObject;
        hidden.SetActive(false);
        var (context, device, _, cam) = Setup(world);
        var culling = new CullingResults();
        culling.Cull(cam);

        var drawing = new DrawingSettings(new ShaderTagId("StandardForward"), new SortingSettings(cam, SortingCriteria.None));
        // Bit 8 alone is set, a mask of 256, so layer 0 is filtered out.
        var filtering = new FilteringSettings(RenderQueueRange.Opaque, 1 << 8);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        context.Submit();

        Assert.Equal(["surface"], DrawnNames(device.Executed));
    }

    [Fact]
    public void OverrideMaterialReplacesEveryRendererMaterialWithItsPass()
    {
        var world = new World();
        Material lit = Material("ctx_lit2", 2000, "StandardForward");
        Renderer(world, "a", Vector3.Zero, lit);
        Renderer(world, "b", Vector3.UnitX, lit);
        var (context, device, culling, cam) = Setup(world);
        // Declared without tags, yet it is drawn: renderers are chosen by the tag of their own
        // material, and the override only replaces what they are drawn with.
        Material replacement = Material("ctx_override", 2000);
        var drawing = new DrawingSettings(new ShaderTagId("StandardForward"), new SortingSettings(cam))
        {
            OverrideMaterial = replacement,
            OverrideMaterialPassIndex = 0,
        };
        var filtering = new FilteringSettings(RenderQueueRange.All);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        context.Submit();

        // Both renderers must survive the filter, since the checks below would pass on an empty
        // list.
        Assert.Equal(2, device.Executed.DrawItems.Length);
        Assert.All(device.Executed.DrawItems.ToArray(), item => Assert.Same(replacement, item.Material));
        Assert.All(device.Executed.DrawItems.ToArray(), item => Assert.Equal(2000, item.RenderQueue));
    }

    public static TheoryData<SortingCriteria, string[]> Orders => new()
    {
        // Camera at z = −10: "near" at z = −6, "mid" at 0, "far" at +6; "late" is queue 2100 at z = −6.
        // None keeps the order the renderers were enabled in.
        { SortingCriteria.CommonTransparent, ["far", "mid", "near", "late"] },
        { SortingCriteria.CommonOpaque, ["near", "mid", "far", "late"] },
        { SortingCriteria.BackToFront, ["far", "mid", "near", "late"] },
        { SortingCriteria.None, ["mid", "far", "near", "late"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void SortingFollowsTheCriteria(SortingCriteria criteria, string[] expected)
    {
        var world = new World();
        Material m = Material("ctx_sort", 2000, "DefaultUnlit");
        Material later = Material("ctx_sort_late", 2100, "DefaultUnlit");
        // The creation order matches none of the expected orders. Distances from the camera are 10
        // for mid, 16 for far, and 4 for late and near.
        Renderer(world, "mid", new Vector3(0, 0, 0), m);
        Renderer(world, "far", new Vector3(0, 0, 6), m);
        Renderer(world, "late", new Vector3(0, 0, -6), later);
        Renderer(world, "near", new Vector3(0, 0, -6), m);
        var (context, device, culling, cam) = Setup(world);
        // Every case also sorts by queue, so "late" (queue 2100) always comes last.
        var drawing = new DrawingSettings(ShaderTagId.DefaultUnlit, new SortingSettings(cam, criteria | SortingCriteria.RenderQueue));
        var filtering = new FilteringSettings(RenderQueueRange.All);
        context.DrawRenderers(culling, ref drawing, ref filtering);
        context.Submit();

        string[] drawn = DrawnNames(device.Executed).ToArray();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void ExecutedBuffersAreCopiedSoTheBufferCanBeReused()
    {
        var world = new World();
        var (context, device, _, _) = Setup(world);
        var cmd = new CommandBuffer();
        cmd.SetRenderTarget(RenderTargetIdentifier.FromName("A"));
        context.ExecuteCommandBuffer(cmd);
        // If the context kept a reference instead of a copy, this would erase the command for A
        // before it was submitted.
        cmd.Clear();
        cmd.SetRenderTarget(RenderTargetIdentifier.FromName("B"));
        context.ExecuteCommandBuffer(cmd);
        context.Submit();
        // The second submit finds nothing queued and must not reach the device, so SubmitCount
        // stays at 1.
        context.Submit();

        Assert.Equal(["SetRenderTarget A", "SetRenderTarget B"], device.Executed.Describe());
        Assert.Equal(1, device.SubmitCount);
    }
}
