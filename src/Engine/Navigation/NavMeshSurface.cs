using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// Builds walkable ground for agents at run time from the level's static geometry: every solid
/// collider without a body on <see cref="CollectLayers"/> that rises above <see cref="AgentClimb"/>
/// over this object's height (the walkable plane) and below <see cref="AgentHeight"/> blocks the
/// ground around it by <see cref="AgentRadius"/>. The area is <see cref="Size"/> around
/// <see cref="Center"/> (axis-aligned, this object's rotation is ignored), or, when Size is zero,
/// the extent of all collected geometry (the floor included). Building runs to completion on the
/// calling thread.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Clearance kept from walls (world units).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Obstacles starting at or above this height over the plane do not block (world units).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Obstacles not rising higher than this over the plane do not block (world units).</summary>
    public float AgentClimb { get; set; } = 0.3f;

    /// <summary>Edge of a grid cell (world units); 0 picks half the agent radius.</summary>
    public float CellSize { get; set; }

    /// <summary>Layers whose colliders are collected.</summary>
    public LayerMask CollectLayers { get; set; } = LayerMask.Everything;

    /// <summary>Centre of the area, relative to this object's position.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Extent of the area; zero collects the extent from the geometry.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Whether built data is installed.</summary>
    public bool HasData => Data is not null;

    /// <summary>Walkable cells of the built data (0 when none).</summary>
    public int WalkableCellCount => Data?.Grid.WalkableCount ?? 0;

    internal NavSurfaceData? Data { get; private set; }

    /// <summary>Collects the geometry, builds the walkable grid and installs it for the world's agents.</summary>
    public void BuildNavMesh()
    {
        float baseY = Transform.Position.Y;
        var obstacles = new List<Footprint>();
        bool any = false;
        Vector2 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (Collider c in World.Physics.Colliders)
        {
            if (c.IsTrigger || c.IsBody || !CollectLayers.Contains(c.GameObject.Layer))
            {
                continue;
            }
            Footprint f = Footprint.FromShape(c.GetWorldShape());
            (Vector2 fMin, Vector2 fMax) = f.FlatBounds();
            lo = Vector2.Min(lo, fMin);
            hi = Vector2.Max(hi, fMax);
            any = true;
            if (f.SpansHeights(baseY + AgentClimb, baseY + AgentHeight))
            {
                obstacles.Add(f);
            }
        }
        if (Size != Vector3.Zero)
        {
            Vector3 c = Transform.Position + Center;
            lo = new Vector2(c.X - MathF.Abs(Size.X) * 0.5f, c.Z - MathF.Abs(Size.Z) * 0.5f);
            hi = new Vector2(c.X + MathF.Abs(Size.X) * 0.5f, c.Z + MathF.Abs(Size.Z) * 0.5f);
        }
        else if (!any)
        {
            Log.Error("Navigation surface '{0}': no static geometry on its layers and no size; nothing was built", GameObject.Name);
            return;
        }
        float cell = CellSize > 0f ? CellSize : MathF.Max(0.05f, AgentRadius * 0.5f);
        NavGrid? grid = NavGridBuilder.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(obstacles), lo, hi, cell, AgentRadius, GameObject.Name);
        if (grid is null)
        {
            return;
        }
        if (grid.WalkableCount == 0)
        {
            Log.Warning("Navigation surface '{0}': no ground is left walkable for agents of radius {1}", GameObject.Name, AgentRadius);
        }
        Data = new NavSurfaceData(grid, baseY, GameObject.Name);
        World.Navigation.SetSurface(this, Data);
    }

    /// <summary>Removes the built data; agents on it stop.</summary>
    public void RemoveData()
    {
        Data = null;
        World.Navigation.SetSurface(this, null);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => RemoveData();
}
