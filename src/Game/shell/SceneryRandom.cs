using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;

namespace Gloop.Shell;

/// <summary>
/// Random streams for looks (blinks, prop wobbles, lamp flicker), each derived from the world's
/// seed, a salt naming its use and where its object stands. They are as repeatable as the game's
/// own draws for a seed, but never take numbers from <c>World.Services.Random</c>, so adding or
/// moving scenery does not change the colour rotation or the blobs' drift of a replay.
/// </summary>
internal static class SceneryRandom
{
    /// <summary>A stream for a component, salted by its use.</summary>
    public static GameRandom For(Component component, uint salt)
    {
        Vector3 p = component.Transform.Position;
        ulong place = (ulong)(uint)MathF.Round(p.X * 64f) * 0x9E3779B1UL ^ (ulong)(uint)MathF.Round(p.Y * 64f) * 0x85EBCA77UL ^ (ulong)(uint)MathF.Round(p.Z * 64f) * 0xC2B2AE3DUL;
        return new GameRandom(component.World.Services.Random.Seed * 0x9E3779B97F4A7C15UL ^ ((ulong)salt << 32) ^ place);
    }
}
