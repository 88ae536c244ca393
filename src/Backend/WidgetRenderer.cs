/*
 * Draw walks a DrawList in order, so later commands paint over earlier ones, and sends each
 * command to a shape, sprite, text or clip method. These queue quads in raylib's batch, which
 * draws with whatever shader, uniforms, matrices and scissor are set when it is flushed, so the
 * code flushes before it changes such state. Use tracks the bound shader, and the clip stack holds
 * rectangles already cut to their parents. The constructor must run with a graphics context, since
 * it compiles shaders and uploads the font atlas. A shader or font that fails to load leaves an
 * empty value that the drawing code checks for.
 */
using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Raylib_cs;

namespace Gloop.Backend;

/// <summary>
/// Draws the widget layer's <see cref="DrawList"/> over the finished 3D frame with raylib's 2D
/// batch: shapes and icons through a signed-distance shader (anti-aliased at any size, soft
/// shadows, fills), text through the signed-distance font, image files as textures, clips as
/// scissor rectangles. Works in framebuffer pixels with its own projection and puts raylib's
/// matrices back afterwards. Owns its shaders and textures; main thread only.
/// </summary>
internal sealed partial class WidgetRenderer : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = [];
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly Stack<ScreenRect> _clips = new();
    private readonly WidgetFont? _font;
    private Raylib_cs.Shader _shapeShader;
    private Raylib_cs.Shader _textShader;
    private ShapeLocations _shape;
    /// <summary>
    /// Stays -1 when the text shader did not load or has no such uniform; SetBold then does
    /// nothing.
    /// </summary>
    private int _boldLocation = -1;
    /// <summary>
    /// Framebuffer height of the current Draw, needed by ApplyClip to flip y.
    /// </summary>
    private int _height;
    private ActiveShader _active;

    public WidgetRenderer(string shaderDirectory, FontMetrics font, string extraCharacters = "")
    {
        _shapeShader = LoadShader(shaderDirectory, "ui_shape");
        _textShader = LoadShader(shaderDirectory, "ui_text");
        _shape = new ShapeLocations(_shapeShader);
        if (_textShader.Id != 0)
        {
            _boldLocation = Raylib.GetShaderLocation(_textShader, "bold");
        }
        _font = WidgetFont.Load(font, extraCharacters);
    }

    private enum ActiveShader
    {
        None,
        Shape,
        Text,
    }

    /// <summary>Draws the list over the framebuffer of the given size in pixels.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        if (list.Count == 0)
        {
            return;
        }
        _height = height;
        // Flushes quads queued before this call while their own projection is still set.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Rlgl.Viewport(0, 0, width, height);
        // Top is 0 and bottom is height, so y grows downwards and one unit is one pixel.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        // Without this, depth left by the 3D frame could hide widgets.
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (ref readonly DrawCommand c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Rectangle:
                case DrawCommandKind.RoundedRectangle:
                    DrawBox(c);
                    break;
                case DrawCommandKind.Sprite:
                    DrawSprite(c);
                    break;
                case DrawCommandKind.Text:
                    DrawText(c);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(c.Rect);
                    break;
                case DrawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
        // Also resets _active, so the next Draw binds its shader afresh instead of taking it as
        // still bound.
        Use(ActiveShader.None);
        // Pushes the list never popped are undone here, or the scissor would cut whatever is drawn
        // next.
        while (_clips.Count > 0)
        {
            PopClip();
        }
        // Must come before the old projection returns, or quads still queued would be drawn with
        // it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        _font?.Dispose();
        foreach (Texture2D? t in _textures.Values)
        {
            // A null entry holds no texture, so there is nothing to unload or count down.
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
                GpuResources.Textures--;
            }
        }
        _textures.Clear();
        foreach (Raylib_cs.Shader s in new[] { _shapeShader, _textShader })
        {
            if (s.Id != 0)
            {
                Raylib.UnloadShader(s);
                GpuResources.Shaders--;
            }
        }
        // Zero ids make a second Dispose skip the shaders.
        _shapeShader = _textShader = default;
    }

    private static Raylib_cs.Shader LoadShader(string directory, string name)
    {
        string path = Path.Combine(directory, name + ".glsl");
        string source;
        try
        {
            source = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Shader file '{0}' could not be read ({1}); widgets drawn without it", path, e.Message);
            return default;
        }
        // Both stages come from one source, told apart by the define. GLSL wants the version line
        // first, so the file must not carry its own.
        Raylib_cs.Shader shader = Raylib.LoadShaderFromMemory("#version 330\n#define VERTEX\n" + source, "#version 330\n#define FRAGMENT\n" + source);
        // raylib can hand back its default shader after a failed compile; that one is raylib's to
        // unload, so it is treated as a failure and never stored.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Shader file '{0}' did not compile (see the lines above); widgets drawn without it", path);
            return default;
        }
        GpuResources.Shaders++;
        return shader;
    }

    /// <summary>
    /// Switches shaders only on a change, so runs of the same kind share a batch. With an id of 0
    /// nothing is bound and raylib's default shader draws instead.
    /// </summary>
    private void Use(ActiveShader shader)
    {
        if (_active == shader)
        {
            return;
        }
        if (_active != ActiveShader.None)
        {
            Raylib.EndShaderMode();
        }
        _active = shader;
        if (shader == ActiveShader.Shape && _shapeShader.Id != 0)
        {
            Raylib.BeginShaderMode(_shapeShader);
        }
        else if (shader == ActiveShader.Text && _textShader.Id != 0)
        {
            Raylib.BeginShaderMode(_textShader);
        }
    }

    private void DrawText(in DrawCommand c)
    {
        if (_font is null || c.TextLength == 0)
        {
            return;
        }
        Use(ActiveShader.Text);
        ReadOnlySpan<char> text = c.TextSpan;
        if (c.Outline > 0f)
        {
            // Eight copies round a circle, slightly thickened, make a round outline of any width.
            SetBold(0.12f);
            Color outline = ToColor(c.OutlineColor);
            Rlgl.SetTexture(_font.Atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < 8; i++)
            {
                // Steps of 45 degrees: an outline of 2 shifts the copies by (2, 0), (1.41, 1.41),
                // (0, 2) and so on. The fill is drawn afterwards and covers their middle.
                float a = i * MathF.PI / 4f;
                _font.AddLine(text, c.Rect.X + MathF.Cos(a) * c.Outline, c.Rect.Y + MathF.Sin(a) * c.Outline, c.FontSize, outline);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        SetBold(0f);
        Rlgl.SetTexture(_font.Atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        _font.AddLine(text, c.Rect.X, c.Rect.Y, c.FontSize, ToColor(c.Color));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetBold(float bold)
    {
        if (_boldLocation >= 0)
        {
            // A uniform applies to the whole batch at flush time, so glyphs already queued must go
            // out with the old value.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(_textShader, _boldLocation, bold, ShaderUniformDataType.Float);
        }
    }

    private void PushClip(ScreenRect rect)
    {
        if (_clips.Count > 0)
        {
            ScreenRect outer = _clips.Peek();
            float x0 = MathF.Max(rect.X, outer.X), y0 = MathF.Max(rect.Y, outer.Y);
            float x1 = MathF.Min(rect.Right, outer.Right), y1 = MathF.Min(rect.Bottom, outer.Bottom);
            // An outer clip spanning x 0 to 100 and a new one spanning 80 to 150 give x 80, width
            // 20. Rectangles that do not meet get size 0, which hides everything inside.
            rect = new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _clips.Push(rect);
        ApplyClip(rect);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0)
        {
            return;
        }
        _clips.Pop();
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private void ApplyClip(ScreenRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.Right) - x, h = (int)MathF.Ceiling(r.Bottom) - y;
        // Edges round outwards so partly covered pixels stay visible, and y flips because OpenGL's
        // scissor counts from the bottom. At height 720, a clip from y 10.4 to 50.2 gives y 10, h
        // 41 and a scissor y of 669.
        Rlgl.Scissor(x, _height - y - h, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>
    /// Clamped before the cast, so 1.2 becomes 255 rather than wrapping round from 306.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));
}
