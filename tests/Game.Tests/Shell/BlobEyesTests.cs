/*
 * Checks the player's eyes in a running level: their two renderers and blink, the material swap on
 * a colour change, and how they follow and turn. Each test builds its own LevelKit and casts the
 * player's Eyes to BlobEyes. Movement and looks are driven by overriding the joystick and letting
 * time pass.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class BlobEyesTests
{
    private static LevelKit Kit() => new(TestLevels.Open("Yellow Blue", (5, 5), (-5, 5)), surface: false);

    [Fact]
    public void TheEyesTemplateHasAPairOfEyesWithRenderersOnTheOverlayThatBlink()
    {
        using LevelKit kit = Kit();
        var eyes = (BlobEyes)kit.Player.Eyes!;
        Assert.Same(kit.Player.Transform, eyes.target);
        Assert.Equal(2, eyes.renderers.Count);
        foreach (MeshRenderer r in eyes.renderers)
        {
            Assert.Equal(GameLayers.Overlay, r.GameObject.Layer);
            Assert.True(r.Filter!.SharedMesh!.IndexCount > 0);
            Assert.Same(kit.Content.YellowEyes, r.Material);
        }
        BlobEyeBlink blink = eyes.GetComponent<BlobEyeBlink>()!;
        // A blink must begin within the longest interval, with a tenth of a second to spare.
        Assert.True(kit.Until(() => blink.IsBlinking, maxSeconds: blink.MaxInterval + 0.1f));
        // The lid may already be low when the blink is noticed; if not, it gets 0.2 seconds to
        // close below 0.9.
        Assert.True(blink.eyes[0].LocalScale.Y < 0.9f || kit.Until(() => blink.eyes[0].LocalScale.Y < 0.9f, 0.2f));
        Assert.True(kit.Until(() => !blink.IsBlinking, maxSeconds: 1f));
        Assert.Equal(1f, blink.eyes[0].LocalScale.Y, 4);
    }

    [Fact]
    public void ThePlayersColourChangeSwapsTheMaterialOnEveryRendererAtOnce()
    {
        using LevelKit kit = Kit();
        // The eye materials do not share the body colour's name: purple takes RedEyes and green
        // takes BlueEyes.
        kit.Player.SetPurpleColor();
        Assert.All(((BlobEyes)kit.Player.Eyes!).renderers, r => Assert.Same(kit.Content.RedEyes, r.Material));
        kit.Player.SetGreenColor();
        Assert.All(((BlobEyes)kit.Player.Eyes!).renderers, r => Assert.Same(kit.Content.BlueEyes, r.Material));
    }

    [Fact]
    public void WithTheDefaultSpeedTheEyesLagAFastPlayerByAtMostOneUnitASecond()
    {
        using LevelKit kit = Kit();
        var eyes = (BlobEyes)kit.Player.Eyes!;
        // At 1 unit a second the eyes cover between 0.9 and 1 unit in the second below, while the
        // player covers about 3, which leaves a gap of roughly 2.
        eyes.FollowSpeed = 1f;
        Vector3 start = eyes.Transform.Position;
        kit.Ui.Joystick!.Override = new Vector2(1f, 0f);
        kit.Seconds(1f);
        Vector3 moved = eyes.Transform.Position - start;
        Assert.True(moved.Length() <= 1f + 1e-4f);
        Assert.True(moved.Length() > 0.9f);
        Assert.True(Vector3.Distance(kit.Player.Transform.Position, eyes.Transform.Position) > 1.5f); // the player ran at 3 units a second
    }

    [Fact]
    public void TheEyesLookWhereTheJoystickPointsAndKeepThatLookWhenItIsLetGo()
    {
        using LevelKit kit = Kit();
        var eyes = (BlobEyes)kit.Player.Eyes!;
        // Before any input they look at the player (towards the camera, −z).
        Assert.Null(eyes.LastLook);
        Assert.True(Vector3.Dot(eyes.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        kit.Ui.Joystick!.Override = new Vector2(1f, 0f);
        // A push of a tenth of a second is enough to set the look; the eyes finish turning after
        // the joystick is let go.
        kit.Seconds(0.1f);
        kit.Ui.Joystick.Override = Vector2.Zero;
        kit.Seconds(1.5f);
        Assert.NotNull(eyes.LastLook);
        // A dot product of 0.99 is within about 8 degrees of +x, and the 0.999 a second later
        // within about 2.6, so the look neither drifts nor returns to the camera.
        Assert.True(Vector3.Dot(eyes.Transform.Forward, Vector3.UnitX) > 0.99f);
        kit.Seconds(1f);
        Assert.True(Vector3.Dot(eyes.Transform.Forward, Vector3.UnitX) > 0.999f);
    }
}
