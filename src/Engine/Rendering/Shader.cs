namespace Gloop.Engine.Rendering;

/// <summary>
/// A shader asset by name (assets/shaders/NAME.glsl, compiled by the backend), with the facts
/// the pipeline needs without a GPU: its pass tags and its default render queue. Also the
/// process-wide registry of shader property names (global shader values belong to the render
/// device that draws them, set through command buffers). Main thread only.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = [];
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private readonly ShaderTagId[] _passTags;

    private Shader(string name, int renderQueue, ShaderTagId[] passTags, CullMode cull, BlendMode blend, bool depthTest = true)
    {
        DepthTest = depthTest;
        Name = name;
        RenderQueue = renderQueue;
        _passTags = passTags;
        Cull = cull;
        Blend = blend;
    }

    /// <summary>Asset name, the file stem under assets/shaders.</summary>
    public string Name { get; }

    /// <summary>Render queue a new material of this shader starts with.</summary>
    public int RenderQueue { get; }

    /// <summary>Face culling of the shader's passes.</summary>
    public CullMode Cull { get; }

    /// <summary>Blending of the shader's passes.</summary>
    public BlendMode Blend { get; }

    /// <summary>Whether the shader's passes test depth (full-screen effects do not).</summary>
    public bool DepthTest { get; }

    /// <summary>Number of passes.</summary>
    public int PassCount => _passTags.Length;

    /// <summary>The tag of each pass.</summary>
    public ReadOnlySpan<ShaderTagId> PassTags => _passTags;

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_propertyIds)
        {
            if (!s_propertyIds.TryGetValue(name, out int id))
            {
                id = s_propertyNames.Count;
                s_propertyNames.Add(name);
                s_propertyIds.Add(name, id);
            }
            return id;
        }
    }

    /// <summary>The name of a property id.</summary>
    public static string PropertyName(int id)
    {
        lock (s_propertyIds)
        {
            return id >= 0 && id < s_propertyNames.Count ? s_propertyNames[id] : $"#{id}";
        }
    }

    /// <summary>
    /// Declares a shader's passes and defaults; later calls for the same name replace the
    /// declaration for new lookups. An undeclared shader has one pass tagged "DefaultUnlit".
    /// </summary>
    public static Shader Declare(string name, int renderQueue = Rendering.RenderQueue.Geometry, CullMode cull = CullMode.Back, BlendMode blend = BlendMode.Opaque, params string[] passTags) =>
        Declare(name, renderQueue, cull, blend, depthTest: true, passTags);

    /// <summary>Declares a shader's passes and defaults, including whether its passes test depth.</summary>
    public static Shader Declare(string name, int renderQueue, CullMode cull, BlendMode blend, bool depthTest, params string[] passTags)
    {
        ShaderTagId[] tags = passTags.Length == 0 ? [ShaderTagId.DefaultUnlit] : Array.ConvertAll(passTags, t => new ShaderTagId(t));
        var shader = new Shader(name, renderQueue, tags, cull, blend, depthTest);
        lock (s_shaders)
        {
            s_shaders[name] = shader;
        }
        return shader;
    }

    /// <summary>The declared shader of the name, or an undeclared one-pass opaque shader.</summary>
    public static Shader Find(string name)
    {
        lock (s_shaders)
        {
            if (!s_shaders.TryGetValue(name, out Shader? shader))
            {
                shader = new Shader(name, Rendering.RenderQueue.Geometry, [ShaderTagId.DefaultUnlit], CullMode.Back, BlendMode.Opaque);
                s_shaders[name] = shader;
            }
            return shader;
        }
    }

    /// <summary>True when one of the shader's passes carries one of the tags.</summary>
    public bool HasPassTagged(ReadOnlySpan<ShaderTagId> tags)
    {
        foreach (ShaderTagId own in _passTags)
        {
            foreach (ShaderTagId t in tags)
            {
                if (own == t)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
