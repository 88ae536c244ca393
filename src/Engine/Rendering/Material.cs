using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A shader (by asset name) with named properties. The backend compiles the shader and feeds
/// the properties as uniforms of the same names. Main thread only.
/// </summary>
public sealed class Material(string shaderName)
{
    private readonly Dictionary<string, object> _properties = new(StringComparer.Ordinal);

    /// <summary>Asset name of the shader, e.g. "vertex_color" for assets/shaders/vertex_color.*.glsl.</summary>
    public string ShaderName { get; set; } = shaderName;

    /// <summary>Name shown in logs and tools.</summary>
    public string Name { get; set; } = shaderName;

    /// <summary>Render queue; 0–2500 counts as opaque, above as transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>The properties set so far.</summary>
    public IReadOnlyDictionary<string, object> Properties => _properties;

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) => _properties[name] = value;

    /// <summary>Sets an integer property.</summary>
    public void SetInt(string name, int value) => _properties[name] = value;

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 value) => _properties[name] = value;

    /// <summary>Sets a colour property (r, g, b, a in [0, 1]).</summary>
    public void SetColor(string name, Vector4 rgba) => _properties[name] = rgba;

    /// <summary>Sets a matrix property.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => _properties[name] = value;

    /// <summary>A float property, or the fallback.</summary>
    public float GetFloat(string name, float fallback = 0f) => _properties.TryGetValue(name, out object? v) && v is float f ? f : fallback;

    /// <summary>An integer property, or the fallback.</summary>
    public int GetInt(string name, int fallback = 0) => _properties.TryGetValue(name, out object? v) && v is int i ? i : fallback;

    /// <summary>A vector or colour property, or the fallback.</summary>
    public Vector4 GetVector(string name, Vector4 fallback = default) => _properties.TryGetValue(name, out object? v) && v is Vector4 x ? x : fallback;

    /// <summary>A matrix property, or identity.</summary>
    public Matrix4x4 GetMatrix(string name) => _properties.TryGetValue(name, out object? v) && v is Matrix4x4 m ? m : Matrix4x4.Identity;

    /// <summary>Whether a property of the name is set.</summary>
    public bool HasProperty(string name) => _properties.ContainsKey(name);
}
