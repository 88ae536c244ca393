using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;

namespace Gloop.Tests.Physics;

/// <summary>Builds small physics scenes: walls, bodies with triggers, and a journal of contacts.</summary>
internal static class PhysicsKit
{
    public const float Dt = 1f / 60f;

    /// <summary>A static wall: a solid box without a body, turned about the vertical axis.</summary>
    public static GameObject Wall(World world, Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = 0, string name = "wall") =>
        world.CreateObject(name, go =>
        {
            go.Layer = layer;
            go.Transform.Position = center;
            go.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, yawDegrees, 0f));
            go.AddComponent<BoxCollider>().Size = size;
        });

    /// <summary>A moving body with a sphere trigger that writes its contacts into the journal.</summary>
    public static GameObject Body(World world, string name, Vector3 position, List<string> journal, float radius = 0.5f, int layer = 0, bool trigger = true) =>
        world.CreateObject(name, go =>
        {
            go.Layer = layer;
            go.Transform.Position = position;
            go.AddComponent<Rigidbody>();
            SphereCollider s = go.AddComponent<SphereCollider>();
            s.Radius = radius;
            s.IsTrigger = trigger;
            go.AddComponent<ContactJournal>().Lines = journal;
        });

    /// <summary>A static trigger volume (no body) that writes its contacts into the journal.</summary>
    public static GameObject Volume(World world, string name, Vector3 center, Vector3 size, List<string> journal) =>
        world.CreateObject(name, go =>
        {
            go.Transform.Position = center;
            BoxCollider b = go.AddComponent<BoxCollider>();
            b.Size = size;
            b.IsTrigger = true;
            go.AddComponent<ContactJournal>().Lines = journal;
        });
}

/// <summary>Writes "self+other" on enter and "self-other" on exit.</summary>
internal sealed class ContactJournal : Component
{
    public List<string> Lines { get; set; } = [];

    public Action<Collider>? OnEnter { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Lines.Add($"{GameObject.Name}+{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Lines.Add($"{GameObject.Name}-{other.GameObject.Name}");
}
