using System.Numerics;
using Gloop.Editor;
using Gloop.Gameplay.LevelData;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The level editor in the real game, worked with the real mouse and keyboard (xdotool on a
/// private Xvfb display): a level built from nothing, the solver's verdict on screen turning
/// when a wall cuts the only way to the blob and back when it is undone, the level saved, read
/// back by the loader, and played from the editor to a win by the route bot. Every step waits
/// on a log line.
/// </summary>
public sealed class EditorWindowTests(ITestOutputHelper output) : IDisposable
{
    private static readonly Vector4 Green = new(0.3f, 0.8f, 0.38f, 1f);
    private static readonly Vector4 Coral = new(1f, 0.42f, 0.42f, 1f);

    // Left of the verdict's text, on its badge (the level panel's top right corner is 12 px in, 84 down).
    private static readonly Vector2 VerdictBadge = new(1280f - 12f - 320f + 24f, 84f + 380f + 23f);

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-editor-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact(RealInput = true)]
    public void ALevelBuiltWithMouseAndKeysIsJudgedSavedAndPlayedToAWin()
    {
        string file = Path.Combine(_dir, "made.json");
        string blocked = Path.Combine(_dir, "blocked.png");
        BoardView board = BoardView.Of(EditorScreen.BoardRect, new Vector2(10f, 10f));
        using (var game = new GameSession(output, _dir, "--edit", file, "--bot", "--seed", "3", "--dt", "0.0166667",
            "--screenshot-on-log", "not winnable in 0 of 3", blocked))
        {
            game.WaitFor("Editor opened");
            game.WaitFor("the level has 1 problem(s)");

            game.Key("2");
            game.WaitFor("Editor: tool Blob");
            PressFloor(game, board.ToScreen(new Vector2(0f, 1f)), release: true);
            game.WaitFor("Editor: placed blobs[0] at (0, 1)");
            game.WaitFor("winnable in 3 of 3");

            game.Key("3");
            game.WaitFor("Editor: tool Wall");
            DragFloor(game, board.ToScreen(new Vector2(-4.9f, -1f)), board.ToScreen(new Vector2(4.9f, -1f)));
            game.WaitFor("Editor: drew walls[0] at (0, -1), 10 long");
            game.WaitFor("not winnable in 0 of 3");

            game.Click(Center("Undo"), "Undo button");
            game.WaitFor("Editor: undone");
            game.WaitFor("winnable in 3 of 3", occurrence: 2);

            game.Click(Center("Save"), "Save button");
            game.WaitFor("Editor: saved " + file);

            game.Key("F5");
            game.WaitFor("Editor: playing");
            game.WaitFor("Editor play: won");
            game.WaitFor("Editor: played it to a win");
        }

        LevelDefinition? saved = LevelLoader.Load(file, out List<string> problems);
        Assert.True(saved is not null, string.Join("; ", problems));
        Assert.Equal(new Vector2(0f, 1f), Assert.Single(saved.Blobs).Position);
        Assert.Empty(saved.Walls);

        PngImage image = PngImage.Load(blocked);
        AssertColour(image, VerdictBadge, Coral, "the verdict badge with the wall across");
        AssertColour(image, board.ToScreen(new Vector2(2f, -1f)), new Vector4(0.38f, 0.64f, 0.68f, 1f), "the wall on the board", 0.25f);
    }

    private static Vector2 Center(string button) => new(1280f - 12f - 10f - 47f - (4 - Array.IndexOf(["Undo", "Redo", "Grid", "Play", "Save"], button)) * 100f, 10f + 32f);

    private static void PressFloor(GameSession game, Vector2 at, bool release)
    {
        int pressed = game.Count("Editor: pressed the floor");
        game.MouseMove(at);
        game.MouseDown();
        game.WaitFor("Editor: pressed the floor", pressed + 1);
        if (release)
        {
            game.MouseUp();
        }
    }

    private static void DragFloor(GameSession game, Vector2 from, Vector2 to)
    {
        PressFloor(game, from, release: false);
        for (int i = 1; i <= 8; i++)
        {
            game.MouseMove(Vector2.Lerp(from, to, i / 8f));
        }
        game.MouseUp();
    }

    private static void AssertColour(PngImage image, Vector2 at, Vector4 expected, string what, float tolerance = 0.2f)
    {
        (float r, float g, float b) = image[(int)at.X, (int)at.Y];
        float d = MathF.Abs(r - expected.X) + MathF.Abs(g - expected.Y) + MathF.Abs(b - expected.Z);
        Assert.True(d < tolerance, $"{what} at {at} is ({r:F2}, {g:F2}, {b:F2}), expected about ({expected.X:F2}, {expected.Y:F2}, {expected.Z:F2})");
    }
}
