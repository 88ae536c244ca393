using System.Numerics;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Rendering;

/// <summary>
/// The renderers one camera sees this frame: enabled renderers on active objects of the
/// camera's world, with a mesh and a material, on a layer of the camera's culling mask.
/// Reused every frame. Main thread only.
/// </summary>
public sealed class CullingResults
{
    private readonly List<VisibleRenderer> _visible = [];

    /// <summary>The visible renderers in registration order.</summary>
    public ReadOnlySpan<VisibleRenderer> Visible => CollectionsMarshal.AsSpan(_visible);

    /// <summary>Refills the list for a camera.</summary>
    public void Cull(Camera camera)
    {
        _visible.Clear();
        IReadOnlyList<MeshRenderer> renderers = camera.World.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Material is null)
            {
                continue;
            }
            int layer = r.GameObject.Layer;
            if ((camera.CullingMask & (1 << layer)) == 0)
            {
                continue;
            }
            MeshFilter? filter = r.Filter;
            if (filter?.SharedMesh is not { IndexCount: > 0 } mesh)
            {
                continue;
            }
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform(mesh.Bounds.Center, m);
            _visible.Add(new VisibleRenderer(r, mesh, m, center, layer));
        }
    }

    /// <summary>Empties the list.</summary>
    public void Clear() => _visible.Clear();
}
