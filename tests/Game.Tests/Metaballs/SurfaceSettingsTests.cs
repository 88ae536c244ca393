/*
 * Tests the validation of surface settings and the widening of a grid. Problem returns null for
 * usable settings and otherwise a message naming the offending value, so the tests assert on null
 * or on part of that text. The widening test compares a grid with its wider version directly,
 * without meshing anything.
 */
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class SurfaceSettingsTests
{
    [Fact]
    public void TheDefaultsAndThePresetsAreUsable()
    {
        Assert.Null(new SurfaceSettings().Problem());
        // Problem also takes a band count, so the presets are checked as a banded run would use
        // them.
        Assert.Null(new SurfaceSettings().WithProfileOf(SurfacePresets.Level).Problem(bands: 30));
        Assert.Null((new SurfaceSettings() with { Resolution = 160, Size = 12f }).WithProfileOf(SurfacePresets.Showcase).Problem(bands: 30));
    }

    // One bad value at a time; the message names it as the mesh command's option does.
    [Theory]
    [InlineData("resolution", 1, "resolution must be at least 2")]
    [InlineData("resolution", 9000, "resolution must be at least 2 and at most 8192, got 9000")]
    [InlineData("size", 0, "size must be a positive number")]
    [InlineData("layers", 0, "layers must be between 1 and 1024")]
    [InlineData("cell-height", -1, "cell-height must be a positive number")]
    [InlineData("threshold", 1.5, "threshold must be between 0 and 1")]
    [InlineData("max-vertices", 2, "max-vertices must be at least 3")]
    [InlineData("index-factor", 0, "index-factor must be a positive number")]
    [InlineData("budget", 2000, "over the 512 MiB budget")]
    public void AnUnusableValueIsNamed(string which, double value, string message)
    {
        var s = new SurfaceSettings();
        // Each arm changes one property of valid defaults, so that no other value can cause the
        // message. The "budget" case falls to the last arm and sets two: 2000 × 2000 × 64 is 256
        // million cells, where resolution and layers are each within their own limits and only the
        // total is too large.
        s = which switch
        {
            "resolution" => s with { Resolution = (int)value },
            "size" => s with { Size = (float)value },
            "layers" => s with { Layers = (int)value },
            "cell-height" => s with { CellHeight = (float)value },
            "threshold" => s with { Threshold = (float)value },
            "max-vertices" => s with { MaxVerticesCount = (int)value },
            "index-factor" => s with { MaxIndicesCountFactor = (float)value },
            _ => s with { Resolution = (int)value, Layers = 64 },
        };
        Assert.Contains(message, s.Problem());
    }

    [Fact]
    public void WideningKeepsTheFirstPointAndTheBuffersSizes()
    {
        var grid = SurfaceGrid.Create(130, 22f, 5);
        SurfaceGrid wide = grid.Widened(0.5f);
        // The start point must not move, so the extra width is added on the far sides only.
        Assert.Equal(grid.StartCell(System.Numerics.Vector3.Zero), wide.StartCell(System.Numerics.Vector3.Zero));
        // 130 × 130 × 5 = 84,500 cells: widening stretches the cells instead of adding more, so
        // buffers sized for the old grid still fit.
        Assert.Equal((130, 5, 84_500), (wide.Resolution, wide.Layers, wide.Cells));
        Assert.Equal(22.5f / 130f, wide.Cell);
    }
}
