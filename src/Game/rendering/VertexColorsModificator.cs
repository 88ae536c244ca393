using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// A tool component that paints a radial gradient into the vertex colours of its object's mesh:
/// the centre colour on the vertical axis, the outer colour at horizontal distance
/// <see cref="_radius"/>, with an ease-in-out blend between. Triggered as a tool action, never
/// by game code. Needs a <see cref="MeshFilter"/> on the same object.
/// </summary>
internal sealed class VertexColorsModificator : Component
{
    /// <summary>Horizontal distance (object space) at which the outer colour is reached.</summary>
    [DesignerField] public float _radius;

    /// <summary>Colour at the axis (r, g, b, a).</summary>
    [DesignerField] public Vector4 _centerColor = new(1f, 0f, 0f, 1f);

    /// <summary>Colour at horizontal distance <see cref="_radius"/>.</summary>
    [DesignerField] public Vector4 _outerColor = new(0f, 0f, 0f, 0f);

    /// <summary>True: write a fresh colour list; false: rewrite the mesh's existing colours.</summary>
    [DesignerField] public bool _isNewColors;

    /// <summary>True: edit the mesh shared by all users; false: this object's own instance.</summary>
    public bool IsSharedMesh;

    /// <summary>Name for storing the edited mesh (used by tooling only).</summary>
    public string? AssetName;

    /// <summary>Paints the gradient and returns the edited mesh (null when the object has no mesh).</summary>
    public Mesh? EditVertexColors()
    {
        Log.Info("AAA");
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter is null)
        {
            Log.Error("VertexColorsModificator on '{0}' needs a mesh filter", GameObject.Name);
            return null;
        }
        Mesh? mesh = IsSharedMesh ? filter.SharedMesh : filter.Mesh;
        if (mesh is null)
        {
            Log.Error("VertexColorsModificator on '{0}' found no mesh", GameObject.Name);
            return null;
        }
        Vector3[] vertices = mesh.GetVertices();
        Vector4[] existing = mesh.GetColors();
        Vector4[] colors = _isNewColors ? new Vector4[vertices.Length] : existing;
        try
        {
            for (int i = 0; i < vertices.Length; i++)
            {
                Vector3 v = vertices[i];
                float d = MathF.Sqrt(v.X * v.X + v.Z * v.Z) / _radius;
                float w = Math.Clamp(EaseInOut(d), 0f, 1f);
                colors[i] = _centerColor + (_outerColor - _centerColor) * w;
            }
        }
        catch (IndexOutOfRangeException e)
        {
            Log.Error("VertexColorsModificator on '{0}': {1} (the mesh has {2} colours for {3} vertices; nothing was written)", GameObject.Name, e.Message, existing.Length, vertices.Length);
            return mesh;
        }
        if (mesh.ColorOffset < 0)
        {
            Log.Error("VertexColorsModificator on '{0}': the mesh has no colour attribute; nothing was written", GameObject.Name);
            return mesh;
        }
        mesh.SetColors(colors);
        return mesh;
    }

    /// <summary>lerpParam².</summary>
    public static float EaseIn(float lerpParam) => lerpParam * lerpParam;

    /// <summary>1 − (1 − lerpParam)².</summary>
    public static float EaseOut(float lerpParam) => Flip(EaseIn(Flip(lerpParam)));

    /// <summary>1 − t.</summary>
    public static float Flip(float t) => 1f - t;

    /// <summary>EaseIn(p) + clamp(p, 0, 1) × (EaseOut(p) − EaseIn(p)).</summary>
    public static float EaseInOut(float lerpParam) =>
        EaseIn(lerpParam) + Math.Clamp(lerpParam, 0f, 1f) * (EaseOut(lerpParam) - EaseIn(lerpParam));
}
