using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Which shader passes one renderer-drawing command draws, in which order, and with which
/// override material. Holds up to <see cref="MaxShaderPasses"/> tags inline, so building one per
/// frame allocates nothing.
/// </summary>
public struct DrawingSettings
{
    /// <summary>How many shader pass tags one drawing can carry.</summary>
    public const int MaxShaderPasses = 16;

    private TagBuffer _tags;
    private int _tagCount;

    /// <summary>Drawing of the passes tagged <paramref name="firstTag"/>, sorted as given.</summary>
    public DrawingSettings(ShaderTagId firstTag, SortingSettings sortingSettings)
    {
        SortingSettings = sortingSettings;
        SetShaderPassName(0, firstTag);
    }

    /// <summary>The order of the drawn renderers.</summary>
    public SortingSettings SortingSettings { get; set; }

    /// <summary>Drawn in place of every renderer's own material; null keeps the renderers' materials.</summary>
    public Material? OverrideMaterial { get; set; }

    /// <summary>The override material's pass used for every renderer.</summary>
    public int OverrideMaterialPassIndex { get; set; }

    /// <summary>Number of tags set.</summary>
    public readonly int ShaderPassCount => _tagCount;

    /// <summary>Sets the tag at an index (0..15); indices past the count grow it.</summary>
    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, MaxShaderPasses);
        _tags[index] = tag;
        _tagCount = Math.Max(_tagCount, index + 1);
    }

    /// <summary>The tag at an index.</summary>
    public readonly ShaderTagId GetShaderPassName(int index) => index < _tagCount ? _tags[index] : default;

    /// <summary>The tags set, in order.</summary>
    [UnscopedRef]
    public ReadOnlySpan<ShaderTagId> ShaderPassNames => ((ReadOnlySpan<ShaderTagId>)_tags)[.._tagCount];

    [InlineArray(MaxShaderPasses)]
    private struct TagBuffer
    {
        private ShaderTagId _element0;
    }
}
