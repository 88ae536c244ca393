using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gloop.Backend;

/// <summary>
/// The game's font as a signed-distance glyph atlas, rasterised once at <see cref="BaseSize"/>
/// for the printable ASCII range, a few extras and every character of the game's texts. Glyphs are placed with raylib's offsets and
/// advanced with the engine's <see cref="FontMetrics"/>, so text lands where the headless
/// layout measured it. Owns its texture; main thread only.
/// </summary>
internal sealed unsafe class WidgetFont : IDisposable
{
    /// <summary>Size the glyph distances are rasterised at, in pixels.</summary>
    public const int BaseSize = 64;

    private readonly Dictionary<int, int> _index = [];
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private Texture2D _atlas;

    private WidgetFont(Texture2D atlas, Rectangle[] recs, Vector2[] offsets, int[] codepoints, FontMetrics metrics)
    {
        _atlas = atlas;
        _recs = recs;
        _offsets = offsets;
        Metrics = metrics;
        for (int i = 0; i < codepoints.Length; i++)
        {
            _index[codepoints[i]] = i;
        }
        GpuResources.Textures++;
    }

    /// <summary>The metrics the text is advanced with.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>The atlas texture.</summary>
    public Texture2D Atlas => _atlas;

    /// <summary>Loads the font file; null (with the file named in the log) when it cannot be read.</summary>
    public static WidgetFont? Load(FontMetrics metrics, string extraCharacters = "")
    {
        if (metrics.Path is not { } path || !File.Exists(path))
        {
            Log.Error("Font file '{0}' is missing; widgets draw no text", metrics.Path ?? FontMetrics.DefaultRelativePath);
            return null;
        }
        byte[] data = File.ReadAllBytes(path);
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        foreach (char c in "°×·…’“”€£éèàçöüäñ" + extraCharacters)
        {
            if (c > 126 && metrics.HasGlyph(c) && !codepoints.Contains(c))
            {
                codepoints.Add(c);
            }
        }
        int[] cps = [.. codepoints];
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Sdf);
        }
        if (glyphs == null)
        {
            Log.Error("Font file '{0}' could not be rasterised; widgets draw no text", path);
            return null;
        }
        Rectangle* recs = null;
        Image image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, 2, 0);
        var managedRecs = new Rectangle[cps.Length];
        var offsets = new Vector2[cps.Length];
        for (int i = 0; i < cps.Length; i++)
        {
            managedRecs[i] = recs[i];
            offsets[i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
        }
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(glyphs, cps.Length);
        Texture2D atlas = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        return new WidgetFont(atlas, managedRecs, offsets, cps, metrics);
    }

    /// <summary>
    /// Adds the quads of one line to the current batch (between Rlgl.Begin and End with the atlas
    /// bound): pen from <paramref name="x"/>, line top at <paramref name="top"/>, in pixels.
    /// </summary>
    public void AddLine(ReadOnlySpan<char> text, float x, float top, float size, Color color)
    {
        float s = size / BaseSize;
        float pen = x;
        float w = _atlas.Width, h = _atlas.Height;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (char c in text)
        {
            if (c != ' ' && _index.TryGetValue(c, out int i))
            {
                Rectangle r = _recs[i];
                Vector2 o = _offsets[i];
                float x0 = pen + o.X * s, y0 = top + o.Y * s, x1 = x0 + r.Width * s, y1 = y0 + r.Height * s;
                float u0 = r.X / w, v0 = r.Y / h, u1 = (r.X + r.Width) / w, v1 = (r.Y + r.Height) / h;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
            }
            pen += Metrics.Advance(c, size);
        }
    }

    public void Dispose()
    {
        if (_atlas.Id != 0)
        {
            Raylib.UnloadTexture(_atlas);
            GpuResources.Textures--;
            _atlas = default;
        }
    }
}
