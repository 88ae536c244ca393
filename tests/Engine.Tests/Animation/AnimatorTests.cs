/*
 * Plays short animations on objects in a world that is stepped by hand, then checks the transform
 * and the reported state after known amounts of game time. Prop builds the crate used by several
 * tests, while the looping test sets up its own lamp. Play switches the state at once, and
 * World.Step moves it along its curves, so the expected values come from adding up step lengths.
 * Curve values are offsets on top of the object's rest pose, which has to come back unchanged when
 * a state ends, restarts or hands over.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;

namespace Gloop.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 0.1f;

    // A prop that hops up by half a unit along a bounce and tilts by 20° about z, over 0.5 s.
    private static (World World, Animator Animator, Transform Prop) Prop()
    {
        // The caller owns the returned world and disposes it; the animator and transform belong to
        // it.
        var world = new World();
        GameObject prop = world.CreateObject("Crate");
        // The rest pose is deliberately not zero: with x = 1, z = 2 and a 90° turn, an animation
        // that overwrote the pose instead of adding to it would show up in the assertions.
        prop.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        prop.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));
        Animator animator = prop.AddComponent<Animator>();
        // The last argument scales the curve: a bounce peaking at 1 gives 0.5 units of height and
        // 20 degrees of tilt.
        animator.AddState(new AnimatorState("interaction", 0.5f))
            .Add(TransformChannel.PositionY, AnimationCurve.Bounce(1f, 0.5f), 0.5f)
            .Add(TransformChannel.RotationZ, AnimationCurve.Bounce(1f, 0.5f), 20f);
        return (world, animator, prop.Transform);
    }

    [Fact]
    public void AStateMovesItsTargetAlongItsCurvesAndReturnsToIdleAtRest()
    {
        (World world, Animator animator, Transform prop) = Prop();
        using (world)
        {
            world.Step(Dt);
            // Read back after an idle step, so the exact comparison at the end is between two
            // stored rotations and not against a freshly computed one.
            Quaternion rest = prop.LocalRotation;
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Animator.IdleState));
            animator.Play("interaction");
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("interaction"));

            // Peak of the hop at half the state's length.
            world.Step(0.25f);
            Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
            Assert.Equal(new Vector3(1f, 0.5f, 2f), prop.LocalPosition);
            Vector3 euler = MathUtil.ToEulerDegrees(prop.LocalRotation);
            Assert.Equal(90f, euler.Y, 2);
            Assert.Equal(20f, euler.Z, 2);

            // 0.25 + 0.2 = 0.45 s, still short of the 0.5 s length.
            world.Step(0.2f);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("interaction"));
            // This step reaches 0.55 s, so the state ends inside it and 0.05 s is left over.
            world.Step(0.1f);
            AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName(Animator.IdleState), info.Name);
            // The time past the end carries into idle.
            Assert.Equal(0.05f, info.NormalizedTime * info.Length, 4);
            Assert.Equal(new Vector3(1f, 0f, 2f), prop.LocalPosition);
            Assert.Equal(rest, prop.LocalRotation);
        }
    }

    [Fact]
    public void PlayingAgainRestartsFromTheRestPoseNotFromWhereTheAnimationIs()
    {
        (World world, Animator animator, Transform prop) = Prop();
        using (world)
        {
            animator.Play("interaction");
            world.Step(0.2f);
            Assert.NotEqual(0f, prop.LocalPosition.Y);
            animator.Play("interaction");
            // No step has run since the second Play, so Play itself must have reset the time and
            // put the crate back down.
            Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
            Assert.Equal(new Vector3(1f, 0f, 2f), prop.LocalPosition);
            // Ten steps are 1 s, twice the state's length. Had the second Play taken the mid-hop
            // height as its rest pose, the crate would end up floating.
            HeadlessRunner.Run(world, 10, Dt);
            Assert.Equal(new Vector3(1f, 0f, 2f), prop.LocalPosition);
        }
    }

    [Fact]
    public void LoopingStatesKeepCyclingAndChainedStatesHandOver()
    {
        using var world = new World();
        GameObject lamp = world.CreateObject("Lamp");
        Animator animator = lamp.AddComponent<Animator>();
        animator.AddState(new AnimatorState("sway", 1f, loop: true)).Add(TransformChannel.Scale, AnimationCurve.Linear(), 1f);
        animator.AddState(new AnimatorState("pop", 0.3f, next: "sway")).Add(TransformChannel.PositionX, AnimationCurve.Linear(), 1f);
        animator.Play("pop");
        // 0.4 s in all: 0.3 s finish the pop and 0.1 s goes into the sway.
        HeadlessRunner.Run(world, 4, Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("sway"));
        // The linear curve had carried x towards 1 by the end of the pop; handing over drops that
        // offset instead of leaving it in the transform.
        Assert.Equal(0f, lamp.Transform.LocalPosition.X);
        HeadlessRunner.Run(world, 15, Dt);
        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("sway"));
        // NormalizedTime is not wrapped to 0..1 for a looping state: 0.1 s + 1.5 s over a 1 s
        // length reads about 1.6.
        Assert.True(info.NormalizedTime > 1.5f, $"a looping state counts its cycles ({info.NormalizedTime})");
        // 1.6 s into the sway: 0.6 of the way through its second cycle.
        Assert.Equal(1.6f, lamp.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void GameTimeDrivesTheAnimationSoAFrozenClockFreezesIt()
    {
        (World world, Animator animator, Transform prop) = Prop();
        using (world)
        {
            animator.Play("interaction");
            world.Step(0.1f);
            float y = prop.LocalPosition.Y;
            world.Clock.TimeScale = 0f;
            // With the clock running, these steps would add 1 s and end the 0.5 s state, so both
            // assertions below depend on the freeze.
            HeadlessRunner.Run(world, 10, Dt);
            Assert.Equal(y, prop.LocalPosition.Y);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("interaction"));
        }
    }

    [Fact]
    public void UnknownStatesAreLoggedAndOnlyTheFirstLayerExists()
    {
        (World world, Animator animator, _) = Prop();
        using (world)
        using (var log = new LogCapture())
        {
            // An unknown name is reported through the log and does not throw, and the current
            // state stays as it was.
            animator.Play("dance");
            Assert.True(log.Contains(LogLevel.Error, "Animator on 'Crate' has no state 'dance'"));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Animator.IdleState));
            Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));
            Assert.Throws<ArgumentOutOfRangeException>(() => new AnimatorState("broken", 0f));
        }
    }
}
