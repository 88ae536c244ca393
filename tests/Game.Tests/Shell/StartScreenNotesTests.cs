/*
 * Checks the notes the start screen shows when progress is not saved, when level files were
 * skipped and when no level is left to play. Each case feeds a LevelKit its settings store,
 * problem list or LogPlace before the scene runs, steps it, and then looks the notes up by object
 * name. The last two tests also make sure that an empty level list cannot be started, whether by a
 * direct call or by the automatic start.
 */
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public sealed class StartScreenNotesTests
{
    // The note sends the player where the reason was told: the log file, or the terminal when the
    // log could not be opened and its lines reach the console only.
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("another copy of Gloop is running on these settings", false, "Progress is not saved this time: details in the log")]
    [InlineData("its folder '/proc/x/gloop' cannot be made", true, "Progress is not saved this time: details in the terminal")]
    public void TheStartScreenSaysSoWhenProgressIsNotSaved(string? reason, bool logOnConsoleOnly, string? text)
    {
        // A null reason means progress is saved. Otherwise the reason only decides that the note
        // appears: its wording stays out of the expected text, which points to the log or the
        // terminal.
        var settings = new MemorySettingsStore { NotSavedReason = reason };
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false, autoStart: false,
            services: w => w.Services.Set(new Gloop.Shell.LogPlace { ConsoleOnly = logOnConsoleOnly }));
        kit.Step();
        Engine.GameObject? note = kit.World.Find("Progress not saved");
        // With nothing to report, the note may be missing or merely inactive; both count as not
        // shown.
        Assert.Equal(text is not null, note is not null && note.ActiveInHierarchy);
        if (text is not null)
        {
            Assert.Equal(text, note!.GetComponent<Label>()!.Text);
        }
    }

    [Theory]
    [InlineData(false, "1 level file was skipped: details in the log", "No level can be played: every level file has problems.\nDetails are in the log.")]
    [InlineData(true, "1 level file was skipped: details in the terminal", "No level can be played: every level file has problems.\nDetails are in the terminal.")]
    public void TheLevelFileNotesSendThePlayerWhereTheDetailsWereTold(bool logOnConsoleOnly, string skipped, string none)
    {
        // Shared by both scenes below; each run puts a new LogPlace into the world it is given.
        Action<Engine.World> place = w => w.Services.Set(new Gloop.Shell.LogPlace { ConsoleOnly = logOnConsoleOnly });
        // One problem beside one playable level gives the "skipped" note with a count of 1.
        using (var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false, autoStart: false, problems: ["a.json: is not valid JSON"], services: place))
        {
            kit.Step();
            Assert.Equal(skipped, kit.World.Find("Level problems")!.GetComponent<Label>()!.Text);
        }
        // The same problem with an empty level list brings up a different object, "No level",
        // whose text replaces the count with the statement that nothing can be played.
        using (var kit = new LevelKit([], surface: false, autoStart: false, problems: ["a.json: is not valid JSON"], services: place))
        {
            kit.Step();
            Assert.Equal(none, kit.World.Find("No level")!.GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void WithNoLevelLeftTheStartScreenSaysSoAndOffersNoPlayButton()
    {
        // No LogPlace is registered here, and the expected text then names the log, not the
        // terminal.
        using var kit = new LevelKit([], surface: false, autoStart: false, problems: ["a.json: is not valid JSON", "levels.json: no usable level in 'x'"]);
        kit.Step();
        Assert.Null(kit.World.Find("Play"));
        Assert.Equal("No level can be played: every level file has problems.\nDetails are in the log.", kit.World.Find("No level")!.GetComponent<Label>()!.Text);

        // A key, a tap or the bots' call to begin play starts nothing: there is no level under it.
        Gloop.Shell.StartScreenFlow start = kit.World.FindObjectOfType<Gloop.Shell.StartScreenFlow>()!;
        // Calls the flow directly, since there is no Play button to click. The ten frames that
        // follow give a start that takes effect late the time to show itself.
        start.BeginPlay();
        kit.Step(10);
        Assert.False(start.Started);
        Assert.True(kit.World.Find("No level")!.ActiveInHierarchy);
    }

    [Fact]
    public void WithNoLevelLeftEvenAnAutomaticStartBeginsNothing()
    {
        // Here autoStart asks for play without any input, and an empty level list must still win
        // over it.
        using var kit = new LevelKit([], surface: false, autoStart: true, problems: ["a.json: is not valid JSON", "levels.json: no usable level in 'x'"]);
        kit.Step(10);
        Assert.False(kit.World.FindObjectOfType<Gloop.Shell.StartScreenFlow>()!.Started);
    }
}
