/*
 * Follows the tutorial's start hint and its "Take ... Blob" line from the start screen through
 * play to victory and into a later round. Most tests build a LevelKit on Lesson, a small level
 * flagged as a tutorial, drive it with taps, touches or the victory event, and then read the
 * Tutorial component or the object found by Line. Those that depend on progress seed a settings
 * store before the kit is made.
 */
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Shell.Texts;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class TutorialTests
{
    /// <summary>
    /// Red reads as purple in the text. The value 7 has no colour behind it, so KeyOf gives null
    /// and no table is loaded.
    /// </summary>
    [Theory]
    [InlineData(MetaballColor.Yellow, "Take Yellow Blob")]
    [InlineData(MetaballColor.Blue, "Take Blue Blob")]
    [InlineData(MetaballColor.Red, "Take Purple Blob")]
    [InlineData((MetaballColor)7, null)]
    public void EachColourHasItsLine(MetaballColor color, string? text) =>
        Assert.Equal(text, Tutorial.KeyOf(color) is { } key ? GameTexts.Load(GameTexts.DefaultDirectory, []).Get(key) : null);

    [Fact]
    public void TheStartHintShowsBeforePlayAndTheLineNamesTheColourOncePlayStarts()
    {
        // Without autoStart the kit stays on the start screen until Space is tapped.
        using var kit = new LevelKit(Lesson(), autoStart: false, surface: false);
        kit.Step();
        Tutorial tutorial = kit.World.FindObjectOfType<Tutorial>()!;
        Assert.True(tutorial.TutorialStartText!.ActiveInHierarchy);
        Assert.False(Line(kit).ActiveSelf);
        kit.Tap(Key.Space);
        Assert.True(Line(kit).ActiveInHierarchy);
        Assert.False(tutorial.TutorialStartText.ActiveInHierarchy); // it lives on the start screen, which went away
        Assert.Equal("Take Yellow Blob", tutorial.TutorialText!.Text);
        Assert.Equal(MetaballColor.Yellow, tutorial.TutorialBadge!.Color);
    }

    [Fact]
    public void TheLineFollowsTheColourSequenceAsItMovesOn()
    {
        using var kit = new LevelKit(Lesson(), surface: false);
        Label line = kit.World.FindObjectOfType<Tutorial>()!.TutorialText!;
        Assert.Equal("Take Yellow Blob", line.Text); // play started at once (bots): the line is there all the same
        Assert.True(kit.Touch(kit.Blob(0)));
        // The colour does not change in the same instant as the touch, so frames run until it
        // does, up to the limit.
        Assert.True(kit.Until(() => kit.Player.blobColor == MetaballColor.Blue, 2f));
        Assert.Equal("Take Blue Blob", line.Text);
        Assert.Equal(MetaballColor.Blue, kit.World.FindObjectOfType<Tutorial>()!.TutorialBadge!.Color);
    }

    [Fact]
    public void APlayerThatStartsPurpleReadsTakePurpleBlob()
    {
        // The sequence alone is replaced; its first entry decides the player's starting colour and
        // so the first line.
        using var kit = new LevelKit(Lesson() with { ColorSequence = [MetaballColor.Red, MetaballColor.Yellow, MetaballColor.Blue] }, surface: false);
        Assert.Equal("Take Purple Blob", kit.World.FindObjectOfType<Tutorial>()!.TutorialText!.Text);
    }

    [Fact]
    public void OnlyTheLevelsMarkedAsTutorialCarryIt()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (3, 0), (-4, 4)), surface: false);
        Assert.Null(kit.World.FindObjectOfType<Tutorial>());
        // The line's object exists in an ordinary level too, but is switched off.
        Assert.False(Line(kit).ActiveSelf);
        LevelDefinition first = LevelCatalog.Load(LevelCatalog.DefaultDirectory).Levels[0];
        Assert.True(first.Tutorial);
    }

    [Fact]
    public void TheLineIsNotSeenUnderTheVictoryScreen()
    {
        using var kit = new LevelKit(Lesson(), surface: false);
        Assert.True(Line(kit).ActiveInHierarchy);
        kit.Ui.GameVictory.Invoke();
        kit.Settle();
        Assert.True(kit.Ui.VictoryCanvas!.ActiveSelf);
        // Looks at what would be drawn instead of the active flags: the line may stay in the list
        // as long as its alpha is practically zero.
        foreach (Engine.UI.DrawCommand c in kit.World.Widgets.BuildDrawList().Commands)
        {
            Assert.False(c.TextSpan.ToString() == "Take Yellow Blob" && c.Color.W > 0.01f, "the tutorial's line shows under the victory screen");
        }
    }

    [Theory]
    [InlineData(1, true)]   // the first time through: the hints show
    [InlineData(3, false)]  // the level number has gone past the two levels: a later round
    public void TheTutorialLevelShowsItsHintsOnlyInTheFirstRound(int levelNumber, bool hints)
    {
        var settings = new Engine.Settings.MemorySettingsStore();
        settings.SetInt(SettingKeys.CurrentLevel, levelNumber);
        // With two levels, number 1 lies in the first round, while 3 is the first level again in
        // the second round.
        using var kit = new LevelKit([Lesson(), TestLevels.Open("Yellow", (3, 0))], settings: settings, autoStart: false, surface: false);
        kit.Step();
        Assert.Equal(hints, kit.World.Find("Tutorial start hint")!.ActiveInHierarchy);
        kit.Tap(Key.Space);
        Assert.Equal(hints, Line(kit).ActiveInHierarchy);
    }

    [Fact]
    public void WinningTheLastLevelSaysEveryLevelIsDone()
    {
        var settings = new Engine.Settings.MemorySettingsStore();
        settings.SetInt(SettingKeys.Level, 1);
        // Level is an index from zero and CurrentLevel a number from one, so 1 and 2 both mean the
        // second and last level.
        settings.SetInt(SettingKeys.CurrentLevel, 2);
        using var kit = new LevelKit([Lesson(), TestLevels.Open("Yellow", (3, 0))], settings: settings, surface: false);
        kit.Ui.GameVictory.Invoke();
        kit.Settle();
        Assert.Equal("Every level done!", kit.Widget<Label>("Well done! title").Text);
        kit.Click("Next");
        kit.Step();
        // The default of -1 keeps a missing key from passing as level 0.
        Assert.Equal(0, settings.GetInt(SettingKeys.Level, -1)); // a new round from the first level...
        Assert.Equal(3, settings.GetInt(SettingKeys.CurrentLevel, -1)); // ...while the number keeps counting
        // The first level of the new round is not the last one, so the usual title returns. The
        // widget's name stays the same whatever its text.
        kit.Ui.GameVictory.Invoke();
        kit.Settle();
        Assert.Equal("Well done!", kit.Widget<Label>("Well done! title").Text);
    }

    private static Engine.GameObject Line(LevelKit kit) => kit.World.Find("Tutorial line")!;

    /// <summary>
    /// The first colour is the one the player starts with; the copy differs from the opened level
    /// in the flag alone.
    /// </summary>
    private static LevelDefinition Lesson() => TestLevels.Open("Yellow Blue Red", (3, 0), (-4, 4), (4, 5)) with { Tutorial = true };
}
