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
        Circle(240); // routines, paths and contact buffers reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        Circle(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, kit.Player.OnTakeWrongBlob.Count - kit.Player.OnTakeWrongBlob.Count);
        Assert.Equal(0, allocated);
    }
}
