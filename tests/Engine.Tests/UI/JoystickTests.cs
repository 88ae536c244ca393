/*
 * Checks how the joystick turns keys, pointer drags, a gamepad stick or a set override into a
 * steering direction. Each test gets a fresh world from Make, writes raw input into World.Input,
 * advances frames of 1/60 s with Step, and only then reads the stick, since input takes effect
 * when a frame runs. Input.ScreenSize fixes the drag radius, so the pixel distances in the drag
 * tests hold only for the 1280 × 720 window set there.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class JoystickTests
{
    private static (World World, Joystick Stick) Make()
    {
        var world = new World();
        Joystick stick = world.CreateObject("Joystick").AddComponent<Joystick>();
        world.Input.ScreenSize = new Vector2(1280, 720);
        return (world, stick);
    }

    /// <summary>
    /// Up is positive y. Two keys at right angles give √0.5 ≈ 0.7071 per axis, so a diagonal has
    /// length 1 like a single key, and opposite keys cancel to zero.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.Down], 0f, -1f },
        { [Key.A], -1f, 0f },
        { [Key.Right], 1f, 0f },
        { [Key.W, Key.D], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.S, Key.Left], -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { [Key.A, Key.D], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysGiveFullDeflectionInEightDirections(Key[] keys, float x, float y)
    {
        (World world, Joystick stick) = Make();
        foreach (Key k in keys)
        {
            world.Input.PressKey(k);
        }
        world.Step(1f / 60f);
        Assert.Equal(x, stick.Direction.X, 5);
        Assert.Equal(y, stick.Direction.Y, 5);
    }

    [Fact]
    public void ADragSteersFromWhereItBeganUpToFullDeflectionAndLettingGoStops()
    {
        (World world, Joystick stick) = Make();
        // The pressed point becomes the centre of the stick, so the frame of the press reports a
        // drag but no direction yet.
        world.Input.PointerPosition = new Vector2(600, 400);
        world.Input.PointerPressed = true;
        world.Input.PointerHeld = true;
        world.Step(1f / 60f);
        Assert.True(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        world.Input.PointerPosition = new Vector2(645, 400); // half the radius to the right
        world.Step(1f / 60f);
        Assert.Equal(0.5f, stick.Direction.X, 4);
        // The 45 pixels that gave 0.5 imply a radius of 90, so 300 pixels would be about 3.3
        // without the clamp. Screen y grows downwards while the direction's y grows upwards, hence
        // +1 for a smaller y.
        world.Input.PointerPosition = new Vector2(600, 100); // far up: clamped to length 1
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        world.Input.PointerHeld = false;
        world.Step(1f / 60f);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void APressTakenByAWidgetDoesNotSteer()
    {
        (World world, Joystick stick) = Make();
        world.Input.PointerPosition = new Vector2(600, 400);
        world.Input.PointerPressed = true;
        world.Input.PointerHeld = true;
        // The claim is set by hand because this world holds no widget. The later move of 100
        // pixels exceeds the radius, so a drag begun in error would show as full deflection.
        world.Input.PointerClaimed = true;
        world.Step(1f / 60f);
        world.Input.PointerPosition = new Vector2(700, 400);
        world.Step(1f / 60f);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// The cases fit a dead zone of 0.2 with the remaining range stretched back to 0..1: (0.6 −
    /// 0.2) / 0.8 = 0.5, while 1 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.6f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f)]
    public void TheGamepadStickHasADeadZoneAndStillReachesFullDeflection(float raw, float x, float y)
    {
        (World world, Joystick stick) = Make();
        world.Input.GamepadStick = new Vector2(raw, 0);
        world.Step(1f / 60f);
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
    }

    [Theory]
    [InlineData(0.1f, 1f, 0f, 1f)]   // near straight up: horizontal snaps to 0
    [InlineData(0.7f, 0.7f, 1f, 1f)] // diagonal: both axes ±1
    [InlineData(1f, 0.1f, 1f, 0f)]   // near straight right: vertical snaps to 0
    [InlineData(-0.5f, -0.5f, -1f, -1f)]
    public void SnappingRoundsEachAxisByTheDirectionsAngle(float x, float y, float snappedX, float snappedY)
    {
        (World world, Joystick stick) = Make();
        stick.SnapX = true;
        stick.SnapY = true;
        // The override stands in for real input, so the snapping is tested on exact vectors.
        // Snapped axes are exactly −1, 0 or 1, which is why the checks below use no tolerance.
        stick.Override = new Vector2(x, y);
        world.Step(1f / 60f);
        Assert.Equal(snappedX, stick.Horizontal);
        Assert.Equal(snappedY, stick.Vertical);
    }
}
