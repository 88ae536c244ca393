using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Immediate-mode primitives in the classic style: load a matrix, pick a material pass, begin
/// quads, give texture coordinates and vertices, end. Calls record into the current
/// <see cref="Graphics"/> recording scope. Main thread only.
/// </summary>
public static class GL
{
    /// <summary>Primitive mode: every three vertices form a triangle.</summary>
    public const int TRIANGLES = 4;

    /// <summary>Primitive mode: every four vertices form a quad.</summary>
    public const int QUADS = 7;

    // Per thread, like the recording scope of Graphics; reset when a scope begins.
    [ThreadStatic]
    private static int s_mode;

    [ThreadStatic]
    private static int s_start;

    [ThreadStatic]
    private static Vector2 s_texCoord;

    [ThreadStatic]
    private static Vector4 s_color;

    [ThreadStatic]
    private static Material? s_material;

    [ThreadStatic]
    private static int s_pass;

    /// <summary>Saves the projection and model-view matrices.</summary>
    public static void PushMatrix() => Graphics.RecorderOrWarn()?.List.Add(new RenderCommand(RenderCommandType.PushMatrix));

    /// <summary>Restores the matrices saved by <see cref="PushMatrix"/>.</summary>
    public static void PopMatrix() => Graphics.RecorderOrWarn()?.List.Add(new RenderCommand(RenderCommandType.PopMatrix));

    /// <summary>Loads an orthographic projection covering 0..1 in x and y and an identity model-view.</summary>
    public static void LoadOrtho() => Graphics.RecorderOrWarn()?.List.Add(new RenderCommand(RenderCommandType.LoadOrtho));

    /// <summary>Starts a primitive batch (<see cref="QUADS"/> or <see cref="TRIANGLES"/>).</summary>
    public static void Begin(int mode)
    {
        CommandBuffer? cmd = Graphics.RecorderOrWarn();
        if (cmd is null)
        {
            return;
        }
        s_mode = mode;
        s_start = cmd.List.Vertices.Length;
    }

    /// <summary>Sets the texture coordinate of texture unit 0 for the next vertices.</summary>
    public static void TexCoord2(float x, float y) => s_texCoord = new Vector2(x, y);

    /// <summary>Sets the texture coordinate of a unit; only unit 0 is carried to the GPU.</summary>
    public static void MultiTexCoord2(int unit, float x, float y)
    {
        if (unit == 0)
        {
            s_texCoord = new Vector2(x, y);
        }
    }

    /// <summary>Sets the colour of the next vertices.</summary>
    public static void Color(Vector4 rgba) => s_color = rgba;

    /// <summary>Adds a vertex with the current texture coordinate and colour.</summary>
    public static void Vertex3(float x, float y, float z)
    {
        if (s_mode < 0)
        {
            return;
        }
        Graphics.Recorder?.List.AddVertex(new ImmediateVertex(new Vector3(x, y, z), s_texCoord, s_color));
    }

    /// <summary>Ends the batch and records its drawing with the current material pass.</summary>
    public static void End()
    {
        CommandBuffer? cmd = Graphics.Recorder;
        if (cmd is null || s_mode < 0)
        {
            return;
        }
        int count = cmd.List.Vertices.Length - s_start;
        cmd.List.Add(new RenderCommand(RenderCommandType.DrawImmediate) { Start = s_start, Count = count, NameId = s_mode, Material = s_material, Pass = s_pass });
        s_mode = -1;
    }

    internal static void SetPass(Material material, int pass)
    {
        s_material = material;
        s_pass = pass;
    }

    internal static void ResetState()
    {
        s_mode = -1;
        s_texCoord = Vector2.Zero;
        s_color = Vector4.One;
        s_material = null;
        s_pass = 0;
    }
}
