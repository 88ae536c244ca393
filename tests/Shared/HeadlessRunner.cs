using Gloop.Engine;

namespace Gloop.Tests;

/// <summary>Steps a world without any window by a fixed frame time.</summary>
internal static class HeadlessRunner
{
    /// <summary>Runs <paramref name="frames"/> frames of a fixed <paramref name="dt"/>, calling <paramref name="afterFrame"/> after each.</summary>
    public static void Run(World world, int frames, float dt = 1f / 60f, Action<World>? afterFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
            afterFrame?.Invoke(world);
        }
    }
}
