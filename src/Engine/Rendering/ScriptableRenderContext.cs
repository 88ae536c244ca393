using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Rendering;

/// <summary>
/// The render context of one frame: command buffers executed on it and renderer drawings are
/// queued in order and handed to the device on <see cref="Submit"/>. Main thread only.
/// </summary>
public sealed class ScriptableRenderContext(IRenderDevice device)
{
    private readonly RenderCommandList _queued = new();
    private readonly DrawItemComparer _comparer = new();

    /// <summary>The device that carries the commands out.</summary>
    public IRenderDevice Device { get; } = device;

    /// <summary>Commands queued since the last submission.</summary>
    public RenderCommandList Queued => _queued;

    /// <summary>Queues a copy of the buffer's commands; the buffer can be cleared and reused at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer commandBuffer) => _queued.Append(commandBuffer.List);

    /// <summary>Queues a drawing of the visible renderers that pass the filter, without state overrides.</summary>
    public void DrawRenderers(CullingResults cullingResults, ref DrawingSettings drawingSettings, ref FilteringSettings filteringSettings)
    {
        var none = new RenderStateBlock(RenderStateMask.Nothing);
        DrawRenderers(cullingResults, ref drawingSettings, ref filteringSettings, ref none);
    }

    /// <summary>
    /// Queues a drawing of the visible renderers that pass the filter and whose material's shader
    /// has a pass carrying one of the drawing's tags, sorted by the drawing's criteria, each with
    /// the override material when one is set.
    /// </summary>
    public void DrawRenderers(CullingResults cullingResults, ref DrawingSettings drawingSettings, ref FilteringSettings filteringSettings, ref RenderStateBlock stateBlock)
    {
        List<DrawItem> items = _queued.DrawItemList;
        int start = items.Count;
        ReadOnlySpan<ShaderTagId> tags = drawingSettings.ShaderPassNames;
        Vector3 eye = drawingSettings.SortingSettings.CameraPosition;
        Material? overrideMaterial = drawingSettings.OverrideMaterial;
        int sequence = 0;
        foreach (VisibleRenderer v in cullingResults.Visible)
        {
            Material own = v.Renderer.Material!;
            if (!filteringSettings.Accepts(v.Layer, v.Renderer.RenderingLayerMask, own.RenderQueue))
            {
                continue;
            }
            int pass = FirstTaggedPass(own.Shader, tags);
            if (pass < 0)
            {
                continue;
            }
            Material drawn = overrideMaterial ?? own;
            int drawnPass = overrideMaterial is null ? pass : drawingSettings.OverrideMaterialPassIndex;
            items.Add(new DrawItem(v.Renderer, v.Mesh, v.LocalToWorld, drawn, drawnPass, own.RenderQueue, Vector3.Distance(eye, v.Center), sequence++, stateBlock));
        }
        int count = items.Count - start;
        _comparer.Criteria = drawingSettings.SortingSettings.Criteria;
        SortStable(CollectionsMarshal.AsSpan(items).Slice(start, count), _comparer);
        _queued.Add(new RenderCommand(RenderCommandType.DrawRenderers) { Start = start, Count = count });
    }

    /// <summary>Hands everything queued to the device and empties the queue.</summary>
    public void Submit()
    {
        if (_queued.Count > 0)
        {
            Device.Execute(_queued);
        }
        _queued.Clear();
    }

    // Insertion sort: stable and allocation-free (List.Sort with a comparer allocates a delegate
    // per call); a camera sees tens of renderers, not thousands.
    private static void SortStable(Span<DrawItem> items, DrawItemComparer comparer)
    {
        for (int i = 1; i < items.Length; i++)
        {
            DrawItem item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static int FirstTaggedPass(Shader shader, ReadOnlySpan<ShaderTagId> tags)
    {
        ReadOnlySpan<ShaderTagId> own = shader.PassTags;
        for (int p = 0; p < own.Length; p++)
        {
            foreach (ShaderTagId t in tags)
            {
                if (own[p] == t)
                {
                    return p;
                }
            }
        }
        return -1;
    }
}
