using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public sealed class StartScreenNotesTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("another copy of Gloop is running on these settings", true)]
    public void TheStartScreenSaysSoWhenProgressIsNotSaved(string? reason, bool shown)
    {
        var settings = new MemorySettingsStore { NotSavedReason = reason };
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), settings: settings, surface: false, autoStart: false);
        kit.Step();
        Engine.GameObject? note = kit.World.Find("Progress not saved");
        Assert.Equal(shown, note is not null && note.ActiveInHierarchy);
        if (shown)
        {
            Assert.Equal("Progress is not saved this time: details in the log", note!.GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void WithNoLevelLeftTheStartScreenSaysSoAndOffersNoPlayButton()
    {
        using var kit = new LevelKit([], surface: false, autoStart: false, problems: ["a.json: is not valid JSON", "levels.json: no usable level in 'x'"]);
        kit.Step();
        Assert.Null(kit.World.Find("Play"));
        Assert.Equal("No level can be played: every level file has problems.\nDetails are in the log.", kit.World.Find("No level")!.GetComponent<Label>()!.Text);

        // A key, a tap or the bots' call to begin play starts nothing: there is no level under it.
        Gloop.Shell.StartScreenFlow start = kit.World.FindObjectOfType<Gloop.Shell.StartScreenFlow>()!;
        start.BeginPlay();
        kit.Step(10);
        Assert.False(start.Started);
        Assert.True(kit.World.Find("No level")!.ActiveInHierarchy);
    }

    [Fact]
    public void WithNoLevelLeftEvenAnAutomaticStartBeginsNothing()
    {
        using var kit = new LevelKit([], surface: false, autoStart: true, problems: ["a.json: is not valid JSON", "levels.json: no usable level in 'x'"]);
        kit.Step(10);
        Assert.False(kit.World.FindObjectOfType<Gloop.Shell.StartScreenFlow>()!.Started);
    }
}
