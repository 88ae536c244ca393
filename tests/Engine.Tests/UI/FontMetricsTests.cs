/*
 * Checks the reading of font files and the breaking of text into lines. The first tests load the
 * default font and two unusable files, and the last one runs TextLayout.Break with the default
 * font's widths. Expected sizes are mostly relations between measurements, so few numbers depend
 * on the font itself.
 */
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class FontMetricsTests
{
    [Fact]
    public void TheGamesFontIsReadFromItsFileWithRealAdvances()
    {
        FontMetrics font = FontMetrics.Default;
        Assert.EndsWith("Quicksand-Bold.ttf", font.Path);
        Assert.True(font.UnitsPerEm > 0 && font.AscenderUnits > 0 && font.DescenderUnits < 0);
        // Fails if the widths come from a fixed-width fallback and not from the font's own table.
        Assert.True(font.Advance('W', 40f) > 1.5f * font.Advance('i', 40f));
        Assert.Equal(font.Advance('a', 40f) + font.Advance('b', 40f), font.Measure("ab", 40f), 4);
        Assert.Equal(2f * font.Measure("Level 12", 20f), font.Measure("Level 12", 40f), 3);
        Assert.True(font.HasGlyph('é'));
        // The character is from the private use area and has no glyph here, so it gets the width
        // set aside for missing ones.
        Assert.Equal(font.MissingAdvanceUnits, font.AdvanceUnits('\uE000'));
        // The size is the ascender-to-descender height.
        Assert.Equal(40f, (font.AscenderUnits - font.DescenderUnits) * font.Scale(40f), 3);
    }

    [Fact]
    public void AMissingOrBrokenFontFileIsNamedInTheError()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"gloop-font-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string missing = Path.Combine(dir, "none.ttf");
            InvalidDataException a = Assert.Throws<InvalidDataException>(() => FontMetrics.Load(missing));
            Assert.Contains(missing, a.Message);

            string broken = Path.Combine(dir, "broken.ttf");
            // Far too short for a font. The reader has to turn its failure into an
            // InvalidDataException that names the file.
            File.WriteAllBytes(broken, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            InvalidDataException b = Assert.Throws<InvalidDataException>(() => FontMetrics.Load(broken));
            Assert.Contains(broken, b.Message);
            Assert.Contains("not a usable TrueType font", b.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The empty line between two line feeds counts, which makes four lines. The single long word
    /// has no space to break at, so it stays whole although it is wider than 50.
    /// </summary>
    [Theory]
    [InlineData("Take Purple Blob", 1000f, 1)]
    [InlineData("Take Purple Blob", 150f, 2)]
    [InlineData("one\ntwo\n\nfour", 1000f, 4)]
    [InlineData("Supercalifragilistic", 50f, 1)]
    public void LinesBreakAtLineFeedsAndAtSpacesThatKeepThemInsideTheWidth(string text, float width, int lines)
    {
        var result = new List<TextLine>();
        TextLayout.Break(text, FontMetrics.Default, 30f, width, wrap: true, result);
        Assert.Equal(lines, result.Count);
        foreach (TextLine l in result)
        {
            // Only a line without any space may be too wide.
            Assert.True(l.Width <= width || !text.AsSpan(l.Start, l.Length).Contains(' '), $"line '{text.AsSpan(l.Start, l.Length)}' is {l.Width} wide");
            // Spaces at the end of a line do not count towards its width.
            Assert.Equal(FontMetrics.Default.Measure(text.AsSpan(l.Start, l.Length).TrimEnd(' '), 30f), l.Width, 3);
        }
    }
}
