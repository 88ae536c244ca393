/*
 * Exercises the developer panel that changes the grid of the metaball surface generator while a
 * level runs. The parsing tests pin how field text becomes numbers; the others drive a real level
 * through LevelKit, put text in the fields, click Apply and compare the generator's grid
 * parameters with the panel's status line. A refused grid must leave the generator's values as
 * they were and put its reason on the panel. The last test covers the F1 switch that shows and
 * hides the panel.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Metaballs;
using Gloop.Shell;
using Gloop.Shell.Screens;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class DeveloperPanelTests
{
    /// <summary>
    /// A lone "-" or "." is what a field holds halfway through typing a number, so it has to read
    /// as 0 and not throw.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("-", 0f)]
    [InlineData(".", 0f)]
    [InlineData("22.5", 22.5f)]
    [InlineData("-3", -3f)]
    public void TheSizeFieldReadsAsADecimalOrZero(string? text, float size) => Assert.Equal(size, DeveloperMod.ParseSize(text));

    /// <summary>
    /// 99999999999 is larger than an int can hold (2147483647), so overflow also ends as 0 and not
    /// as a wrapped number.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("-", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("96", 96)]
    public void TheResolutionFieldReadsAsAWholeNumberOrZero(string text, int resolution) => Assert.Equal(resolution, DeveloperMod.ParseResolution(text));

    [Fact]
    public void TypedValuesGoToTheSurfaceGenerator()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), developer: true);
        kit.Step();
        MetaballMeshGenerator generator = kit.World.FindObjectOfType<MetaballMeshGenerator>()!;
        DeveloperMod panel = kit.Widget<DeveloperMod>("Developer panel");
        Assert.Equal("130", panel.GridResolution!.Text); // the fields start at the grid in use
        Type(kit, "Grid resolution", "96");
        Type(kit, "Grid size", "20.5");
        kit.Click("Apply");
        Assert.Equal((96, 20.5f), (generator._distanceGridParams.GridResolution, generator._distanceGridParams.GridSize));
        Assert.False(panel.LastRejected);
        Assert.Equal("Grid 96 × 96, size 20.5", panel.Status!.Text);
        kit.Step(3); // the surface goes on with the new grid
    }

    /// <summary>
    /// Text that does not parse reaches the generator as 0, so ("96", "-") is logged as (96, 0).
    /// The logged pair shows what was asked for after parsing, which the unchanged grid alone could
    /// not tell.
    /// </summary>
    [Theory]
    [InlineData("", "", "SetGridSize(0, 0) rejected")]
    [InlineData("1", "22", "SetGridSize(1, 22) rejected")]
    [InlineData("96", "-", "SetGridSize(96, 0) rejected")]
    [InlineData("5000", "22", "SetGridSize(5000, 22) rejected")]
    public void ARefusedGridIsSaidOnThePanelAndTheGridIsKept(string resolution, string size, string logged)
    {
        using var log = new LogCapture();
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), developer: true);
        kit.Step();
        MetaballMeshGenerator generator = kit.World.FindObjectOfType<MetaballMeshGenerator>()!;
        DeveloperMod panel = kit.Widget<DeveloperMod>("Developer panel");
        // The text is set directly on the fields, with no focus or key events, so the case tests
        // Apply alone.
        panel.GridResolution!.Text = resolution;
        panel.GridSize!.Text = size;
        kit.Click("Apply");
        Assert.True(log.Contains(LogLevel.Warning, logged), $"the generator did not get ({resolution}, {size}) as expected");
        Assert.Equal((130, 22f), (generator._distanceGridParams.GridResolution, generator._distanceGridParams.GridSize));
        Assert.True(panel.LastRejected);
        // Asks the generator again with the same parsed values, so the expected reason is taken
        // from it and not copied into the test.
        generator.GridFits(generator.Settings with { Resolution = DeveloperMod.ParseResolution(resolution), Size = DeveloperMod.ParseSize(size) }, out string problem);
        Assert.NotEmpty(problem);
        Assert.Contains(problem, panel.Status!.Text); // the generator's own words
        Assert.Contains("Kept 130 × 130, size 22", panel.Status.Text);
        Assert.True(panel.Status.Fits, "the refusal is cut on the panel");
    }

    [Fact]
    public void F1ShowsAndHidesThePanelAlsoWhileOneOfItsFieldsHasTheKeyboard()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        DeveloperPanelSwitch toggle = kit.World.FindObjectOfType<DeveloperPanelSwitch>()!;
        Assert.False(toggle.Shown);
        kit.Tap(Key.F1);
        Assert.True(toggle.Shown);
        // With a field focused, key presses go to text editing; F1 must still get through, and
        // hiding the panel must also drop the focus.
        kit.Click("Grid size");
        Assert.IsType<InputField>(kit.World.Widgets.Focused);
        kit.Tap(Key.F1);
        Assert.False(toggle.Shown);
        Assert.Null(kit.World.Widgets.Focused);
    }

    private static void Type(LevelKit kit, string field, string text)
    {
        InputField f = kit.Widget<InputField>(field);
        kit.World.Widgets.SetFocus(f);
        // Ctrl+A selects the old text so that the typed text replaces it. The step in between lets
        // the selection take effect first; otherwise "96" could end up joined to "130".
        kit.World.Input.PressKey(Key.LeftControl);
        kit.World.Input.TapKey(Key.A);
        kit.Step();
        kit.World.Input.ReleaseKey(Key.LeftControl);
        kit.World.Input.TypeText(text);
        kit.Step();
        kit.Tap(Key.Enter);
        Assert.Equal(text, f.Text);
    }
}
