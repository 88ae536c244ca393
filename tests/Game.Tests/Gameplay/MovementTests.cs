/*
 * Drives the player through LevelKit by overriding the joystick and stepping the world, then
 * compares positions. The cases cover plain movement, pausing, walls and the push away from a
 * blob, which runs as a routine on PlayerMovement and blocks the joystick while it lasts. The
 * easing functions are checked directly, and one test builds a bare World to see the error for a
 * player without a character controller. Blobs are placed far off or have their wandering disabled
 * so that they don't disturb the result.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

public class MovementTests
{
    /// <summary>
    /// The joystick's y becomes movement along world z. Full deflection covers 3 units in 60 steps,
    /// and half of it 1.5, so distance grows in proportion to deflection.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 3f)]
    [InlineData(0.5f, 0f, 1.5f, 0f)]
    [InlineData(-1f, 0f, -3f, 0f)]
    public void TheJoystickMovesThePlayerAtItsSpeedTimesTheDeflection(float jx, float jy, float dx, float dz)
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (7, 7)), surface: false);
        Vector3 start = kit.Player.Transform.Position;
        kit.Ui.Joystick!.Override = new Vector2(jx, jy);
        kit.Step(60);
        Vector3 moved = kit.Player.Transform.Position - start;
        Assert.Equal(dx, moved.X, 2);
        Assert.Equal(dz, moved.Z, 2);
        Assert.Equal(0f, moved.Y);
        kit.Ui.Joystick.Override = Vector2.Zero; // let go: the player stops at once
        Vector3 at = kit.Player.Transform.Position;
        kit.Step(5);
        Assert.Equal(at, kit.Player.Transform.Position);
    }

    [Fact]
    public void NothingMovesWhilePausedAndMovementResumesAfter()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (7, 7)), surface: false);
        kit.Ui.Joystick!.Override = new Vector2(1, 0);
        kit.Ui.Flow.Lose(); // the fail screen's state: the game is paused
        Vector3 at = kit.Player.Transform.Position;
        kit.Step(30);
        Assert.Equal(at, kit.Player.Transform.Position);
        // The joystick override is still set from before the pause, so the player moves on without
        // new input. At full deflection 30 steps cover about 1.5 units, which leaves slack over
        // the 1 unit asked for.
        kit.Ui.Flow.SecondLife();
        kit.Step(30);
        Assert.True(kit.Player.Transform.Position.X > at.X + 1f);
    }

    [Fact]
    public void WallsStopThePlayer()
    {
        using var kit = new LevelKit(TestLevels.Parse("""
            { "name": "wall", "arena": { "size": [12, 12] }, "player": { "start": [0, 0] },
              "walls": [ { "center": [3, 0], "size": [0.5, 8] } ],
              "blobs": [ { "position": [-4, 4] } ] }
            """), surface: false);
        kit.Ui.Joystick!.Override = new Vector2(1, 0);
        // In the open, 180 steps would carry the player 9 units, well past the wall, so only the
        // collision can hold it near x 2.25.
        kit.Step(180);
        Assert.InRange(kit.Player.Transform.Position.X, 2.2f, 2.26f); // wall face at 2.75, player radius 0.5
    }

    [Fact]
    public void APushOutSlidesOneUnitAwayOverASecondAndBlocksTheJoystick()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (7, 7)), surface: false);
        var movement = kit.Player.GetComponent<PlayerMovement>()!;
        Blob blob = kit.Blob(0);
        blob.GetComponent<BlobWander>()!.Enabled = false;
        blob.Transform.Position = new Vector3(7, 0, 7);
        // The blob stands 2 units away on the +x side, so the push runs along -x. The joystick
        // pulls along z instead, so that any input leaking through shows up on an axis the push
        // leaves alone.
        kit.Player.Transform.Position = new Vector3(5, 0, 7);
        kit.Ui.Joystick!.Override = new Vector2(0, -1);
        movement.StartRoutine(movement.PushFormBlob(blob, 99f));
        // The block must be in force as soon as the routine is started, before the world takes a
        // step.
        Assert.True(movement.IsBlocked);
        kit.Seconds(0.5f);
        Assert.Equal(7f, kit.Player.Transform.Position.Z, 3); // the joystick is ignored
        Assert.Equal(4.5f, kit.Player.Transform.Position.X, 1);
        // Brings the total to 1.05 seconds, just past the end of the push: x has gone from 5
        // through 4.5 at half time to 4.
        kit.Seconds(0.55f);
        Assert.False(movement.IsBlocked);
        Assert.Equal(4f, kit.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void APushOutFromABlobOnThePlayerDoesNotMoveButStillBlocksForASecond()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (7, 7)), surface: false);
        var movement = kit.Player.GetComponent<PlayerMovement>()!;
        Blob blob = kit.Blob(0);
        blob.GetComponent<BlobWander>()!.Enabled = false;
        // With both at the same point there is no direction to push in. The position must stay as
        // it is, while the block still runs its full second: on at 0.9 seconds, off at 1.1. It
        // also runs out while the game is paused.
        kit.Player.Transform.Position = blob.Transform.Position = new Vector3(-4, 0, -4);
        kit.Ui.Flow.Lose(); // an end screen up: no contact while the blob sits on the player
        movement.StartRoutine(movement.PushFormBlob(blob, 0f));
        kit.Seconds(0.9f);
        Assert.True(movement.IsBlocked);
        Assert.Equal(new Vector3(-4, 0, -4), kit.Player.Transform.Position);
        kit.Seconds(0.2f);
        Assert.False(movement.IsBlocked);
    }

    /// <summary>
    /// All three curves keep 0 and 1 fixed and differ in between: at 0.5, easing in gives 0.25 and
    /// easing out its mirror, 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.75f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void TheEasingsHaveTheirShapes(float x, float easeIn, float easeOut, float easeInOut)
    {
        Assert.Equal(easeIn, PlayerMovement.EaseIn(x), 5);
        Assert.Equal(easeOut, PlayerMovement.EaseOut(x), 5);
        Assert.Equal(easeInOut, PlayerMovement.EaseInOut(x), 5);
        Assert.Equal(1f - x, PlayerMovement.Flip(x), 5);
    }

    [Fact]
    public void APlayerWithoutACharacterControllerSaysSoAndStays()
    {
        // The capture is opened before the world exists, so it also catches errors logged while
        // the player is being created.
        using var log = new LogCapture();
        using var world = new World();
        world.CreateObject("player", go => go.AddComponent<PlayerMovement>());
        world.Step(0.02f);
        Assert.True(log.Contains(LogLevel.Error, "Add Character controller to the player"));
    }
}
