using System.Numerics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class SteadyLevelFrameTests
{
    [Fact]
    public void AFrameOfPlayWithSixtyBlobsAllocatesNothing()
    {
        // The largest shipped level: the player gathers a tail of blobs, then circles with it
        // while the free ones drift, agents chase and contacts between followers come and go.
        LevelDefinition finale = LevelCatalog.Load(LevelCatalog.DefaultDirectory).Levels.Single(l => l.Blobs.Count >= 60);
        using var kit = new LevelKit(finale, surface: false, sequence: [MetaballColor.Blue, MetaballColor.Red, MetaballColor.Yellow]);
        foreach (Blob b in kit.Spawner.BlueBlobs.Take(8).ToList())
        {
            Assert.True(kit.Touch(b));
        }
        Vector3 center = kit.Player.Transform.Position;
        int frame = 0;
        void Circle(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                float a = frame * 0.02f;
                kit.Ui.Joystick!.Override = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.6f;
                kit.Step();
            }
        }
        int hurts = 0;
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        // Routines, paths and contact buffers reach their size; the circling chain sweeps up the
        // blue blob it passes over on its second lap (a take plays effects and starts routines).
        Circle(480);
        Vector3 from = kit.Player.Transform.Position;
        int carried = kit.Player.Blobs.Count;
        double gameTime = kit.World.Clock.Time;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Circle(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The measured frames were play: game time ran, the player moved with its tail, no hurt
        // and no fail froze the level (a frozen level allocates nothing either).
        Assert.Equal(240 * LevelKit.Dt, kit.World.Clock.Time - gameTime, 3);
        Assert.True(Vector3.Distance(from, kit.Player.Transform.Position) > 1f, $"the player stood at {from}");
        Assert.Equal(0, hurts);
        Assert.Equal(carried, kit.Player.Blobs.Count); // and no take
        Assert.True(kit.Player.Blobs.Count >= 8, $"{kit.Player.Blobs.Count} blobs follow the player");
        Assert.Equal(FlowState.Playing, kit.World.FindObjectOfType<GameFlow>()!.State);
    }
}
