/*
 * Runs the editor inside a headless World, with time moving on when a test calls Step or
 * world.Step. Tests edit session.Document directly, step a few frames so the scene takes up the
 * change, then call Settle to wait for the solver, which works apart from the frames.
 * LevelEditor.Play or F5 switches to the level scene; a win or F5 switches back, and
 * session.Message tells how play ended. The session outlives the switch, so the document can be
 * compared before and after.
 */
using System.Numerics;
using Gloop.Bots;
using Gloop.Editor;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Gloop.Shell.Scene;

namespace Gloop.Tests.Editor;

/// <summary>
/// The editor as the desktop makes it, headless: the solver's verdict on what is built, the level
/// played from the editor (by the route bot to a win, or left with F5) and the editor back with
/// the same document; a level the loader refuses is not played, and the editor says why.
/// </summary>
public sealed class EditorPlayTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void TheRouteBotWinsTheLevelPlayedFromTheEditorAndTheEditorComesBackAsItWas()
    {
        using World world = Editor(routeBot: true, out EditorSession session);
        session.Document.AddBlob(new Vector2(0f, 1f));
        session.Document.AddBlob(new Vector2(3f, 3f));
        // Frames have to run before Settle: the test never hands the level to the solver itself,
        // the editor does so while the world steps.
        Step(world, 2);
        session.Solver.Settle(TimeSpan.FromSeconds(60));
        Assert.True(session.VerdictCurrent);
        // Reference and version are both kept: the same instance shows the level was not swapped
        // or rebuilt during play, the same version that no edit was counted.
        LevelDefinition built = session.Document.Level;
        int version = session.Document.Version;

        LevelEditor.Play(world, session);
        Step(world, 2);
        Assert.Equal(LevelScene.SceneName, world.Scenes.ActiveName);
        // Allows 3600 steps, one minute of game time at 60 a second, and stops as soon as the
        // editor is active again. A bot that never wins thus ends in a failed assertion and not an
        // endless loop.
        for (int i = 0; i < 60 * 60 && world.Scenes.ActiveName != LevelEditor.SceneName; i++)
        {
            world.Step(Dt);
        }
        Assert.Equal(LevelEditor.SceneName, world.Scenes.ActiveName);
        Assert.Equal("played it to a win", session.Message);
        Assert.Same(built, session.Document.Level);
        Assert.Equal(version, session.Document.Version);
    }

    [Fact]
    public void F5LeavesThePlayedLevelForTheEditorAtAnyTime()
    {
        using World world = Editor(routeBot: false, out EditorSession session);
        session.Document.AddBlob(new Vector2(2f, 2f));
        Step(world, 2);
        LevelEditor.Play(world, session);
        Step(world, 30);
        Assert.Equal(LevelScene.SceneName, world.Scenes.ActiveName);
        // The key is read by a following frame, so the scene has to be stepped before the change
        // shows. The message differs from the one after a win, which tells the two ways back
        // apart.
        world.Input.PressKey(Key.F5);
        Step(world, 2);
        Assert.Equal(LevelEditor.SceneName, world.Scenes.ActiveName);
        Assert.Equal("back from play", session.Message);
        Assert.Single(session.Document.Level.Blobs);
    }

    [Fact]
    public void ALevelTheLoaderRefusesIsNotPlayedAndTheEditorSaysWhy()
    {
        using World world = Editor(routeBot: false, out EditorSession session);
        // A new level has no blobs, which the loader refuses. In the editor F5 asks to play, and
        // here it must leave the editor active and put the loader's complaint, file and place
        // included, in the message.
        Step(world, 2);
        Assert.Contains(session.Problems, p => p.Contains("'blobs'", StringComparison.Ordinal));
        world.Input.PressKey(Key.F5);
        Step(world, 2);
        Assert.Equal(LevelEditor.SceneName, world.Scenes.ActiveName);
        Assert.True(session.MessageIsProblem);
        Assert.StartsWith("cannot play: new-level.json: at 'blobs'", session.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheVerdictNamesTheTightestPlaceAndWhatIsInTheWay()
    {
        using World world = Editor(routeBot: false, out EditorSession session);
        EditorDocument d = session.Document;
        // Manual colours are fixed first, so the blobs have the known colours noted beside them
        // and the verdict can be foretold.
        d.SetManualColors(true);
        d.AddBlob(new Vector2(0f, 3f)); // yellow
        d.AddBlob(new Vector2(1.5f, 0f)); // blue, beside the way up
        d.AddBlob(new Vector2(-3f, 3f)); // purple
        d.NextSequence(); // Yellow-Blue-Red
        Step(world, 2);
        session.Solver.Settle(TimeSpan.FromSeconds(60));
        SequenceVerdict row = Assert.Single(session.Solver.Verdict!.Sequences);
        Assert.True(row.Winnable, row.Problem);
        // TightBlob is an index into Level.Blobs, here the blue one at (1.5, 0). The line x = 0 up
        // to the yellow blob passes it at a distance of 1.5, hence the upper bound; the lower one
        // is the solver's own clearance less a little for float error.
        Assert.Equal(1, row.TightBlob);
        Assert.InRange(row.LeastClearance, LevelSolver.Clearance - 1e-3f, 1.5f);
        Assert.Equal(row.LeastClearance, Vector2.Distance(row.TightSpot, d.Level.Blobs[1].Position), 3);
        Assert.Equal(d.Level.PlayerStart, row.Legs[0].Points[0]);

        // The wall runs along z = 1.5 from x = -5 to 5 and shuts off the yellow blob at z = 3.
        // Yellow is first in the sequence, so the verdict must fail at it and name that colour.
        d.AddWall(new Vector2(-5f, 1.5f), new Vector2(5f, 1.5f));
        Step(world, 2);
        session.Solver.Settle(TimeSpan.FromSeconds(60));
        row = Assert.Single(session.Solver.Verdict!.Sequences);
        Assert.False(row.Winnable);
        Assert.Contains("no Yellow blob", row.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void EditLevelOnTheDeveloperPanelOpensTheLevelInPlayAndEscGoesBackToTheGameAsItWas()
    {
        var settings = new global::Gloop.Engine.Settings.MemorySettingsStore();
        // Level 3 opens 04-crossroads.json, as levels count from 0 while the file names count from
        // 1. CurrentLevel gets a different number, so the last check would notice if the detour
        // changed or mixed up either setting.
        settings.SetInt(global::Gloop.Gameplay.SettingKeys.Level, 3);
        settings.SetInt(global::Gloop.Gameplay.SettingKeys.CurrentLevel, 16);
        using World world = BotWorld.Create(new BotWorldOptions { Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory), Settings = settings, Bot = BotKind.None, DeveloperPanel = true, LevelEditor = true }, out _);
        Step(world, 3);
        world.Find("Edit level")!.GetComponent<global::Gloop.Engine.UI.Button>()!.Click();
        Step(world, 2);
        Assert.Equal(LevelEditor.SceneName, world.Scenes.ActiveName);
        EditorBoard board = world.FindObjectOfType<EditorBoard>()!;
        Assert.Equal("04-crossroads.json", board.Session!.Document.Level.Source);
        Assert.EndsWith("04-crossroads.json", board.Session.Document.Path, StringComparison.Ordinal);
        // The document's path must lie outside the folder of shipped levels, so a save from here
        // does not overwrite the file the game came with.
        Assert.NotEqual(Path.GetFullPath(LevelCatalog.DefaultDirectory), Path.GetDirectoryName(board.Session.Document.Path));

        // Played from the editor and back, then back to the game.
        LevelEditor.Play(world, board.Session);
        Step(world, 3);
        world.Input.PressKey(Key.F5);
        Step(world, 2);
        Assert.Equal(LevelEditor.SceneName, world.Scenes.ActiveName);
        world.Input.PressKey(Key.Escape);
        Step(world, 3);
        Assert.Equal(LevelScene.SceneName, world.Scenes.ActiveName);
        Assert.Equal((3, 16), (settings.GetInt(global::Gloop.Gameplay.SettingKeys.Level, 0), settings.GetInt(global::Gloop.Gameplay.SettingKeys.CurrentLevel, 0)));
        Assert.NotNull(world.Find("Edit level"));
    }

    /// <summary>
    /// Builds the editor world with scripted adverts and recorded analytics. If creation fails, the
    /// assertion shows the reason Create gave. The caller owns the world and must dispose it.
    /// </summary>
    private static World Editor(bool routeBot, out EditorSession session)
    {
        var publisher = new PublisherOptions { Config = new QZConfig(), Adverts = new ScriptedAdverts(1), Analytics = new RecordingAnalytics() };
        World? world = EditorWorld.Create(null, publisher, null, null, null, routeBot, out EditorSession? made, out string error);
        Assert.True(world is not null, error);
        session = made!;
        return world;
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Dt);
        }
    }
}
