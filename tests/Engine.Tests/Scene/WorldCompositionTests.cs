/*
 * Checks what a World is assembled from: its frame phases, its systems, its default or supplied
 * services, and the values tied to it through WorldLocal. Most tests only construct a world and
 * inspect it; the phase test steps it once with PhaseLog observing. WorldLocal depends on which
 * world is current on the thread, and both constructing and stepping a world make it current.
 */
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Settings;

namespace Gloop.Tests.Scene;

public class WorldCompositionTests
{
    private sealed class PhaseLog : IFrameObserver
    {
        public readonly List<FramePhase> Phases = [];

        public void PhaseDone(World world, FramePhase phase) => Phases.Add(phase);
    }

    [Fact]
    public void AFrameRunsEveryPhaseOnceInTheDocumentedOrder()
    {
        var log = new PhaseLog();
        using var world = new World(new WorldOptions { Observer = log });
        world.Step(1f / 60f);
        // GetValues returns the members in order of their numeric value, so a new phase must be
        // numbered where it runs in the frame, and it must be reported exactly once.
        Assert.Equal(Enum.GetValues<FramePhase>(), log.Phases);
    }

    [Fact]
    public void SystemsAndServicesExistFromTheStartAndHeadlessWorldsGetRecorders()
    {
        using var world = new World();
        Assert.NotNull(world.Jobs);
        Assert.NotNull(world.Physics);
        Assert.NotNull(world.Navigation);
        Assert.NotNull(world.Rendering);
        Assert.IsType<RecordingAudioOutput>(world.Services.Audio);
        Assert.IsType<RecordingHaptics>(world.Services.Haptics);
        Assert.IsType<CameraShaker>(world.Services.CameraShake);
        Assert.IsType<MemorySettingsStore>(world.Services.Settings);
        // Services are looked up by type: nothing is registered for string until Set is called,
        // and until then Get gives null.
        Assert.Null(world.Services.Get<string>());
        world.Services.Set("publisher");
        Assert.Equal("publisher", world.Services.Get<string>());
    }

    [Fact]
    public void GivenServicesAreTheOnesTheWorldUses()
    {
        var settings = new MemorySettingsStore();
        var haptics = new RecordingHaptics();
        using var world = new World(new WorldOptions { Settings = settings, Haptics = haptics, Seed = 7 });
        Assert.Same(settings, world.Services.Settings);
        Assert.Same(haptics, world.Services.Haptics);
        Assert.Equal(7UL, world.Services.Random.Seed);
    }

    [Fact]
    public void AWorldLocalValueBelongsToTheCurrentWorldOfTheThread()
    {
        // The factory runs separately for each world, so every world begins with its own empty
        // list.
        var slot = new WorldLocal<List<int>>(static () => []);
        var a = new World();
        slot.Value.Add(1);
        var b = new World();
        Assert.Empty(slot.Value); // b is current now: it starts clean
        slot.Value.Add(2);
        // Stepping makes a current again, and it remains so after Step returns; its list still
        // holds just the 1.
        a.Step(0.01f);
        Assert.Equal([1], slot.Value);
        b.Step(0.01f);
        Assert.Equal([2], slot.Value);

        List<int>? seenElsewhere = null;
        var other = new Thread(() =>
        {
            // A world created on another thread is current there and gets a fresh list, not the
            // one b filled on this thread.
            using var c = new World();
            seenElsewhere = slot.Value;
        });
        other.Start();
        // Wait for the thread to end before reading what it stored.
        other.Join();
        Assert.Empty(seenElsewhere!);
        a.Dispose();
        b.Dispose();
    }
}
