using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A list of render commands recorded now and executed later on a render context
/// (<see cref="ScriptableRenderContext.ExecuteCommandBuffer"/>). Main thread only.
/// </summary>
public sealed class CommandBuffer
{
    /// <summary>An empty, unnamed buffer.</summary>
    public CommandBuffer()
    {
    }

    /// <summary>The buffer's name (shown by profilers).</summary>
    public string Name { get; set; } = "";

    /// <summary>The recorded commands.</summary>
    public RenderCommandList List { get; } = new();

    /// <summary>Number of recorded commands.</summary>
    public int Count => List.Count;

    /// <summary>Removes every command.</summary>
    public void Clear() => List.Clear();

    /// <summary>Requests a temporary target of the descriptor under the name id; shaders see it as a global texture of that name.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor) =>
        List.Add(new RenderCommand(RenderCommandType.GetTemporaryRT) { NameId = nameId, Descriptor = descriptor });

    /// <summary>Releases the temporary target of the name id.</summary>
    public void ReleaseTemporaryRT(int nameId) =>
        List.Add(new RenderCommand(RenderCommandType.ReleaseTemporaryRT) { NameId = nameId });

    /// <summary>Makes a target the colour and depth target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) => SetRenderTarget(target, target);

    /// <summary>Makes one target the colour and another the depth target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        List.Add(new RenderCommand(RenderCommandType.SetRenderTarget) { Destination = color, Source = depth });

    /// <summary>Clears depth and/or colour of the current target.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Vector4 backgroundColor, float depth = 1f) =>
        ClearRenderTarget((clearDepth ? RTClearFlags.Depth | RTClearFlags.Stencil : RTClearFlags.None) | (clearColor ? RTClearFlags.Color : RTClearFlags.None), backgroundColor, depth, 0);

    /// <summary>Clears the chosen buffers of the current target.</summary>
    public void ClearRenderTarget(RTClearFlags flags, Vector4 backgroundColor, float depth, uint stencil) =>
        List.Add(new RenderCommand(RenderCommandType.ClearRenderTarget) { ClearFlags = flags, Color = backgroundColor, Depth = depth, Stencil = stencil });

    /// <summary>Copies the source into the destination unchanged (no material).</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) =>
        List.Add(new RenderCommand(RenderCommandType.Blit) { Source = source, Destination = destination, Pass = -1 });

    /// <summary>Draws the source, bound as the material's "_MainTex", through a material pass over the whole destination.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material material, int pass = -1) =>
        List.Add(new RenderCommand(RenderCommandType.Blit) { Source = source, Destination = destination, Material = material, Pass = pass });

    /// <summary>Opens a named profiling section.</summary>
    public void BeginSample(string name) => List.Add(new RenderCommand(RenderCommandType.BeginSample) { Label = name });

    /// <summary>Closes a named profiling section.</summary>
    public void EndSample(string name) => List.Add(new RenderCommand(RenderCommandType.EndSample) { Label = name });

    /// <summary>Sets a global float at execution time.</summary>
    public void SetGlobalFloat(int nameId, float value) => SetGlobal(nameId, ShaderValue.FromFloat(value));

    /// <summary>Sets a global vector at execution time.</summary>
    public void SetGlobalVector(int nameId, Vector4 value) => SetGlobal(nameId, ShaderValue.FromVector(value));

    /// <summary>Sets a global matrix at execution time.</summary>
    public void SetGlobalMatrix(int nameId, Matrix4x4 value) => SetGlobal(nameId, ShaderValue.FromMatrix(value));

    /// <summary>Sets a global texture at execution time.</summary>
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier value) => SetGlobal(nameId, ShaderValue.FromTexture(value));

    /// <summary>Sets a global vector array at execution time; the array is read then.</summary>
    public void SetGlobalVectorArray(int nameId, Vector4[] values, int count) => SetGlobal(nameId, ShaderValue.FromArray(values, count));

    /// <summary>Starts a camera's frame (used by the renderer).</summary>
    public void BeginCamera(RenderTexture colorTexture, Matrix4x4 view, Matrix4x4 projection, Vector3 cameraPosition) =>
        List.Add(new RenderCommand(RenderCommandType.BeginCamera)
        {
            Source = colorTexture,
            Descriptor = colorTexture.Descriptor,
            View = view,
            Projection = projection,
            Color = new Vector4(cameraPosition, 1f),
        });

    internal void SetGlobal(int nameId, ShaderValue value) =>
        List.Add(new RenderCommand(RenderCommandType.SetGlobal) { NameId = nameId, Value = value });

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Count} commands)";
}
