using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using Gloop.Rendering;
using MarchingCubes;

namespace Gloop.Samples;

/// <summary>
/// Sample scene "mesh-growth": a sheet in the surface's 44-byte vertex layout that gains a row
/// and a column of quads every frame, refilled through the low-level buffer calls like the
/// metaball surface. Shows (and lets CI check) that the GPU buffers are reused and grow only
/// when the counts pass their capacity.
/// </summary>
public sealed class MeshGrowthSample : Component
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "mesh-growth";

    private VertexData[] _vertices = [];
    private ushort[] _indices = [];
    private Mesh? _mesh;

    /// <summary>Registers the scene.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    /// <summary>Builds the scene: a camera above the sheet and the growing sheet.</summary>
    public static void Build(World world)
    {
        GameObject cam = world.CreateObject("Camera");
        Camera camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Vector4(0.1f, 0.1f, 0.12f, 1f);
        CameraRig rig = cam.AddComponent<CameraRig>();
        rig.Pitch = 70f;
        rig.Distance = 12f;
        Arena.Sun(world);
        world.CreateObject("Sheet", obj =>
        {
            obj.AddComponent<MeshFilter>();
            MeshRenderer r = obj.AddComponent<MeshRenderer>();
            r.Material = new Material(GameShaders.VertexColor);
            r.DoubleSided = true;
            obj.AddComponent<MeshGrowthSample>();
        });
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _mesh = GetComponent<MeshFilter>()!.Mesh;
        _mesh.MarkDynamic();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        int k = (int)Math.Min(Clock.FrameCount, 120);
        int n = k + 1;
        int vertexCount = n * n, indexCount = 6 * k * k;
        // The two arrays grow on their own counts: the quads (k²) outgrow the points ((k + 1)²)
        // now and then, so doubling both on the points alone runs the indices out of room.
        if (_vertices.Length < vertexCount)
        {
            _vertices = new VertexData[vertexCount * 2];
        }
        if (_indices.Length < indexCount)
        {
            _indices = new ushort[indexCount * 2];
        }
        float cell = 8f / Math.Max(1, k);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float hue = (float)(x + z) / (2 * n);
                _vertices[z * n + x] = new VertexData(new Vector3(x * cell - 4f, 0f, z * cell - 4f), Vector3.UnitY, new Vector3(hue, 0.7f, 1f), new Vector2((float)x / n, (float)z / n));
            }
        }
        int i = 0;
        for (int z = 0; z < k; z++)
        {
            for (int x = 0; x < k; x++)
            {
                ushort a = (ushort)(z * n + x), b = (ushort)(a + n);
                _indices[i++] = a;
                _indices[i++] = b;
                _indices[i++] = (ushort)(b + 1);
                _indices[i++] = a;
                _indices[i++] = (ushort)(b + 1);
                _indices[i++] = (ushort)(a + 1);
            }
        }
        _mesh!.SetVertexBufferParams(vertexCount, VertexData.VertexBufferMemoryLayout);
        _mesh.SetVertexBufferData<VertexData>(_vertices, 0, 0, vertexCount);
        _mesh.SetIndexBufferParams(indexCount);
        _mesh.SetIndexBufferData(_indices, 0, 0, indexCount);
        _mesh.SetSubMesh(0, new SubMeshDescriptor(0, indexCount));
    }
}
