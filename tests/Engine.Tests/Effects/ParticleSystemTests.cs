/*
 * Tests particle systems inside a real world that is stepped by hand at 60 steps a second, without
 * a window. Burst builds an object with a system and a renderer, and the tests then look at the
 * world's list of enabled systems, the generated mesh, and the particles after some steps.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are applied inside the creation callback, so they are in place before the
    /// object is returned and the world first steps.
    /// </summary>
    private static ParticleSystem Burst(World world, Action<ParticleSystem> configure)
    {
        GameObject obj = world.CreateObject("Puff", go =>
        {
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            configure(ps);
            go.AddComponent<MeshRenderer>().Material = new Material("particles");
        });
        return obj.GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void TheWorldListsItsEnabledSystemsWithoutASearchAndEachKeepsItsPlaceInCreationOrder()
    {
        using var world = new World();
        ParticleSystem first = Burst(world, p => p.DestroyWhenDone = false);
        GameObject hidden = world.CreateObject("Hidden");
        hidden.SetActive(false);
        ParticleSystem second = Burst(world, p => p.DestroyWhenDone = false);
        // Under an inactive parent the second system counts as not enabled, so it is missing from
        // the list below although its own flag was never touched.
        second.Transform.SetParent(hidden.Transform, worldPositionStays: true);
        ParticleSystem third = Burst(world, p => p.DestroyWhenDone = false);

        Assert.Equal([first, third], ParticleSystem.EnabledIn(world));

        // The order decides the expected list: first leaves it, second joins behind third when its
        // parent wakes, and first comes back last.
        first.Enabled = false;
        hidden.SetActive(true);
        first.Enabled = true;

        // Enabled again, a system goes to the end of the list; its creation place stays.
        Assert.Equal([third, second, first], ParticleSystem.EnabledIn(world));
        Assert.True(first.CreationOrder < second.CreationOrder && second.CreationOrder < third.CreationOrder);
        Assert.Equal([first, second, third], world.FindObjectsOfType<ParticleSystem>());
    }

    [Fact]
    public void ABurstFillsTheMeshWithOneQuadPerParticleAndDestroysItselfWhenDone()
    {
        var world = new World();
        ParticleSystem ps = Burst(world, p =>
        {
            p.BurstCount = 10;
            p.Lifetime = 0.5f;
            p.LifetimeJitter = 0f;
        });
        GameObject obj = ps.GameObject;
        world.Step(1f / 60f);
        Assert.Equal(10, ps.AliveCount);
        // A quad is four corners and two triangles of three indices, so 10 particles give 40
        // vertices and 60 indices.
        Assert.Equal(40, obj.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.Equal(60, obj.GetComponent<MeshFilter>()!.SharedMesh!.IndexCount);

        // 40 steps are about 0.67 seconds, past the lifetime of 0.5 that all the particles share
        // without jitter.
        HeadlessRunner.Run(world, 40, 1f / 60f);
        Assert.Equal(0, ps.AliveCount);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void GravityPullsDropsDownAndTheSystemNeverHoldsMoreThanItsMaximum()
    {
        var world = new World();
        ParticleSystem ps = Burst(world, p =>
        {
            p.BurstCount = 50;
            p.MaxParticles = 20;
            p.Spread = 0f;
            p.StartSpeed = 4f;
            p.SpeedJitter = 0f;
            p.Gravity = new Vector3(0, -20f, 0);
            p.Drag = 0f;
            p.Lifetime = 2f;
            p.DestroyWhenDone = false;
        });
        world.Step(1f / 60f);
        Assert.Equal(20, ps.AliveCount);
        // With no drag the speed after half a second is near 4 − 20 · 0.5 = −6, and the lifetime
        // of 2 seconds keeps the drops alive to be looked at.
        HeadlessRunner.Run(world, 30, 1f / 60f);
        // Launched straight up at 4 u/s against 20 u/s²: after half a second every drop falls again.
        foreach (Particle p in ps.Particles)
        {
            Assert.True(p.Velocity.Y < 0f);
            Assert.Equal(0f, p.Position.X, 4);
        }
    }
}
