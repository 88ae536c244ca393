/*
 * Pins down when trigger contacts are reported, to whom and in what order. PhysicsKit objects
 * share one journal list, so the sequence of "self+other" and "self-other" lines shows the order
 * of the callbacks across objects. Moves, hiding and destruction take effect on contacts at the
 * next world step, so each test changes the scene, steps, and then compares the journal. Clearing
 * the journal between phases leaves only the lines of the latest one.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Physics;
using static Gloop.Tests.Physics.PhysicsKit;

namespace Gloop.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void EachOverlapIsReportedOnceToBothObjectsOlderColliderFirstAndEndsWithOneExit()
    {
        var world = new World();
        var journal = new List<string>();
        // The bodies have the default radius 0.5, so they touch while their centres are at most 1
        // apart. The positions below use 5, 0.8, 3 and then 0.5 between them.
        GameObject a = Body(world, "a", new Vector3(0f, 0f, 0f), journal);
        GameObject b = Body(world, "b", new Vector3(5f, 0f, 0f), journal);

        HeadlessRunner.Run(world, 3, Dt);
        Assert.Empty(journal);

        b.Transform.Position = new Vector3(0.8f, 0f, 0f);
        // Ten steps of unbroken overlap must give a single enter on each side, not one for each
        // step.
        HeadlessRunner.Run(world, 10, Dt);
        Assert.Equal(["a+b", "b+a"], journal);

        journal.Clear();
        b.Transform.Position = new Vector3(3f, 0f, 0f);
        HeadlessRunner.Run(world, 5, Dt);
        Assert.Equal(["a-b", "b-a"], journal);

        // Overlapping again is a new contact.
        journal.Clear();
        // This time the older body moves, and its line still comes first: age sets the order, not
        // which one moved.
        a.Transform.Position = new Vector3(2.5f, 0f, 0f);
        world.Step(Dt);
        Assert.Equal(["a+b", "b+a"], journal);
    }

    [Fact]
    public void PairsOfOneFrameComeInJoinOrderAndExitsBeforeEnters()
    {
        var world = new World();
        var journal = new List<string>();
        // Joined in the order c0, c1, c2, c3; c2 starts overlapping c3.
        GameObject c0 = Body(world, "c0", new Vector3(10f, 0f, 0f), journal);
        GameObject c1 = Body(world, "c1", new Vector3(20f, 0f, 0f), journal);
        Body(world, "c2", new Vector3(30f, 0f, 0f), journal);
        Body(world, "c3", new Vector3(30.5f, 0f, 0f), journal);
        world.Step(Dt);
        Assert.Equal(["c2+c3", "c3+c2"], journal);

        // In one frame: c1 joins c2 and c3, c0 joins c3 only from the far side, c3 leaves c2.
        journal.Clear();
        // After the three moves the centres are c0 32, c1 30.6, c2 30 and c3 31.2. c2 and c3 are
        // 1.2 apart and separate; c0-c3 (0.8), c1-c2 (0.6) and c1-c3 (0.6) now touch, while c0-c1
        // (1.4) does not.
        world.Objects.Single(o => o.Name == "c3").Transform.Position = new Vector3(31.2f, 0f, 0f);
        c1.Transform.Position = new Vector3(30.6f, 0f, 0f);
        c0.Transform.Position = new Vector3(32f, 0f, 0f);
        world.Step(Dt);
        // Within the enters, pairs are sorted by their older member and then by the younger, and
        // each pair reports to both sides before the next begins.
        Assert.Equal(["c2-c3", "c3-c2", "c0+c3", "c3+c0", "c1+c2", "c2+c1", "c1+c3", "c3+c1"], journal);
    }

    [Fact]
    public void ContactsNeedATriggerAndABodyAndCollidingLayersOnDifferentObjects()
    {
        var world = new World();
        var journal = new List<string>();
        Volume(world, "zone", Vector3.Zero, new Vector3(4f), journal);
        Volume(world, "otherZone", new Vector3(1f, 0f, 0f), new Vector3(4f), journal); // two statics: silent
        Body(world, "solidBody", Vector3.Zero, journal, trigger: false);               // body meets triggers
        Body(world, "ghost", new Vector3(0.5f, 0f, 0f), journal, layer: 9);            // layer 9 ignores the default layer
        Wall(world, Vector3.Zero, new Vector3(1f));                                      // static solid: reports nothing
        GameObject twoColliders = Body(world, "pair", new Vector3(-20f, 0f, 0f), journal);
        twoColliders.AddComponent<SphereCollider>().IsTrigger = true;                    // own colliders never pair
        // Without this, the ghost, which has both a body and a trigger, would add contacts with
        // the zones and solidBody. The rule is set on this world and must be in place before the
        // step.
        Gloop.Engine.Physics.Physics.IgnoreLayerCollision(world, 0, 9);

        world.Step(Dt);

        // solidBody hears its contacts although its own collider is not a trigger; one trigger in
        // the pair is enough.
        Assert.Equal(["zone+solidBody", "solidBody+zone", "otherZone+solidBody", "solidBody+otherZone"], journal);
    }

    [Fact]
    public void HiddenDisabledAndDestroyedCollidersLeaveAndTheOtherSideHearsTheExit()
    {
        var world = new World();
        var journal = new List<string>();
        Volume(world, "zone", Vector3.Zero, new Vector3(10f), journal);
        GameObject hidden = Body(world, "hidden", new Vector3(1f, 0f, 0f), journal);
        GameObject disabled = Body(world, "disabled", new Vector3(2.5f, 0f, 0f), journal);
        GameObject destroyed = Body(world, "destroyed", new Vector3(4f, 0f, 0f), journal);
        world.Step(Dt);
        // Three bodies in the zone with two lines each. They stand 1.5 apart, so they do not touch
        // each other and add nothing.
        Assert.Equal(6, journal.Count);

        journal.Clear();
        hidden.SetActive(false);
        disabled.GetComponent<SphereCollider>()!.Enabled = false;
        // The hidden and destroyed objects get no exit line of their own; only the zone hears
        // about them.
        world.Destroy(destroyed);
        world.Step(Dt);
        // The disabled collider's object is still active, so its components hear the exit too.
        Assert.Equal(["zone-hidden", "zone-disabled", "disabled-zone", "zone-destroyed"], journal);

        journal.Clear();
        // The exits were delivered once, so a further step stays silent.
        world.Step(Dt);
        Assert.Empty(journal);

        // Coming back counts as a new contact, so both sides get an enter again.
        hidden.SetActive(true);
        world.Step(Dt);
        Assert.Equal(["zone+hidden", "hidden+zone"], journal);
    }

    [Fact]
    public void AHandlerThatHidesTheOtherSideStopsThatSideHearingAndLaterPairsWithIt()
    {
        var world = new World();
        var journal = new List<string>();
        GameObject player = Body(world, "player", Vector3.Zero, journal);
        Body(world, "blob1", new Vector3(0.5f, 0f, 0f), journal);
        GameObject blob2 = Body(world, "blob2", new Vector3(-0.5f, 0f, 0f), journal);
        // The player hides whatever touches it, as the game does with a spent blob.
        player.GetComponent<ContactJournal>()!.OnEnter = other => other.GameObject.SetActive(false);
        // blob1 and blob2 overlap too (1 unit apart, radii 0.5): that pair comes after both player pairs.

        world.Step(Dt);

        // The player's line is written before its handler hides blob1, so blob1 never gets its own
        // line. The same happens with blob2, and by the time the blob1-blob2 pair is due both are
        // hidden, so it is dropped.
        Assert.Equal(["player+blob1", "player+blob2"], journal);
        Assert.False(blob2.ActiveSelf);
    }

    [Fact]
    public void QueriesSeeTransformsAtOnceWhileContactsWaitForTheNextStep()
    {
        var world = new World();
        var journal = new List<string>();
        Body(world, "a", Vector3.Zero, journal);
        GameObject b = Body(world, "b", new Vector3(9f, 0f, 0f), journal);
        world.Step(Dt);

        b.Transform.Position = new Vector3(0.5f, 0f, 0f);
        // b's edge reaches exactly the origin (0.5 - 0.5), so the small probe touches it without a
        // step in between.
        Collider[] near = Gloop.Engine.Physics.Physics.OverlapSphere(world, Vector3.Zero, 0.1f);
        Assert.Equal(["a", "b"], near.Select(c => c.GameObject.Name));
        // The journal was not cleared, so this also shows that the first step, with the bodies 9
        // apart, reported nothing.
        Assert.Empty(journal);
        world.Step(Dt);
        Assert.Equal(2, journal.Count);
    }
}
