using System.Numerics;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Points on the floor bucketed in square cells, so "which earlier points lie within d of this
/// one" looks at the nine cells around it instead of every point: the loader's spacing check
/// stays linear in the blobs however they are spread. Cell side = the largest distance asked.
/// </summary>
internal sealed class BlobGrid(float cell)
{
    private readonly Dictionary<(int X, int Z), List<(Vector2 Position, int Index)>> _cells = [];

    /// <summary>Adds a point with its index.</summary>
    public void Add(Vector2 p, int index)
    {
        (int X, int Z) key = Key(p);
        if (!_cells.TryGetValue(key, out List<(Vector2, int)>? list))
        {
            _cells[key] = list = [];
        }
        list.Add((p, index));
    }

    /// <summary>The indices of the points added so far closer than <paramref name="distance"/> (at most the cell side) to <paramref name="p"/>, in the order they were added.</summary>
    public List<int> Within(Vector2 p, float distance)
    {
        var found = new List<int>();
        (int cx, int cz) = Key(p);
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                if (_cells.TryGetValue((x, z), out List<(Vector2 Position, int Index)>? list))
                {
                    foreach ((Vector2 q, int index) in list)
                    {
                        if (Vector2.Distance(p, q) < distance)
                        {
                            found.Add(index);
                        }
                    }
                }
            }
        }
        found.Sort();
        return found;
    }

    private (int X, int Z) Key(Vector2 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));
}
