using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Named shader values keyed by property id. Setting a property that exists overwrites it in
/// place, so a material updated every frame allocates nothing. Main thread only.
/// </summary>
public sealed class ShaderPropertySheet
{
    private readonly List<int> _ids = [];
    private readonly List<ShaderValue> _values = [];

    /// <summary>Number of properties set.</summary>
    public int Count => _ids.Count;

    /// <summary>The property ids, in the order they were first set.</summary>
    public ReadOnlySpan<int> Ids => CollectionsMarshal.AsSpan(_ids);

    /// <summary>The values, parallel to <see cref="Ids"/>.</summary>
    public ReadOnlySpan<ShaderValue> Values => CollectionsMarshal.AsSpan(_values);

    /// <summary>Sets or overwrites a value.</summary>
    public void Set(int id, ShaderValue value)
    {
        int i = _ids.IndexOf(id);
        if (i < 0)
        {
            _ids.Add(id);
            _values.Add(value);
        }
        else
        {
            _values[i] = value;
        }
    }

    /// <summary>Finds a value.</summary>
    public bool TryGet(int id, out ShaderValue value)
    {
        int i = _ids.IndexOf(id);
        value = i < 0 ? default : _values[i];
        return i >= 0;
    }

    /// <summary>Whether a value of the id is set.</summary>
    public bool Contains(int id) => _ids.Contains(id);

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        _ids.Clear();
        _values.Clear();
    }

    /// <summary>Copies every value of another sheet over this one.</summary>
    public void CopyFrom(ShaderPropertySheet other)
    {
        for (int i = 0; i < other._ids.Count; i++)
        {
            Set(other._ids[i], other._values[i]);
        }
    }

    /// <summary>Reads a float (or integer) value, or the fallback.</summary>
    public float GetFloat(int id, float fallback) => TryGet(id, out ShaderValue v) && v.Kind is ShaderPropertyKind.Float or ShaderPropertyKind.Int ? v.Float : fallback;

    /// <summary>Reads a vector value, or the fallback.</summary>
    public Vector4 GetVector(int id, Vector4 fallback) => TryGet(id, out ShaderValue v) && v.Kind == ShaderPropertyKind.Vector ? v.Vector : fallback;
}
