using System.Runtime.InteropServices;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Recorded commands with the draw items and immediate vertices they refer to. Storage is kept
/// when cleared, so a steady frame records without allocating. Main thread only.
/// </summary>
public sealed class RenderCommandList
{
    private readonly List<RenderCommand> _commands = [];
    private readonly List<DrawItem> _drawItems = [];
    private readonly List<ImmediateVertex> _vertices = [];

    /// <summary>The commands in recording order.</summary>
    public ReadOnlySpan<RenderCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    /// <summary>The draw items that DrawRenderers commands index.</summary>
    public ReadOnlySpan<DrawItem> DrawItems => CollectionsMarshal.AsSpan(_drawItems);

    /// <summary>The vertices that DrawImmediate commands index.</summary>
    public ReadOnlySpan<ImmediateVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>Number of commands.</summary>
    public int Count => _commands.Count;

    internal List<DrawItem> DrawItemList => _drawItems;

    /// <summary>Appends a command.</summary>
    public void Add(in RenderCommand command) => _commands.Add(command);

    /// <summary>Appends an immediate vertex and returns its index.</summary>
    public int AddVertex(in ImmediateVertex vertex)
    {
        _vertices.Add(vertex);
        return _vertices.Count - 1;
    }

    /// <summary>Appends every command of another list, moving its ranges onto this list's items.</summary>
    public void Append(RenderCommandList other)
    {
        int itemBase = _drawItems.Count, vertexBase = _vertices.Count;
        _drawItems.AddRange(other._drawItems);
        _vertices.AddRange(other._vertices);
        foreach (RenderCommand c in other._commands)
        {
            RenderCommand copy = c;
            if (c.Type == RenderCommandType.DrawRenderers)
            {
                copy.Start += itemBase;
            }
            else if (c.Type == RenderCommandType.DrawImmediate)
            {
                copy.Start += vertexBase;
            }
            _commands.Add(copy);
        }
    }

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear()
    {
        _commands.Clear();
        _drawItems.Clear();
        _vertices.Clear();
    }

    /// <summary>One line per command (for logs and tests; allocates).</summary>
    public List<string> Describe()
    {
        var lines = new List<string>(_commands.Count);
        foreach (RenderCommand c in _commands)
        {
            lines.Add(c.Describe());
        }
        return lines;
    }
}
