using System.Numerics;
using Gloop.Engine.Effects;
using Gloop.Gameplay;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class PlayerFeelTests
{
    // Steers into a blob and returns the ball's radius in every frame from the contact until the squash ends.
    private static List<float> RadiiAfterTouching(LevelKit kit, Blob blob, Action? atContact = null)
    {
        PlayerFeel feel = kit.Player.GetComponent<PlayerFeel>()!;
        Metaball ball = kit.Player.GetComponent<Metaball>()!;
        var radii = new List<float>();
        Assert.True(kit.Until(() =>
        {
            Vector3 d = blob.Transform.Position - kit.Player.Transform.Position;
            kit.Ui.Joystick!.Override = Vector2.Normalize(new Vector2(d.X, d.Z));
            return blob.Follow;
        }));
        kit.Ui.Joystick!.Override = Vector2.Zero;
        atContact?.Invoke();
        Assert.True(feel.IsSquashing);
        Assert.True(kit.Until(() =>
        {
            radii.Add(ball._radius);
            return !feel.IsSquashing;
        }, maxSeconds: 1f));
        return radii;
    }

    [Fact]
    public void EveryAbsorptionSwellsThePlayersBallAndGivesItsRadiusBack()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (3, 0), (-5, 5)), surface: false);
        PlayerFeel feel = kit.Player.GetComponent<PlayerFeel>()!;
        Assert.Equal(0f, feel.Squash!.Evaluate(0f));
        Assert.Equal(0f, feel.Squash.Evaluate(1f));
        float rest = feel.RestRadius;
        List<float> radii = RadiiAfterTouching(kit, kit.Blob(0));
        Assert.True(radii.Max() > rest * (1f + feel.AbsorbAmount * 0.8f));
        Assert.Equal(rest, radii[^1]);
        Assert.Equal(1f, kit.Player.Eyes!.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void AHurtKicksTheCameraVisiblyAndEveryBlobHasItsSoftShadow()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Yellow", (3, 0), (-3, 0), (6, 6)));
        Gloop.Engine.Rendering.Camera camera = Gloop.Engine.Rendering.Camera.MainOf(kit.World)!;
        Gloop.Rendering.BlobShadows shadows = kit.World.FindObjectOfType<Gloop.Rendering.BlobShadows>()!;
        Gloop.Rendering.MetaballShading shading = kit.World.FindObjectOfType<Gloop.Rendering.MetaballShading>()!;
        // The shadows come with the surface's first mesh, a few frames in.
        Assert.True(kit.Until(() => shading.Shown, maxSeconds: 0.5f));
        kit.Step();
        Assert.Equal(4, shadows.Count); // the player and its three blobs
        RadiiAfterTouching(kit, kit.Blob(0));
        RadiiAfterTouching(kit, kit.Blob(1), () =>
        {
            // Within a few frames of the hurt the view turns by degrees and moves by a tenth of a unit or more.
            float turn = 0f, move = 0f;
            for (int i = 0; i < 6; i++)
            {
                kit.Step();
                turn = MathF.Max(turn, 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(camera.ViewRotation, camera.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI);
                move = MathF.Max(move, Vector3.Distance(camera.ViewPosition, camera.Transform.Position));
            }
            Assert.True(turn > 1f, $"turned {turn} degrees");
            Assert.True(move > 0.1f, $"moved {move}");
        });
        Assert.Equal(2, shadows.Count); // the spent pair is hidden: the player and the far yellow
    }

    [Fact]
    public void AHurtShrinksTheBallAndThrowsTheHurtBurstOfThePlayersColour()
    {
        // One yellow absorbed first (another is left, so yellow stays), then a blue hurts.
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Yellow", (3, 0), (-3, 0), (6, 6)), surface: false);
        PlayerFeel feel = kit.Player.GetComponent<PlayerFeel>()!;
        float rest = feel.RestRadius;
        RadiiAfterTouching(kit, kit.Blob(0));
        static bool IsHurt(ParticleSystem p) => p.GameObject.Transform.Root.GameObject.Name.StartsWith("YellowHurt", StringComparison.Ordinal);
        int bursts = 0;
        List<float> radii = RadiiAfterTouching(kit, kit.Blob(1), () => bursts = kit.World.FindObjectsOfType<ParticleSystem>().Count(IsHurt));
        Assert.Equal(2, bursts); // droplets and the ring
        Assert.True(radii.Min() < rest * (1f + feel.HurtAmount * 0.8f));
        Assert.Equal(rest, radii[^1]);
        kit.Seconds(1.5f); // the burst plays out and goes
        Assert.DoesNotContain(kit.World.FindObjectsOfType<ParticleSystem>(), IsHurt);
    }
}
