using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.Samples;

/// <summary>
/// Moves the balls of the level sample as a level in play looks, from game time alone: the
/// player's ball loops around the arena, the absorbed blobs trail it in a packed clump, and the
/// free blobs circle their spawn points (0.4 units, the blobs' own test motion). Runs in the
/// frame update, so the surface sees this frame's positions.
/// </summary>
public sealed class LevelSampleMotion : Component
{
    /// <summary>The player's ball.</summary>
    public Metaball? Player;

    /// <summary>Absorbed blobs, nearest to the player first.</summary>
    public List<Metaball> Absorbed = [];

    /// <summary>Free blobs.</summary>
    public List<Metaball> Free = [];

    /// <summary>Spawn point of each free blob, same order.</summary>
    public List<Vector3> Spawns = [];

    /// <summary>Half the side of the square the player's loop stays in, world units.</summary>
    public float Reach = 6.5f;

    /// <summary>Distance between neighbouring blobs of the clump, world units.</summary>
    public float Spacing = 0.34f;

    /// <summary>The player's position at a time (seconds).</summary>
    public Vector3 PlayerAt(double time)
    {
        float t = (float)time * 0.35f;
        return new Vector3(MathF.Sin(t) * Reach, 0f, MathF.Sin(t * 2f + 0.6f) * Reach * 0.6f);
    }

    /// <summary>Where absorbed blob <paramref name="index"/> sits at a time: packed around the player, trailing it a little.</summary>
    public Vector3 AbsorbedAt(int index, double time)
    {
        Vector3 p = PlayerAt(time);
        Vector3 behind = p - PlayerAt(time - 0.3);
        // Vogel's spiral packs the crowd evenly around the player's ball, which holds the middle.
        float r = Spacing * MathF.Sqrt(index + 1.6f);
        float a = (index + 1) * 2.39996f + (float)time * 0.4f;
        return p + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r) - behind * (0.15f * r);
    }

    /// <summary>Where a free blob spawned at <paramref name="spawn"/> sits at a time.</summary>
    public static Vector3 FreeAt(Vector3 spawn, int index, double time)
    {
        float t = (float)time + index * 0.9f;
        return spawn + new Vector3(0.4f * MathF.Cos(t), 0f, 0.4f * MathF.Sin(t));
    }

    /// <inheritdoc />
    protected override void Start() => Place();

    /// <inheritdoc />
    protected override void Update() => Place();

    private void Place()
    {
        double time = Clock.Time;
        if (Player is not null)
        {
            Player.Transform.Position = PlayerAt(time);
        }
        for (int i = 0; i < Absorbed.Count; i++)
        {
            Absorbed[i].Transform.Position = AbsorbedAt(i, time);
        }
        for (int i = 0; i < Free.Count; i++)
        {
            Free[i].Transform.Position = FreeAt(Spawns[i], i, time);
        }
    }
}
