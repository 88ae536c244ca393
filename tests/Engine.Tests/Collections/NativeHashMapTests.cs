/*
 * Covers adding, looking up, clearing, growing and releasing a NativeHashMap, mostly with vector
 * keys as used for joining equal positions. Like the native array, a map is a struct handle on
 * storage that must be disposed, and copies of the handle see the same entries. The class shares
 * the non-parallel collection because one test compares the process-wide count of live buffers.
 */
using System.Numerics;
using Gloop.Engine.Collections;

namespace Gloop.Tests.Collections;

[Collection(nameof(NativeMemoryCountCollection))]
public class NativeHashMapTests
{
    [Fact]
    public void KeysAddOnceAndReadBack()
    {
        var map = new NativeHashMap<Vector3, ushort>(16, Allocator.Persistent);
        Assert.True(map.TryAdd(new Vector3(0.1f, 0.2f, 0.3f), 5));
        // A second add of the same key returns false and keeps the first value, which is why 5 and
        // not 6 is read back.
        Assert.False(map.TryAdd(new Vector3(0.1f, 0.2f, 0.3f), 6));
        Assert.True(map.TryGetValue(new Vector3(0.1f, 0.2f, 0.3f), out ushort v));
        Assert.Equal(5, v);
        Assert.True(map.ContainsKey(new Vector3(0.1f, 0.2f, 0.3f)));
        // Keys match exactly, without tolerance: 0.30001 is a different key from 0.3.
        Assert.False(map.ContainsKey(new Vector3(0.1f, 0.2f, 0.30001f)));
        Assert.Equal(1, map.Count);
        map.Dispose();
    }

    [Fact]
    public void PlusAndMinusZeroAreOneKey()
    {
        var map = new NativeHashMap<Vector3, ushort>(4, Allocator.Temp);
        map.TryAdd(new Vector3(0f, 1f, 0f), 1);
        // 0 and -0 compare equal but have different bits, so a hash taken over the raw bits would
        // miss this entry.
        Assert.True(map.TryGetValue(new Vector3(-0f, 1f, -0f), out ushort v));
        Assert.Equal(1, v);
        map.Dispose();
    }

    [Fact]
    public void ClearEmptiesTheMapAndKeepsItsCapacity()
    {
        var map = new NativeHashMap<Vector3, ushort>(1000, Allocator.Persistent);
        for (int round = 0; round < 3; round++)
        {
            // Fills the map exactly to its capacity each round. If Clear left entries behind, the
            // later rounds would need more room and the capacity check at the end would fail.
            for (int i = 0; i < 1000; i++)
            {
                Assert.True(map.TryAdd(new Vector3(i * 0.001f, round, -i), (ushort)i));
            }
            Assert.Equal(1000, map.Count);
            map.Clear();
            Assert.Equal(0, map.Count);
            Assert.False(map.ContainsKey(new Vector3(0f, round, 0f)));
        }
        Assert.Equal(1000, map.Capacity);
        map.Dispose();
    }

    [Fact]
    public void AddingPastTheCapacityGrowsAndKeepsEveryEntry()
    {
        var map = new NativeHashMap<int, int>(4, Allocator.Persistent);
        // Entries are added through this copy and read through the original, so growth must be
        // visible to handles made before it.
        NativeHashMap<int, int> copy = map;
        for (int i = 0; i < 100; i++)
        {
            // False means that the key was absent and has now been added.
            Assert.False(copy.TryGetValueOrAdd(i * 7919, i, out _));
        }
        Assert.True(map.Capacity >= 100);
        for (int i = 0; i < 100; i++)
        {
            Assert.True(map.TryGetValue(i * 7919, out int v));
            Assert.Equal(i, v);
        }
        // 7919 is the key from i = 1, so the stored 1 comes back and the offered 55 is ignored.
        Assert.True(map.TryGetValueOrAdd(7919, 55, out int existing));
        Assert.Equal(1, existing);
        map.Dispose();
    }

    [DebugBuildFact]
    public void ReleasingTheMapIsSeenByCopiesAndCounted()
    {
        long live = NativeMemoryTracker.LiveCount;
        var map = new NativeHashMap<Vector3, ushort>(8, Allocator.Persistent);
        NativeHashMap<Vector3, ushort> copy = map;
        Assert.Equal(live + 1, NativeMemoryTracker.LiveCount);
        map.Dispose();
        Assert.Equal(live, NativeMemoryTracker.LiveCount);
        Assert.Throws<ObjectDisposedException>(() => copy.ContainsKey(Vector3.One));
        Assert.Throws<ObjectDisposedException>(() => copy.Dispose());
    }
}
