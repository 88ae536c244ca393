using Gloop.Engine.Diagnostics;
using Raylib_cs;
using EngineShader = Gloop.Engine.Rendering.Shader;

namespace Gloop.Backend;

/// <summary>
/// Compiles shaders from GLSL 330 files, one file per shader (assets/shaders/NAME.glsl) holding
/// both stages between "#ifdef VERTEX" and "#ifdef FRAGMENT". A missing or broken file is
/// logged once with its path and replaced by a plain magenta shader, so the frame still draws.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private const string FallbackSource = """
        #ifdef VERTEX
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #endif
        #ifdef FRAGMENT
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0, 0.0, 1.0, 1.0); }
        #endif
        """;

    private readonly Dictionary<string, GpuShader> _byName = new(StringComparer.Ordinal);
    private readonly string _directory;
    private GpuShader? _fallback;

    public ShaderLibrary(string directory) => _directory = directory;

    /// <summary>The program of an engine shader, compiled on first use.</summary>
    public GpuShader Get(EngineShader shader) => Get(shader.Name);

    /// <summary>The program of a shader name, compiled on first use.</summary>
    public GpuShader Get(string name)
    {
        if (_byName.TryGetValue(name, out GpuShader? program))
        {
            return program;
        }
        string path = Path.Combine(_directory, name + ".glsl");
        string? source = null;
        try
        {
            source = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Shader file '{0}' could not be read ({1}); drawing with a plain magenta shader", path, e.Message);
        }
        string? reason = null;
        program = source is null ? null : Compile(source, name, out reason);
        if (source is not null && program is null)
        {
            Log.Error("Shader file '{0}' did not compile on this graphics driver ({1}); drawing with a plain magenta shader. Update the graphics driver, or unpack the game again if the file was changed", path, reason ?? "no reason given");
        }
        program ??= Fallback();
        _byName[name] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (GpuShader s in _byName.Values)
        {
            if (s != _fallback)
            {
                s.Dispose();
            }
        }
        _byName.Clear();
        _fallback?.Dispose();
        _fallback = null;
    }

    private GpuShader Fallback() => _fallback ??= Compile(FallbackSource, "fallback", out _)!;

    // The compiler's first complaint comes back in raylib's log (the whole text stays in the game's log).
    private static GpuShader? Compile(string source, string name, out string? error)
    {
        string vs = "#version 330\n#define VERTEX\n" + source;
        string fs = "#version 330\n#define FRAGMENT\n" + source;
        Raylib_cs.Shader shader = default;
        string? first = null;
        NativeLog.Listen(() => shader = Raylib.LoadShaderFromMemory(vs, fs), message =>
        {
            // "SHADER: [ID 4] Compile error: 0:12(3): error: ..." or "... Link error: ..."
            int at = message.IndexOf("error:", StringComparison.OrdinalIgnoreCase);
            first ??= at < 0 ? null : message[(at + 6)..].Split('\n', 2)[0].Trim();
        });
        error = first;
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new GpuShader(shader, name, owned: true);
    }
}
