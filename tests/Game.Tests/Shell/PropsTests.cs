/*
 * Tests the level's decorations: props that react to a touch, trigger areas that play an absorb
 * effect, and lamps that flicker. The tests share one small level, Garden, and either steer the
 * player into things or place extra objects in the world, then step the game and read the
 * component's state. A prop without an animator wobbles by code toward randomly drawn angles,
 * while one with an animator plays its interaction state. Random values are checked by their
 * limits and by how often they change, not by exact numbers.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class PropsTests
{
    /// <summary>
    /// The plant has no animator and the crate has one, which gives the tests both kinds of touch
    /// reaction. The cone stands apart at z = -5, away from the player's start, and just the first
    /// light is marked to flicker.
    /// </summary>
    private static LevelDefinition Garden() => TestLevels.Parse("""
    {
      "name": "Props",
      "arena": { "size": [16, 16] },
      "player": { "start": [0, 0], "colors": ["Yellow", "Blue", "Red"] },
      "spawner": { "manualColors": true },
      "blobs": [ { "position": [6, 6], "color": "Yellow" }, { "position": [-6, 6], "color": "Blue" } ],
      "props": [ { "kind": "Plant", "position": [2, 0], "rotation": 40 }, { "kind": "Crate", "position": [-2, 0] }, { "kind": "Cone", "position": [0, -5] } ],
      "lights": [ { "position": [4, 1.3, 4], "intensity": 0.5, "range": 5, "flicker": true }, { "position": [-4, 1.3, 4], "intensity": 0.5, "range": 5 } ]
    }
    """);

    /// <summary>
    /// Props are found by object name, which here equals their kind, so the level should hold one
    /// of each.
    /// </summary>
    private static PropAnimation Prop(LevelKit kit, string name) => kit.World.Find(name)!.GetComponent<PropAnimation>()!;

    [Fact]
    public void ATouchWobblesAPropOnceAndTheNextTouchAfterItEndsDrawsNewAngles()
    {
        using var kit = new LevelKit(Garden(), surface: false);
        PropAnimation plant = Prop(kit, "Plant");
        Transform visual = plant.target!;
        Assert.Null(plant.animator);
        Assert.Equal(40f, plant.NormalRotation.Y, 3);
        Quaternion rest = visual.Rotation;
        // The plant stands at x = 2, so stopping near x = 1.2 brings the player's ball into
        // contact without the test calling StartAnimation itself.
        Assert.True(kit.SteerTo(new Vector2(1.2f, 0f), within: 0.1f));
        Assert.True(plant.IsWobbling);
        Vector3 first = plant.LastEndAngles;
        AssertWithinWobble(plant, first);
        kit.Seconds(0.1f);
        // The dot product of two rotations is the cosine of half the angle between them: below
        // 0.9999 means more than about 1.6 degrees apart, and above 0.99999, as asked later, less
        // than about half a degree.
        Assert.True(Quaternion.Dot(rest, visual.Rotation) < 0.9999f);
        plant.StartAnimation(); // touched again while it wobbles: ignored
        Assert.Equal(first, plant.LastEndAngles);
        Assert.True(kit.Until(() => !plant.IsWobbling, maxSeconds: 1.1f));
        Assert.True(Quaternion.Dot(rest, visual.Rotation) > 0.99999f); // the curve ends at 0: back at rest

        // With the first touch there are five draws. Asking for at least four different ones
        // allows a single chance repeat but still fails if the angles are not drawn anew.
        var ends = new HashSet<Vector3> { first };
        for (int i = 0; i < 4; i++)
        {
            plant.StartAnimation();
            Assert.True(plant.IsWobbling);
            AssertWithinWobble(plant, plant.LastEndAngles);
            ends.Add(plant.LastEndAngles);
            Assert.True(kit.Until(() => !plant.IsWobbling, maxSeconds: 1.1f));
        }
        Assert.True(ends.Count >= 4);
    }

    private static void AssertWithinWobble(PropAnimation prop, Vector3 end)
    {
        // The wobble tilts around X and Z and leaves the heading alone. Offsets run from -20 to 19
        // because they are whole degrees with the upper bound of 20 left out.
        Vector3 d = end - prop.NormalRotation;
        Assert.Equal(0f, d.Y);
        Assert.InRange(d.X, -20f, 19f);
        Assert.InRange(d.Z, -20f, 19f);
        Assert.Equal(MathF.Round(d.X), d.X, 3);
    }

    [Fact]
    public void APropWithAnAnimatorPlaysInteractionAndDoesNotRestartIt()
    {
        using var kit = new LevelKit(Garden(), surface: false);
        PropAnimation crate = Prop(kit, "Crate");
        Animator animator = crate.animator!;
        Assert.True(kit.SteerTo(new Vector2(-1.2f, 0f), within: 0.1f));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(PropAnimation.InteractionState));
        kit.Seconds(0.2f);
        float at = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // A restart would put the normalized time back to the beginning; the exact same value
        // shows that the second call did nothing.
        crate.StartAnimation();
        Assert.Equal(at, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Long enough for the interaction to end, after which the animator must be idle again and
        // the crate back at its full size.
        kit.Seconds(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Animator.IdleState));
        Assert.Equal(Vector3.One, crate.target!.LocalScale);
    }

    [Fact]
    public void AColliderThatIsNeitherThePlayerNorABlobChangesNothing()
    {
        using var kit = new LevelKit(Garden(), surface: false);
        PropAnimation cone = Prop(kit, "Cone");
        int raised = 0;
        GameObject pad = kit.World.CreateObject("Pad", o =>
        {
            o.Transform.Position = new Vector3(0f, 0f, -5f);
            o.AddComponent<SphereCollider>().IsTrigger = true;
            o.AddComponent<PlayblobEffectTrigger>().BlobTriggerEnter.AddListener(() => raised++);
        });
        // The stone has a body and a collider, so it can set off contacts, but it carries neither
        // a player nor a blob. It sits where both the cone and the pad are, so one object tests
        // both reactions.
        kit.World.CreateObject("Stone", o =>
        {
            o.Transform.Position = new Vector3(0f, 0.3f, -5f);
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        // A few frames give physics the chance to report the overlap; without them the checks
        // would pass for lack of any contact.
        kit.Step(3);
        Assert.False(cone.IsWobbling);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void AnEffectTriggerPlaysTheAbsorbEffectOfThePlayerAndOfABlobEnteringIt()
    {
        using var kit = new LevelKit(Garden(), surface: false);
        int raised = 0;
        Blob blue = kit.Blob(1);
        var puffs = new List<int>();
        kit.World.CreateObject("Pad", o =>
        {
            o.Transform.Position = new Vector3(0f, 0f, 3f);
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.6f;
            o.AddComponent<PlayblobEffectTrigger>().BlobTriggerEnter.AddListener(() =>
            {
                raised++;
                // Counts the live particles of both effects at the moment of the event. The sum
                // equals one effect's burst only if that effect has already played and the other
                // has nothing alive.
                puffs.Add(kit.Player.YellowAbsorbEffect!.AliveCount + blue.BlueAbsorbEffect!.AliveCount);
            });
        });
        Assert.True(kit.SteerTo(new Vector2(0f, 3f)));
        Assert.Equal(1, raised);
        Assert.Equal(kit.Player.YellowAbsorbEffect!.BurstCount, puffs[0]);
        // Takes the player off the pad and lets the yellow particles die out; any left over would
        // be added to the second count.
        kit.SteerTo(new Vector2(0f, 0f));
        kit.Seconds(1f);
        // Wandering and navigation are switched off first, as either could move the blob away from
        // the pad after it is placed there.
        blue.GetComponent<BlobWander>()!.Enabled = false;
        blue.navMeshAgent!.Enabled = false;
        blue.Transform.Position = new Vector3(0f, 0f, 3f);
        kit.Step();
        Assert.Equal(2, raised);
        Assert.Equal(blue.BlueAbsorbEffect!.BurstCount, puffs[1]);
    }

    [Fact]
    public void AFlickeringLightStaysWithinItsSwingsAroundItsStartAndRedrawsItsTargetWhenClose()
    {
        using var kit = new LevelKit(Garden(), surface: false);
        List<LightFlicker> flickers = kit.World.FindObjectsOfType<LightFlicker>();
        // The level has two lights, so finding one flicker also shows that the unmarked lamp stays
        // steady.
        LightFlicker flicker = Assert.Single(flickers); // only the lamp marked to flicker
        // The default swings of the component.
        flicker.amountIntensity = 3f;
        flicker.amountRange = 0.6f;
        flicker.amountPos = 0.3f;
        flicker.speed = 1f;
        Light light = flicker.GetComponent<Light>()!;
        (float intensity, float range, Vector3 position) = flicker.StartValues;
        Assert.Equal(new Vector3(4f, 1.3f, 4f), position);
        int redraws = 0;
        Vector3 target = flicker.TargetValue;
        bool moved = false;
        for (int i = 0; i < 600; i++)
        {
            // Taken before the step because the redraw happens within it; afterwards the value may
            // already be on its way to the new target.
            Vector3 before = flicker.CurrentValue;
            kit.Step();
            if (flicker.TargetValue != target)
            {
                redraws++;
                Assert.InRange(flicker.RandomSpeed, 10f, 40f);
                // Redrawn only once the wander value had come within 0.1 of the old target.
                Assert.True(Vector3.Distance(before, target) < 0.1f);
                target = flicker.TargetValue;
            }
            // The target stays within a unit sphere and each part is scaled by its swing, so the
            // lamp strays at most 0.3 from its start; the extra 1e-5 below allows for float
            // rounding.
            Assert.True(flicker.TargetValue.Length() <= 1f);
            Assert.InRange(light.Intensity, intensity - 3f, intensity + 3f);
            Assert.InRange(light.Range, range - 0.6f, range + 0.6f);
            Assert.True(Vector3.Distance(flicker.Transform.Position, position) <= 0.3f + 1e-5f);
            // Remembers whether the intensity ever moved clearly, since a light that never changed
            // would meet the limits above as well.
            moved |= MathF.Abs(light.Intensity - intensity) > 0.5f;
        }
        Assert.True(redraws > 10);
        Assert.True(moved);
    }
}
