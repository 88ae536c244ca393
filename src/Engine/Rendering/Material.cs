using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A shader with named properties (floats, integers, vectors, colours, matrices, textures). The
/// backend compiles the shader and feeds each property to the uniform of the same name; values
/// live in a <see cref="ShaderPropertySheet"/>, so per-frame updates allocate nothing. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>A material of the named shader (assets/shaders/NAME.glsl).</summary>
    public Material(string shaderName)
        : this(Rendering.Shader.Find(shaderName))
    {
    }

    /// <summary>A material of the shader, starting with its render queue and state.</summary>
    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
        RenderQueue = shader.RenderQueue;
        Cull = shader.Cull;
        Blend = shader.Blend;
        DepthTest = shader.DepthTest;
    }

    /// <summary>The shader.</summary>
    public Shader Shader { get; set; }

    /// <summary>Asset name of the shader, e.g. "vertex_color" for assets/shaders/vertex_color.glsl.</summary>
    public string ShaderName
    {
        get => Shader.Name;
        set => Shader = Rendering.Shader.Find(value);
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string Name { get; set; }

    /// <summary>Render queue; 0–2500 counts as opaque, above as transparent.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Face culling; <see cref="CullMode.Off"/> draws both faces.</summary>
    public CullMode Cull { get; set; }

    /// <summary>How the output combines with the target.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>Whether depth is tested and written.</summary>
    public bool DepthTest { get; set; }

    /// <summary>
    /// When 0 or more, a blit with this material may be limited to the screen area its source was
    /// drawn into this frame, grown by this many pixels: for composites that leave the destination
    /// unchanged wherever the source is empty. −1 (the default) always covers the whole target.
    /// </summary>
    public int CoverageMargin { get; set; } = -1;

    /// <summary>
    /// Whether a blit with this material reads its source at coarser levels too (a shader that
    /// samples with an explicit level of detail): the device builds the source's mipmaps first.
    /// </summary>
    public bool SourceMipmaps { get; set; }

    /// <summary>Tool visibility and saving; runtime-made materials are hidden and never saved.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>The property values.</summary>
    public ShaderPropertySheet Properties { get; } = new();

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => SetFloat(Rendering.Shader.PropertyToID(name), value);

    /// <summary>Sets a float property by id.</summary>
    public void SetFloat(int id, float value) => Properties.Set(id, ShaderValue.FromFloat(value));

    /// <summary>Sets an integer property.</summary>
    public void SetInt(string name, int value) => SetInt(Rendering.Shader.PropertyToID(name), value);

    /// <summary>Sets an integer property by id.</summary>
    public void SetInt(int id, int value) => Properties.Set(id, ShaderValue.FromInt(value));

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => SetVector(Rendering.Shader.PropertyToID(name), value);

    /// <summary>Sets a vector property by id.</summary>
    public void SetVector(int id, Vector4 value) => Properties.Set(id, ShaderValue.FromVector(value));

    /// <summary>Sets a colour property (r, g, b, a in [0, 1]).</summary>
    public void SetColor(string name, Vector4 rgba) => SetVector(name, rgba);

    /// <summary>Sets a matrix property (row-vector convention, as System.Numerics builds them).</summary>
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Rendering.Shader.PropertyToID(name), value);

    /// <summary>Sets a matrix property by id.</summary>
    public void SetMatrix(int id, Matrix4x4 value) => Properties.Set(id, ShaderValue.FromMatrix(value));

    /// <summary>Sets a texture property to a texture or render target.</summary>
    public void SetTexture(string name, RenderTargetIdentifier texture) => SetTexture(Rendering.Shader.PropertyToID(name), texture);

    /// <summary>Sets a texture property by id.</summary>
    public void SetTexture(int id, RenderTargetIdentifier texture) => Properties.Set(id, ShaderValue.FromTexture(texture));

    /// <summary>Sets a vector array property; the array is read when the draw executes.</summary>
    public void SetVectorArray(string name, Vector4[] values, int count) => Properties.Set(Rendering.Shader.PropertyToID(name), ShaderValue.FromArray(values, count));

    /// <summary>A float (or integer) property, or the fallback.</summary>
    public float GetFloat(string name, float fallback = 0f) => Properties.GetFloat(Rendering.Shader.PropertyToID(name), fallback);

    /// <summary>An integer property, or the fallback.</summary>
    public int GetInt(string name, int fallback = 0) =>
        Properties.TryGet(Rendering.Shader.PropertyToID(name), out ShaderValue v) && v.Kind is ShaderPropertyKind.Int or ShaderPropertyKind.Float ? v.Int : fallback;

    /// <summary>A vector or colour property, or the fallback.</summary>
    public Vector4 GetVector(string name, Vector4 fallback = default) => Properties.GetVector(Rendering.Shader.PropertyToID(name), fallback);

    /// <summary>A matrix property, or identity.</summary>
    public Matrix4x4 GetMatrix(string name) =>
        Properties.TryGet(Rendering.Shader.PropertyToID(name), out ShaderValue v) && v.Kind == ShaderPropertyKind.Matrix ? v.Matrix : Matrix4x4.Identity;

    /// <summary>A texture property, or <see cref="RenderTargetIdentifier.None"/>.</summary>
    public RenderTargetIdentifier GetTexture(string name) =>
        Properties.TryGet(Rendering.Shader.PropertyToID(name), out ShaderValue v) && v.Kind == ShaderPropertyKind.Texture ? v.Target : RenderTargetIdentifier.None;

    /// <summary>Whether a property of the name is set.</summary>
    public bool HasProperty(string name) => Properties.Contains(Rendering.Shader.PropertyToID(name));

    /// <summary>Makes pass <paramref name="pass"/> of this material current for immediate-mode drawing (<see cref="GL"/>).</summary>
    public bool SetPass(int pass)
    {
        GL.SetPass(this, pass);
        return pass >= 0 && pass < Shader.PassCount;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
