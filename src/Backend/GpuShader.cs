/*
 * Wraps one raylib shader program and answers where its uniforms live. The constructor looks up a
 * fixed set by name; Location resolves others on first request and keeps each answer in an array
 * indexed by property id. Only an owned program is counted in GpuResources and unloaded by
 * Dispose.
 */
using Raylib_cs;
using EngineShader = Gloop.Engine.Rendering.Shader;

namespace Gloop.Backend;

/// <summary>
/// A compiled shader program with a cache of uniform locations by shader property id (looked
/// up once per property and program, −1 when the program lacks it). Main thread only.
/// </summary>
internal sealed unsafe class GpuShader : IDisposable
{
    /// <summary>
    /// Differs from −1, so a uniform the program lacks is cached as an answer too and not looked up
    /// again.
    /// </summary>
    private const int Unknown = -2;
    private int[] _locations = [];
    private Raylib_cs.Shader _shader;
    private readonly bool _owned;

    public GpuShader(Raylib_cs.Shader shader, string name, bool owned)
    {
        _shader = shader;
        Name = name;
        _owned = owned;
        if (owned)
        {
            GpuResources.Shaders++;
        }
        MvpLocation = Raylib.GetShaderLocation(shader, "mvp");
        ModelLocation = Raylib.GetShaderLocation(shader, "matModel");
        ViewLocation = Raylib.GetShaderLocation(shader, "matView");
        ProjectionLocation = Raylib.GetShaderLocation(shader, "matProjection");
        CameraPositionLocation = Raylib.GetShaderLocation(shader, "_WorldSpaceCameraPos");
        ScreenSizeLocation = Raylib.GetShaderLocation(shader, "_ScreenParams");
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    public int MvpLocation { get; }

    public int ModelLocation { get; }

    public int ViewLocation { get; }

    public int ProjectionLocation { get; }

    public int CameraPositionLocation { get; }

    public int ScreenSizeLocation { get; }

    /// <summary>The uniform location of a property id, or −1.</summary>
    public int Location(int propertyId)
    {
        if (propertyId >= _locations.Length)
        {
            int old = _locations.Length;
            Array.Resize(ref _locations, Math.Max(64, propertyId * 2));
            // Resizing leaves new slots at 0, a valid uniform location, so they must be marked as
            // not yet looked up. Id 70 with 64 slots grows the array to 140 and fills slots 64 to
            // 139.
            Array.Fill(_locations, Unknown, old, _locations.Length - old);
        }
        int loc = _locations[propertyId];
        if (loc == Unknown)
        {
            loc = Raylib.GetShaderLocation(_shader, EngineShader.PropertyName(propertyId));
            _locations[propertyId] = loc;
        }
        return loc;
    }

    public void Dispose()
    {
        if (_owned && _shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            GpuResources.Shaders--;
        }
        // Zeroes the id, so a second Dispose neither unloads nor lowers the count again.
        _shader = default;
    }
}
