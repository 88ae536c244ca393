using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Collections;

/// <summary>
/// A fixed-length buffer of unmanaged elements in native memory, zero-filled at allocation.
/// The struct is a handle: copies (for example inside job records) share the same storage, and
/// only the owner releases it with <see cref="Dispose"/>. In debug builds every access checks
/// the index and that the storage has not been released (through any copy) and throws
/// <see cref="ObjectDisposedException"/> instead of touching freed memory.
/// </summary>
[DebuggerDisplay("Length = {Length}, Allocator = {Allocator}")]
public unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    private T* _buffer;
    private int _length;
    private int _slot;
    private int _version;
    private Allocator _allocator;
    private bool _isView;

    /// <summary>Allocates <paramref name="length"/> zeroed elements that live as the allocator kind says.</summary>
    public NativeArray(int length, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (allocator == Allocator.None)
        {
            throw new ArgumentException("A native array needs an allocator kind other than None.", nameof(allocator));
        }
        long bytes = (long)length * sizeof(T);
        _buffer = (T*)Allocate(bytes);
        NativeMemory.Clear(_buffer, (nuint)bytes);
        _length = length;
        _allocator = allocator;
        _slot = NativeSafetyTable.Acquire(out _version);
        NativeMemoryTracker.OnAllocated(bytes);
    }

    /// <summary>Allocates a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source, Allocator allocator) : this(source.Length, allocator)
    {
        source.CopyTo(new Span<T>(_buffer, _length));
    }

    /// <summary>Number of elements.</summary>
    public readonly int Length => _length;

    /// <summary>Whether this handle was given storage (it may have been released since, through a copy).</summary>
    public readonly bool IsCreated => _buffer != null;

    /// <summary>Whether the storage exists and has not been released through any copy.</summary>
    public readonly bool IsAlive => _buffer != null && NativeSafetyTable.IsAlive(_slot, _version);

    /// <summary>The lifetime kind given at allocation.</summary>
    public readonly Allocator Allocator => _allocator;

    /// <summary>Element <paramref name="index"/>; range and release are checked in debug builds only.</summary>
    public readonly T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            CheckIndex(index);
            return _buffer[index];
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            CheckIndex(index);
            _buffer[index] = value;
        }
    }

    /// <summary>A reference to element <paramref name="index"/> for in-place updates.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly ref T ElementAt(int index)
    {
        CheckIndex(index);
        return ref _buffer[index];
    }

    /// <summary>The whole buffer as a span (checked once, then unchecked by the span itself).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Span<T> AsSpan()
    {
        CheckAlive();
        return new Span<T>(_buffer, _length);
    }

    /// <summary>The whole buffer as a read-only span.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly ReadOnlySpan<T> AsReadOnlySpan()
    {
        CheckAlive();
        return new ReadOnlySpan<T>(_buffer, _length);
    }

    /// <summary>The raw element pointer, for hot loops that manage their own bounds.</summary>
    public readonly T* GetUnsafePtr()
    {
        CheckAlive();
        return _buffer;
    }

    /// <summary>Copies <paramref name="source"/> (of exactly <see cref="Length"/> elements) in.</summary>
    public readonly void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != _length)
        {
            throw new ArgumentException($"Source holds {source.Length} elements, the native array {_length}.", nameof(source));
        }
        source.CopyTo(AsSpan());
    }

    /// <summary>Copies every element out into <paramref name="destination"/>.</summary>
    public readonly void CopyTo(Span<T> destination) => AsReadOnlySpan().CopyTo(destination);

    /// <summary>
    /// A view of <paramref name="length"/> elements from <paramref name="start"/> that shares this
    /// storage and its release state. Only the original handle may be disposed.
    /// </summary>
    public readonly NativeArray<T> GetSubArray(int start, int length)
    {
        if (start < 0 || length < 0 || (long)start + length > _length)
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"A view of {length} elements from {start} does not fit in {_length}.");
        }
        CheckAlive();
        NativeArray<T> view = this;
        view._buffer = _buffer + start;
        view._length = length;
        view._isView = true;
        return view;
    }

    /// <summary>Copies the elements into a new managed array (tools and tests, not frame loops).</summary>
    public readonly T[] ToArray() => AsReadOnlySpan().ToArray();

    /// <summary>
    /// Releases the storage. Only the owner calls this, once; this handle becomes empty and
    /// every other copy reads as released. Releasing storage that a copy already released
    /// throws <see cref="ObjectDisposedException"/>; disposing an empty handle does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_buffer == null)
        {
            return;
        }
        if (_isView)
        {
            throw new InvalidOperationException("A view made by GetSubArray cannot release the storage it shares.");
        }
        if (!NativeSafetyTable.Release(_slot, _version))
        {
            throw new ObjectDisposedException(nameof(NativeArray<>), "The native array was already released through a copy.");
        }
        Free(_buffer, (long)_length * sizeof(T));
        NativeMemoryTracker.OnReleased((long)_length * sizeof(T));
        this = default;
    }

    // Large buffers start half a page into a page-aligned block. The C allocator hands out big
    // blocks a few bytes past a page boundary, and so does the managed heap for big arrays; a
    // copy between two buffers at nearly the same offset within a page runs many times slower
    // (loads falsely wait on the stores 4 KiB apart), which hit the mesh upload every frame.
    private const long StaggerFrom = 16 * 1024;
    private const int Stagger = 2048;

    private static void* Allocate(long bytes)
    {
        if (bytes < StaggerFrom)
        {
            return NativeMemory.AlignedAlloc((nuint)Math.Max(bytes, 1), 64);
        }
        return (byte*)NativeMemory.AlignedAlloc((nuint)(bytes + Stagger), 4096) + Stagger;
    }

    private static void Free(void* buffer, long bytes)
    {
        NativeMemory.AlignedFree(bytes < StaggerFrom ? buffer : (byte*)buffer - Stagger);
    }

    [Conditional("DEBUG")]
    private readonly void CheckIndex(int index)
    {
        CheckAlive();
        if ((uint)index >= (uint)_length)
        {
            throw new IndexOutOfRangeException($"Index {index} is outside the native array of length {_length}.");
        }
    }

    [Conditional("DEBUG")]
    private readonly void CheckAlive()
    {
        if (_buffer == null || !NativeSafetyTable.IsAlive(_slot, _version))
        {
            throw new ObjectDisposedException(nameof(NativeArray<>), "The native array has been released or was never allocated.");
        }
    }
}
