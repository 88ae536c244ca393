/*
 * Checks how particle systems emit, age and draw, and how a ParticleBatch gathers them into one
 * sorted mesh. The System and Batch helpers create the objects; the burst appears during the first
 * World.Step, so a test may still change settings between creation and that step. While a batch is
 * enabled it takes over drawing from the systems, and once it is disabled they draw themselves
 * again. The last test measures memory allocated over repeated bursts.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Effects;

public class ParticleBatchTests
{
    private const float Dt = 1f / 60f;

    private static ParticleSystem System(World world, string name, Vector3 at, bool worldSpace, int count = 8)
    {
        GameObject obj = world.CreateObject(name, go =>
        {
            go.Transform.Position = at;
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.BurstCount = count;
            ps.Lifetime = 2f;
            // With no jitter, all particles live the full 2 s, so none dies during the few steps
            // the tests take and the counts stay exact.
            ps.LifetimeJitter = 0f;
            ps.WorldSpace = worldSpace;
            // Keeps the object after its burst has ended, so that it can be inspected or played
            // again.
            ps.DestroyWhenDone = false;
            go.AddComponent<MeshRenderer>().Material = new Material("particles");
        });
        return obj.GetComponent<ParticleSystem>()!;
    }

    private static ParticleBatch Batch(World world)
    {
        // The renderer is added while the object is being created, so it is already there when the
        // batch component follows.
        GameObject obj = world.CreateObject("Particles", go => go.AddComponent<MeshRenderer>().Material = new Material("particles"));
        return obj.AddComponent<ParticleBatch>();
    }

    [Fact]
    public void EveryParticleOfTheFrameGoesIntoTheBatchsOneMeshFarthestFirstAndTheSystemsDrawNothing()
    {
        var world = new World();
        GameObject cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f); // looking along +z
        cam.AddComponent<Camera>();
        ParticleBatch batch = Batch(world);
        // Created before the far one, so drawing in creation order would give the wrong result and
        // the sorting is really tested.
        ParticleSystem near = System(world, "Near", new Vector3(0f, 0f, 0f), worldSpace: true, count: 5);
        ParticleSystem far = System(world, "Far", new Vector3(0f, 0f, 6f), worldSpace: false, count: 7);
        world.Step(Dt);
        Assert.Equal(12, batch.Count);
        Assert.Equal(2, batch.SystemsDrawn);
        MeshFilter filter = batch.GetComponent<MeshFilter>()!;
        // Each particle is a quad of 4 vertices and 6 indices: 12 × 4 = 48 and 12 × 6 = 72.
        Assert.Equal(48, filter.SharedMesh!.VertexCount);
        Assert.Equal(72, filter.SharedMesh.IndexCount);
        // Back to front along the camera's view: depths never grow along the vertex order.
        ReadOnlySpan<Vector3> positions = batch.Positions;
        // Moves one quad at a time and compares first corners; the camera looks along +z, so z
        // serves as depth. The small allowance absorbs rounding.
        for (int i = 4; i < positions.Length; i += 4)
        {
            Assert.True(positions[i].Z <= positions[i - 4].Z + 1e-5f);
        }
        Assert.True(positions[0].Z > 4f); // the far system's particles, in world space, come first
        foreach (ParticleSystem ps in (ReadOnlySpan<ParticleSystem>)[near, far])
        {
            Assert.True(ps.IsBatched);
            Assert.False(ps.GetComponent<MeshRenderer>()!.Enabled);
            // The system's own mesh is emptied as well as its renderer switched off, so its
            // particles are not drawn twice.
            Assert.Equal(0, ps.GetComponent<MeshFilter>()!.SharedMesh!.IndexCount);
        }

        // Without the batch the systems draw themselves again.
        batch.Enabled = false;
        // Drawing passes back to the systems during a step, not at the moment the batch is
        // disabled.
        world.Step(Dt);
        Assert.False(near.IsBatched);
        Assert.True(near.GetComponent<MeshRenderer>()!.Enabled);
        // The near system's 5 particles at 4 vertices each.
        Assert.Equal(20, near.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void AWorldSpaceBurstStaysWhereItWasThrownWhileAnObjectSpaceBurstFollowsItsEmitter()
    {
        var world = new World();
        ParticleBatch batch = Batch(world);
        ParticleSystem stays = System(world, "Stays", Vector3.Zero, worldSpace: true);
        ParticleSystem follows = System(world, "Follows", Vector3.Zero, worldSpace: false);
        foreach (ParticleSystem ps in (ReadOnlySpan<ParticleSystem>)[stays, follows])
        {
            // Without speed the particles stay where they were born, so any later shift comes from
            // the emitter alone.
            ps.StartSpeed = 0f;
            ps.SpeedJitter = 0f;
            ps.EmitRadius = 0.5f;
        }
        // Emits both bursts at the origin; the emitters move only afterwards.
        world.Step(Dt);
        stays.Transform.Position = new Vector3(10f, 0f, 0f);
        follows.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(Dt);
        foreach (Particle p in stays.Particles)
        {
            Assert.Equal(0.5f, stays.WorldPosition(p).Length(), 4); // born on the skin of radius 0.5, not moved
        }
        foreach (Particle p in follows.Particles)
        {
            // These positions are stored relative to the emitter, so they are still 0.5 from its
            // new place.
            Assert.Equal(0.5f, Vector3.Distance(follows.WorldPosition(p), new Vector3(10f, 0f, 0f)), 4);
        }
        Assert.Equal(16, batch.Count);
    }

    [Fact]
    public void SizeEasesFromStartToEndColourFadesAndEachParticleDrawsItsOwnShade()
    {
        var world = new World();
        ParticleSystem ps = System(world, "Puff", Vector3.Zero, worldSpace: true, count: 20);
        ps.StartSize = 0.4f;
        ps.EndSize = 0.1f;
        ps.SizeJitter = 0.3f;
        ps.ShadeJitter = 0.2f;
        ps.StartColor = new Vector4(1f, 0.5f, 0f, 1f);
        ps.EndColor = new Vector4(1f, 0.5f, 0f, 0f);
        ps.FadeIn = 0.1f;
        world.Step(Dt);
        var sizes = new HashSet<float>();
        foreach (Particle p in ps.Particles)
        {
            // Copies with a changed age let one particle be sampled at birth, half life and end
            // without stepping the world.
            Particle born = p with { Age = 0f }, half = p with { Age = p.Lifetime * 0.5f }, old = p with { Age = p.Lifetime };
            Assert.Equal(0.4f * p.SizeScale, ps.Appearance(born).Size, 5);
            Assert.Equal(0.1f * p.SizeScale, ps.Appearance(old).Size, 5);
            // For a scale of 1 the bound is 0.4 - 0.75 × 0.3 = 0.175; a straight line from 0.4 to
            // 0.1 would give 0.25 and fail.
            Assert.True(ps.Appearance(half).Size < 0.4f * p.SizeScale - 0.75f * 0.3f * p.SizeScale + 1e-4f); // eased: three quarters of the way at half life
            // The fade-in starts from nothing, so alpha is 0 at birth although the start colour is
            // opaque.
            Assert.Equal(0f, ps.Appearance(born).Color.W);
            // The fade-in is over by now, leaving the midpoint between alpha 1 and 0.
            Assert.Equal(0.5f, ps.Appearance(half).Color.W, 4);
            Assert.InRange(p.SizeScale, 0.7f, 1.3f);
            sizes.Add(p.SizeScale);
        }
        // Shows that the jitter is drawn per particle: a single scale for the burst would leave
        // one entry in the set.
        Assert.True(sizes.Count > 10);
    }

    [Fact]
    public void SteadyFramesOfManyBurstsAllocateNothing()
    {
        var world = new World();
        world.CreateObject("Camera").AddComponent<Camera>();
        Batch(world);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 6; i++)
        {
            ParticleSystem ps = System(world, $"Burst {i}", new Vector3(i, 0f, 0f), worldSpace: i % 2 == 0, count: 30);
            ps.MaxParticles = 30;
            // 0.4 s is 24 frames, longer than the 20 between bursts, so each replay meets
            // particles that are still alive.
            ps.Lifetime = 0.4f;
            systems.Add(ps);
        }
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                if (f % 20 == 0)
                {
                    foreach (ParticleSystem ps in systems)
                    {
                        ps.Play();
                    }
                }
                world.Step(Dt);
            }
        }
        // Warm-up: buffers reach their size and code is compiled here. 120 is a multiple of 20, so
        // the measured run repeats the same burst pattern.
        Frames(120);
        // Counts allocations of this thread only, so tests running alongside do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
