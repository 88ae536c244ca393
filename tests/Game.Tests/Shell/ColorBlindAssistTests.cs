/*
 * Checks the colour-blind assist, which marks each ball with a shape for its colour: a circle for
 * yellow, a triangle for blue, a rounded rectangle for red. Tests turn it on through the stored
 * setting or the settings screen, step the level and look at the images of ColorSymbolLayer and at
 * the colour badges. `Expected` counts shapes from the balls in the world and `Drawn` from the
 * layer's images, so comparing them catches a missing, extra or wrong symbol without fixing the
 * order of the images.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class ColorBlindAssistTests
{
    [Fact]
    public void OffByDefaultNothingShowsASymbol()
    {
        using var kit = new LevelKit(Mixed(), surface: false);
        kit.Step(2);
        Assert.False(kit.World.FindObjectOfType<ColorBlindAssist>()!.On);
        Assert.Equal(0, Layer(kit).Shown);
        // The level has two blue blobs, so a triangle would be in the draw list if symbols were
        // drawn.
        Assert.DoesNotContain(kit.World.Widgets.BuildDrawList().Commands.ToArray(), c => c.Sprite == Sprite.Triangle);
        Assert.False(kit.Widget<ColorBadge>("Player colour").Symbol!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnEveryBlobAndThePlayerShowTheSymbolOfTheirColour()
    {
        using var kit = new LevelKit(Mixed(), settings: AssistOn(), surface: false);
        kit.Step(2);
        Assert.Equal(Expected(kit), Drawn(kit));
        // The symbol sits where its blob is on screen.
        Camera camera = Camera.MainOf(kit.World)!;
        Blob blob = kit.Blob(0);
        // The symbol is aimed at a point half of `Lift` above the blob's position, so the test
        // projects that point and not the blob's centre.
        Vector3 v = camera.WorldToViewportPoint(blob.Transform.Position + new Vector3(0f, 0.5f * ColorSymbolLayer.Lift, 0f));
        // Viewport y grows upwards and screen y downwards, hence 1 − y: a point at viewport (0.5,
        // 0.75) belongs at pixel (640, 180) of the 1280 by 720 screen.
        var expected = new Vector2(v.X * 1280f, (1f - v.Y) * 720f);
        Vector2 shown = Layer(kit).Images[0].GetComponent<RectTransform>()!.Rect.Center;
        Assert.True(Vector2.Distance(expected, shown) < 2f, $"symbol at {shown}, blob at {expected}");
        Assert.Equal(Sprite.Circle, kit.Widget<ColorBadge>("Player colour").Symbol!.Sprite); // the player is yellow
        Assert.True(kit.Widget<ColorBadge>("Player colour").Symbol!.GameObject.ActiveSelf);
    }

    [Fact]
    public void CarriedBlobsKeepTheirSymbolsAndSpentOnesLoseThem()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Yellow", (3, 0), (-5, 5), (6, 6)), settings: AssistOn(), surface: false);
        Assert.True(kit.Touch(kit.Blob(0)));
        kit.Step();
        Assert.Equal(Expected(kit), Drawn(kit));
        Assert.Equal(4, Layer(kit).Shown); // three blobs and the player
        // Of the four balls, the blue blob and the carried yellow are spent, so the free yellow
        // blob and the player leave 2 symbols.
        Assert.True(kit.Touch(kit.Blob(1))); // a hurt: the blue blob and the carried yellow are spent
        kit.Step();
        Assert.Equal(Expected(kit), Drawn(kit));
        Assert.Equal(2, Layer(kit).Shown);
    }

    [Fact]
    public void TheSettingsSwitchTurnsItOnAndTheChoiceIsKeptForTheNextRun()
    {
        var settings = new MemorySettingsStore();
        // The first kit is disposed before the second one opens, so only the settings store can
        // carry the choice over.
        using (var kit = new LevelKit(Mixed(), settings: settings, surface: false))
        {
            kit.Click("Settings button");
            kit.Click("Colour assist switch");
            kit.Click("Close settings");
            Assert.True(kit.World.FindObjectOfType<ColorBlindAssist>()!.On);
            Assert.True(kit.Widget<Gloop.Shell.Screens.SwitchLook>("Colour assist switch").ShowsOn);
            Assert.Equal(Expected(kit), Drawn(kit));
        }
        Assert.Equal(1, settings.GetInt(ColorBlindAssist.SettingKey, 0));
        using var next = new LevelKit(Mixed(), settings: settings, surface: false);
        next.Step();
        Assert.True(next.World.FindObjectOfType<ColorBlindAssist>()!.On);
        Assert.True(Layer(next).Shown > 0);
    }

    [Fact]
    public void TheTutorialLineCarriesTheSymbolOfTheColourItNames()
    {
        using var kit = new LevelKit(Mixed() with { Tutorial = true }, settings: AssistOn(), surface: false);
        kit.Step();
        ColorBadge badge = kit.Widget<ColorBadge>("Tutorial colour");
        Assert.True(badge.Symbol!.GameObject.ActiveInHierarchy);
        Assert.Equal(Sprite.Circle, badge.Symbol.Sprite);
        // Changing the badge's colour directly shows that the symbol follows the badge on the next
        // frame and is not fixed when the tutorial line is built.
        badge.Color = MetaballColor.Blue;
        kit.Step();
        Assert.Equal(Sprite.Triangle, badge.Symbol.Sprite);
    }

    [Fact]
    public void AnyObjectCanCarryAColoursSymbol()
    {
        using var kit = new LevelKit(Mixed(), settings: AssistOn(), surface: false);
        GameObject arrow = kit.World.CreateObject("Arrow");
        arrow.Transform.Position = new Vector3(1f, 0.5f, 1f);
        ColorSymbol symbol = arrow.AddComponent<ColorSymbol>();
        // The object is no ball itself; it borrows its colour from the player's metaball, so the
        // player's change to red must change this symbol as well.
        symbol.Source = kit.Player.GetComponent<Metaball>();
        kit.Step(2);
        int shown = Layer(kit).Shown;
        // The symbol added last is expected in the last used image, at index `shown - 1`.
        Assert.Equal(Sprite.Circle, Layer(kit).Images[shown - 1].Sprite); // follows the player's yellow
        kit.Player.SetColor(MetaballColor.Red);
        kit.Step();
        Assert.Equal(Sprite.RoundedRect, Layer(kit).Images[shown - 1].Sprite);
        arrow.SetActive(false);
        kit.Step();
        Assert.Equal(shown - 1, Layer(kit).Shown);
    }

    [Fact]
    public void ASteadyFrameWithTheSymbolsShownAllocatesNothing()
    {
        using var kit = new LevelKit(Mixed(), settings: AssistOn(), surface: false);
        // Steers along a slowly turning direction, 0.03 radians a frame or about 3.4 radians in
        // 120 frames, so blobs, camera and symbols have moving input and the measurement does not
        // cover a frozen scene.
        void Circle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float a = i * 0.03f;
                kit.Ui.Joystick!.Override = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.3f;
                kit.Step();
            }
        }
        // A first, unmeasured pass takes the one-time allocations, such as compiling methods and
        // growing lists, so that the second pass shows the steady cost alone.
        Circle(120);
        // This counter covers the current thread only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Circle(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static ColorSymbolLayer Layer(LevelKit kit) => kit.World.FindObjectOfType<ColorSymbolLayer>()!;

    private static MemorySettingsStore AssistOn()
    {
        var s = new MemorySettingsStore();
        s.SetInt(ColorBlindAssist.SettingKey, 1);
        return s;
    }

    /// <summary>
    /// With the yellow player this level should give two circles, two triangles and one rounded
    /// rectangle when the assist is on.
    /// </summary>
    private static Gloop.Gameplay.LevelData.LevelDefinition Mixed() =>
        TestLevels.Open("Yellow Blue Red Blue", (3, 3), (-4, 4), (4, -4), (-5, -3));

    // The symbols the layer should draw: one per shown ball (blobs and the player), each of its colour.
    private static Dictionary<string, int> Expected(LevelKit kit)
    {
        var count = new Dictionary<string, int>();
        // Counts every metaball the world returns, the player's included. Spent balls must
        // therefore no longer be found here, or the expected count would be too high.
        foreach (Metaball ball in kit.World.FindObjectsOfType<Metaball>())
        {
            string name = ColorSymbols.SpriteOf(ball.GetMetaballColor()).Name;
            count[name] = count.GetValueOrDefault(name) + 1;
        }
        return count;
    }

    private static Dictionary<string, int> Drawn(LevelKit kit)
    {
        kit.World.Widgets.Layout();
        var count = new Dictionary<string, int>();
        ColorSymbolLayer layer = Layer(kit);
        // Only the first `Shown` images are in use, so the loop stops there and does not count the
        // whole list.
        for (int i = 0; i < layer.Shown; i++)
        {
            Image image = layer.Images[i];
            Assert.True(image.GameObject.ActiveInHierarchy);
            count[image.Sprite!.Name] = count.GetValueOrDefault(image.Sprite.Name) + 1;
        }
        return count;
    }
}
