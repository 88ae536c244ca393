/*
 * Tests the camera shake service of a world through its whole life: a shake is started, the world
 * is stepped at 60 frames a second, and the offsets are read back. The offsets go into the
 * camera's view position, while its transform must stay as it was set. Time comes from the world's
 * clock, so a time scale of 0 holds a shake in place.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class CameraShakeTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void AShakeKicksAtOnceDiesAwayOverItsFadeOutAndMovesTheViewNotTheTransform()
    {
        using var world = new World();
        Camera camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        world.Services.CameraShake.ShakeOnce(3f, 3f, 0f, 0.7f);
        float strongest = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            world.Step(Dt);
            strongest = MathF.Max(strongest, world.Services.CameraShake.RotationOffset.Length());
        }
        // Three components of at most 3 give a length of at most 3·√3 ≈ 5.2; the lower limit
        // proves that something moved.
        Assert.InRange(strongest, 0.2f, 3f * MathF.Sqrt(3f));
        Assert.NotEqual(camera.Transform.Position, camera.ViewPosition);
        Assert.Equal(new Vector3(0, 10, -10), camera.Transform.Position);

        HeadlessRunner.Run(world, 40, Dt); // 1 s in all: past the 0.7 s fade-out
        Assert.Equal(0, world.Services.CameraShake.ActiveCount);
        Assert.Equal(Vector3.Zero, world.Services.CameraShake.RotationOffset);
        Assert.Equal(camera.Transform.Position, camera.ViewPosition);
    }

    [Fact]
    public void AFrozenClockHoldsTheShakeAndAFadeInRisesFirst()
    {
        using var world = new World();
        world.Services.CameraShake.ShakeOnce(2f, 4f, 0.5f, 0.5f);
        world.Clock.TimeScale = 0f;
        HeadlessRunner.Run(world, 120, Dt);
        Assert.Equal(1, world.Services.CameraShake.ActiveCount);
        Assert.Equal(Vector3.Zero, world.Services.CameraShake.PositionOffset); // still at fade 0
        world.Clock.TimeScale = 1f;
        // 30 steps make the 0.5 s fade-in; 40 more are about 0.67 s, past the 0.5 s fade-out.
        HeadlessRunner.Run(world, 30, Dt);
        Assert.NotEqual(Vector3.Zero, world.Services.CameraShake.PositionOffset);
        HeadlessRunner.Run(world, 40, Dt);
        Assert.Equal(0, world.Services.CameraShake.ActiveCount);
    }
}
