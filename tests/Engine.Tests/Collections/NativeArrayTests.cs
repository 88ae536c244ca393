/*
 * Pins down the ownership rules of NativeArray, whose storage lies outside the garbage collector
 * and must be released by hand. Handles are structs: assigning one copies the handle but not the
 * elements, so the tests release through one handle and look through another. Tests of use after
 * release and of index checks carry the debug-build attributes, while the rest are plain facts.
 * The class joins a collection that does not run in parallel because it compares a live-buffer
 * count shared by the whole process.
 */
using Gloop.Engine.Collections;

namespace Gloop.Tests.Collections;

[Collection(nameof(NativeMemoryCountCollection))]
public class NativeArrayTests
{
    [Fact]
    public void ANewArrayIsZeroFilledAndCopiesShareItsStorage()
    {
        // Compared relative to this starting value, since the count need not be zero when the test
        // begins.
        long live = NativeMemoryTracker.LiveCount;
        var a = new NativeArray<int>(100, Allocator.Persistent);
        Assert.Equal(live + 1, NativeMemoryTracker.LiveCount);
        Assert.All(a.ToArray(), v => Assert.Equal(0, v));
        NativeArray<int> copy = a;
        copy[42] = 7;
        Assert.Equal(7, a[42]);
        a.Dispose();
        Assert.Equal(live, NativeMemoryTracker.LiveCount);
        // Dispose also clears the handle it is called on, which is why the owner can dispose again
        // harmlessly.
        Assert.False(a.IsCreated);
    }

    [DebugBuildFact]
    public void UseThroughACopyAfterTheOwnerReleasedItThrows()
    {
        var owner = new NativeArray<float>(8, Allocator.TempJob);
        NativeArray<float> copy = owner;
        owner.Dispose();
        Assert.False(copy.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => copy[0]);
        Assert.Throws<ObjectDisposedException>(() => copy[1] = 2f);
        Assert.Throws<ObjectDisposedException>(() => copy.AsSpan());
        // Unlike the owner, a copy still holds its old reference, so releasing through it counts
        // as a second release and throws.
        Assert.Throws<ObjectDisposedException>(() => copy.Dispose());
    }

    [DebugBuildFact]
    public void AReleasedSlotReusedByANewArrayStillReadsAsReleasedThroughOldCopies()
    {
        var first = new NativeArray<byte>(4, Allocator.Temp);
        NativeArray<byte> stale = first;
        first.Dispose();
        // Same size and allocator as the array just freed, so it may land in the same place. The
        // stale handle must not come alive again because its old slot is in use.
        var second = new NativeArray<byte>(4, Allocator.Temp);
        Assert.False(stale.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => stale[0]);
        second.Dispose();
    }

    [DebugBuildTheory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MinValue)]
    public void IndicesOutsideTheArrayThrowInDebugBuilds(int index)
    {
        var a = new NativeArray<int>(5, Allocator.Temp);
        try
        {
            // Index 5 is the first one past the end; the negative values must be refused as well
            // and not wrap into a valid offset.
            Assert.Throws<IndexOutOfRangeException>(() => a[index]);
        }
        finally
        {
            // Released even when the assertion fails, so a failing case does not leave its buffer
            // behind.
            a.Dispose();
        }
    }

    [Fact]
    public void DisposingADefaultHandleDoesNothingAndTheOwnerMayDisposeTwice()
    {
        var none = default(NativeArray<int>);
        none.Dispose();
        var a = new NativeArray<int>(3, Allocator.Persistent);
        a.Dispose();
        a.Dispose();
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(-1, Allocator.Temp));
        Assert.Throws<ArgumentException>(() => new NativeArray<int>(1, Allocator.None));
    }

    [Fact]
    public void CopyFromAndToMoveWholeBuffers()
    {
        var a = new NativeArray<int>([1, 2, 3], Allocator.Temp);
        Span<int> out3 = stackalloc int[3];
        a.CopyTo(out3);
        Assert.Equal([1, 2, 3], out3.ToArray());
        a.CopyFrom([4, 5, 6]);
        Assert.Equal(6, a[2]);
        // The lengths must match exactly: one value is not copied into an array of three.
        Assert.Throws<ArgumentException>(() => a.CopyFrom([1]));
        a.Dispose();
    }

    [Fact]
    public void ASubArrayViewSharesStorageButCannotReleaseIt()
    {
        var a = new NativeArray<int>([1, 2, 3, 4], Allocator.Temp);
        // Starts at index 1 with length 2, so view[0] is a[1] and view[1] is a[2].
        NativeArray<int> view = a.GetSubArray(1, 2);
        Assert.Equal(2, view.Length);
        view[0] = 20;
        Assert.Equal(20, a[1]);
        Assert.Throws<InvalidOperationException>(() => view.Dispose());
        // Start 3 plus length 2 ends at 5, past the four elements.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetSubArray(3, 2));
        a.Dispose();
    }

    [DebugBuildFact]
    public void ASubArrayViewKeepsItsOwnRangeAndSharesTheOwnersReleaseState()
    {
        var a = new NativeArray<int>([1, 2, 3, 4], Allocator.Temp);
        NativeArray<int> view = a.GetSubArray(1, 2);
        // Index 2 of the view would be a[3], which exists in the owner, but the check uses the
        // view's own length.
        Assert.Throws<IndexOutOfRangeException>(() => view[2]);
        a.Dispose();
        Assert.Throws<ObjectDisposedException>(() => view[0]);
    }
}
