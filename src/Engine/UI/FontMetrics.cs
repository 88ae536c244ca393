using System.Buffers.Binary;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType font, read from the file itself (tables head, hhea,
/// maxp, cmap, hmtx) so text is measured headless exactly as the backend lays it out. Sizes are
/// the font's ascent-to-descent height in pixels, the size the backend rasterises glyphs at, so
/// a line of size s is s pixels from ascender to descender. No kerning (the backend uses none).
/// Immutable; safe from any thread.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The game's font file, relative to the program's folder.</summary>
    public const string DefaultRelativePath = "assets/fonts/Quicksand-Bold.ttf";

    private static readonly Lazy<FontMetrics> DefaultFont = new(LoadDefault);
    private readonly Dictionary<int, ushort> _advances;
    private readonly ushort[] _ascii = new ushort[128];
    private readonly float _heightUnits;

    private FontMetrics(string? path, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances, ushort missingAdvance)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        AscenderUnits = ascender;
        DescenderUnits = descender;
        LineGapUnits = lineGap;
        _advances = advances;
        MissingAdvanceUnits = missingAdvance;
        _heightUnits = Math.Max(1, ascender - descender);
        for (int c = 0; c < 128; c++)
        {
            _ascii[c] = advances.TryGetValue(c, out ushort a) ? a : missingAdvance;
        }
    }

    /// <summary>The font file the metrics came from, or null for the built-in fallback.</summary>
    public string? Path { get; }

    /// <summary>Font design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascender above the baseline, in font units.</summary>
    public int AscenderUnits { get; }

    /// <summary>Descender (negative: below the baseline), in font units.</summary>
    public int DescenderUnits { get; }

    /// <summary>Extra gap between lines, in font units.</summary>
    public int LineGapUnits { get; }

    /// <summary>Advance of a character the font lacks (the font's missing-glyph box), in font units.</summary>
    public int MissingAdvanceUnits { get; }

    /// <summary>
    /// The game's font (<see cref="DefaultRelativePath"/> beside the program), loaded once per
    /// process. When the file is missing or broken, the error names the file and a fallback with
    /// even advances keeps the widgets working.
    /// </summary>
    public static FontMetrics Default => DefaultFont.Value;

    /// <summary>Reads the metrics of a TrueType file; a missing or malformed file throws with a message naming it.</summary>
    public static FontMetrics Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Font '{path}' could not be read: {e.Message}", e);
        }
        try
        {
            return Parse(data, path);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"Font '{path}' is not a usable TrueType font: {e.Message}", e);
        }
    }

    /// <summary>Even advances of half an em, for when the font file cannot be had.</summary>
    public static FontMetrics Fallback { get; } = new(null, 1000, 800, -200, 0, [], 550);

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool HasGlyph(char c) => _advances.ContainsKey(c);

    /// <summary>Pixels per font unit at a size.</summary>
    public float Scale(float size) => size / _heightUnits;

    /// <summary>Ascent above the baseline at a size, in pixels.</summary>
    public float Ascent(float size) => AscenderUnits * Scale(size);

    /// <summary>Distance between baselines of two lines at a size, in pixels.</summary>
    public float LineHeight(float size) => (AscenderUnits - DescenderUnits + LineGapUnits) * Scale(size);

    /// <summary>Advance of one character at a size, in pixels.</summary>
    public float Advance(char c, float size) => AdvanceUnits(c) * Scale(size);

    /// <summary>Advance of one character in font units.</summary>
    public int AdvanceUnits(char c) =>
        c < 128 ? _ascii[c] : _advances.TryGetValue(c, out ushort a) ? a : MissingAdvanceUnits;

    /// <summary>Width of a run of characters on one line at a size, in pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        long units = 0;
        foreach (char c in text)
        {
            units += AdvanceUnits(c);
        }
        return units * Scale(size);
    }

    private static FontMetrics LoadDefault()
    {
        string path = System.IO.Path.Combine(AppContext.BaseDirectory, DefaultRelativePath);
        try
        {
            return Load(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error("{0}; text is measured with even advances", e.Message);
            return Fallback;
        }
    }

    private static FontMetrics Parse(byte[] data, string path)
    {
        ReadOnlySpan<byte> d = data;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> rec = d.Slice(12 + i * 16, 16);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]));
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
        {
            throw new InvalidDataException("a head, hhea, hmtx, cmap or maxp table is missing");
        }
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(d[(maxp + 4)..]);
        if (unitsPerEm == 0 || longMetrics == 0 || ascender <= descender)
        {
            throw new InvalidDataException("its vertical metrics are empty");
        }
        var glyphAdvance = new ushort[Math.Max(glyphs, longMetrics)];
        for (int g = 0; g < glyphAdvance.Length; g++)
        {
            int m = Math.Min(g, longMetrics - 1);
            glyphAdvance[g] = BinaryPrimitives.ReadUInt16BigEndian(d[(hmtx + m * 4)..]);
        }
        var advances = new Dictionary<int, ushort>();
        FontCharacterMap.Read(d, cmap, (codepoint, glyph) =>
        {
            if (glyph > 0 && glyph < glyphAdvance.Length)
            {
                advances[codepoint] = glyphAdvance[glyph];
            }
        });
        if (advances.Count == 0)
        {
            throw new InvalidDataException("its character map has no Unicode table");
        }
        return new FontMetrics(path, unitsPerEm, ascender, descender, lineGap, advances, glyphAdvance[0]);
    }
}
