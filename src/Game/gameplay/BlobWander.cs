using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Navigation;

namespace Gloop.Gameplay;

/// <summary>
/// Keeps a free blob alive on the floor: it drifts slowly round a small loop about where it was
/// placed, so the level never looks frozen. It stops for good once the blob follows the player
/// or is pulled by the magnet (its navigation agent moves it then). The loop is small enough
/// (see the level files' blob spacing) that drifting blobs never touch each other. Main thread.
/// </summary>
internal sealed class BlobWander : Component
{
    /// <summary>Radius of the loop, world units.</summary>
    public float Radius = 0.12f;

    /// <summary>Angular speed round the loop, radians per second.</summary>
    public float Speed = 0.9f;

    private Blob? _blob;
    private NavMeshAgent? _agent;
    private Vector3 _center;
    private float _phase;
    private bool _done;

    /// <inheritdoc />
    protected override void Start()
    {
        _blob = GetComponent<Blob>();
        _agent = GetComponent<NavMeshAgent>();
        _phase = World.Services.Random.Range(0f, MathF.Tau);
        // The loop passes through the placed position at phase 0 of the motion, so nothing jumps.
        _center = Transform.Position - Offset(_phase);
        if (World.Services.Random.Value < 0.5f)
        {
            Speed = -Speed;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_done || _blob is null)
        {
            return;
        }
        if (_blob.Follow || (_agent is { HasPath: true }) || (_agent is { PathPending: true }))
        {
            _done = true;
            return;
        }
        _phase += Speed * Clock.DeltaTime;
        Vector3 p = _center + Offset(_phase);
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    private Vector3 Offset(float phase) => new(MathF.Cos(phase) * Radius, 0f, MathF.Sin(phase) * Radius);
}
