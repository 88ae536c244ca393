using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Effects;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Engine.Routines;

namespace Gloop.Gameplay;

/// <summary>
/// A collectible blob: a coloured ball of the metaball surface moved by a navigation agent.
/// It is free until something hands it a target (always the player), then it follows it for
/// good and counts as collected. Its own rules: a following blob chases the player, a magnetic
/// blob of the player's colour is pulled in, following blobs absorb free blobs of their colour
/// (chain absorption), a free blob touched by a free blob of another colour sends that one to
/// the player as a hurt, the bounce of the ball's radius, and leaving the spawner's colour
/// lists, which drives the player's colour sequence. Main thread.
/// </summary>
internal sealed class Blob : Component
{
    /// <summary>Name of the physics layer following blobs are put on.</summary>
    public const string FollowLayerName = "Blob";

    /// <summary>No rule reads it.</summary>
    public GameObject? point;

    /// <summary>Set to <see cref="MinForce"/> by some contacts; no movement rule reads it.</summary>
    public float Force = 250f;

    /// <summary>No rule reads it.</summary>
    public float MaxForce = 300f;

    /// <summary>The value <see cref="Force"/> is set to.</summary>
    public float MinForce = 1f;

    /// <summary>A following blob stops chasing inside this distance of its target (world units).</summary>
    public float MinDistance = 1f;

    /// <summary>The blob's physics body; no rule reads it.</summary>
    public Rigidbody? rb;

    /// <summary>What the blob follows; set once, never cleared.</summary>
    public Transform? Target;

    /// <summary>Moves the blob over the level's navigation surface.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <summary>No rule reads it.</summary>
    public LayerMask layerMask;

    /// <summary>The scene's player, taken at start.</summary>
    public Player? player;

    /// <summary>Puff templates.</summary>
    public Effects? effects;

    /// <summary>The absorb effect of each colour.</summary>
    public readonly ByColor<ParticleSystem?> AbsorbEffects = new();

    /// <summary>Absorb effect for yellow.</summary>
    public ParticleSystem? YellowAbsorbEffect { get => AbsorbEffects[MetaballColor.Yellow]; set => AbsorbEffects[MetaballColor.Yellow] = value; }

    /// <summary>Absorb effect for blue.</summary>
    public ParticleSystem? BlueAbsorbEffect { get => AbsorbEffects[MetaballColor.Blue]; set => AbsorbEffects[MetaballColor.Blue] = value; }

    /// <summary>Absorb effect for the third colour.</summary>
    public ParticleSystem? RedAbsorbEffect { get => AbsorbEffects[MetaballColor.Red]; set => AbsorbEffects[MetaballColor.Red] = value; }

    /// <summary>This blob's ball of the surface.</summary>
    public Metaball? blobMetaball;

    /// <summary>This blob's colour; kept equal to its ball's colour by <see cref="SetColor"/>.</summary>
    public MetaballColor blobColor;

    /// <summary>Owner of the colour lists (set by the spawner).</summary>
    public BlobSpawner? blobSpawner;

    /// <summary>True once a target is set; never cleared.</summary>
    public bool Follow;

    /// <summary>Set by the magnet reward.</summary>
    public bool Magnetic;

    /// <summary>Reach of the magnet, world units.</summary>
    public float MagneticDistance = 3f;

    /// <summary>No rule reads it.</summary>
    public int BlobIndex;

    /// <summary>Shape of the bounce, sampled on [0, 1]: the ball's radius is scaled by 1 − value.</summary>
    public AnimationCurve? Bounce;

    /// <summary>Seconds over which <see cref="Bounce"/> is sampled.</summary>
    public float duration;

    /// <summary>The ball's resting radius, taken at start.</summary>
    public float normalRadius;

    private RoutineHandle? _destroyRoutine;
    private RoutineHandle? _bounceRoutine;
    private PlayerTrail? _trail;

    /// <summary>Sets the blob's colour and its ball's; a value outside the three colours (or a blob without a ball) changes nothing.</summary>
    public void SetColor(MetaballColor col)
    {
        if (blobMetaball is null || !MetaballColors.IsColor(col))
        {
            return;
        }
        blobMetaball.SetCurrentMetaballColor(col);
        blobColor = col;
    }

    /// <summary>Starts following <paramref name="t"/> and moves the blob onto the "Blob" layer.</summary>
    public void SetTarget(Transform t)
    {
        Target = t;
        Follow = true;
        int layer = Layers.NameToLayer(FollowLayerName);
        if (layer >= 0)
        {
            GameObject.Layer = layer;
        }
    }

    /// <summary>Leaves the colour list of its colour and asks the player for a colour check.</summary>
    public void RemoveColoredBlobFromBlobsColorList()
    {
        List<Blob>? list = ColorList();
        if (list is null)
        {
            return;
        }
        list.Remove(this);
        (player ?? Player.instance)?.CheckListForNull(list);
    }

    /// <summary>Leaves the colour list of its colour without a colour check.</summary>
    public void RemoveColoredBlobFromBlobsColorListWithNoCheck() => ColorList()?.Remove(this);

    /// <summary>Restarts the bounce of the ball's radius.</summary>
    public void StartBouceAnimation()
    {
        StopRoutine(_bounceRoutine);
        _bounceRoutine = GameObject.ActiveInHierarchy ? StartRoutine(BounceRoutine()) : null;
    }

    /// <summary>Plays the absorb effect of its colour.</summary>
    public void PlayBlobAbsorbEffect() => AbsorbEffects.Find(blobColor)?.Play();

    /// <summary>A puff of its colour at its position.</summary>
    public void SpawnPuffEffect()
    {
        if (effects?.GetPuffEffectEffect(blobColor) is { } puff)
        {
            World.Instantiate(puff, Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>Moves <paramref name="blob"/> 1000 units along +x after <paramref name="time"/> seconds (restarts a running removal).</summary>
    public void TakeWrongBlobColor(Blob blob, float time)
    {
        StopRoutine(_destroyRoutine);
        _destroyRoutine = StartRoutine(DelayedRemoval(blob, time));
    }

    /// <inheritdoc />
    protected override void Start()
    {
        normalRadius = blobMetaball?.GetRadius() ?? 0f;
        player = Player.instance;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (navMeshAgent is null)
        {
            return;
        }
        if (Follow)
        {
            if (Target is not null)
            {
                if (Vector3.Distance(Transform.Position, Target.Position) > MinDistance)
                {
                    navMeshAgent.SetDestination(FollowPoint(out bool ownPoint));
                    // A link of the moving chain heads for a point of its own and never stops
                    // against the link ahead; blobs gathering round the player, or filing out to
                    // where its way starts, share one end and stop against each other there.
                    navMeshAgent.StopsInCrowd = !ownPoint;
                }
            }
        }
        else if (Magnetic && player is not null && player.blobColor == blobColor)
        {
            Vector3 p = player.Transform.Position;
            if (Vector3.Distance(Transform.Position, p) < MagneticDistance)
            {
                navMeshAgent.SetDestination(p);
            }
        }
    }

    /// <summary>
    /// Where a following blob heads. While the player moves, the blobs it carries string out
    /// behind it as one chain along the way it walked (its <see cref="PlayerTrail"/>): the blob
    /// in place n of the chain (from 0, the places ranked each frame by distance to the player)
    /// heads for the point (n + ½) × the player's <see cref="Player.BlobMInDist"/> behind the
    /// player along that way, so the links are one follow distance long and the chain goes round
    /// walls and corners the way the player went; the blob in front takes the front place, so
    /// no blob has to pass another in a corridor. Each blob trails its point by the same braking
    /// distance of its agent, so the links keep their length at any speed. Once the player has
    /// stood still for a moment (<see cref="PlayerTrail.GatherSeconds"/>) they all head for the
    /// player and gather round it; when it sets off again, a blob whose point is not yet on the
    /// way heads for where the way starts, so the chain pulls out of the gathered blob in order.
    /// A following blob that is not carried (sent to the player by a wrong contact), or a player
    /// without a trail, is simply chased.
    /// </summary>
    private Vector3 FollowPoint(out bool ownPoint)
    {
        ownPoint = false;
        Vector3 target = Target!.Position;
        if (_trail is null || !ReferenceEquals(_trail.Transform, Target))
        {
            _trail = Target.GameObject.GetComponent<PlayerTrail>();
        }
        Player? owner = player ?? Player.instance;
        if (_trail is null || _trail.Gathering || owner is null)
        {
            return target;
        }
        int place = _trail.PlaceOf(this);
        if (place < 0)
        {
            return target;
        }
        // One link length for the whole chain, the player's follow distance: blobs swept up by the
        // chain or given as a reward keep their own MinDistance, and spacing each by its own would
        // put two blobs on one point and leave a gap elsewhere.
        ownPoint = _trail.TryPointBehind(owner.BlobMInDist * (place + 0.5f), out Vector2 point);
        point = ownPoint ? point : _trail.WayStart;
        return new Vector3(point.X, target.Y, point.Y);
    }

    /// <summary>This blob's place in its player's chain, ranked by the player's trail (−1 when it is not carried).</summary>
    internal int ChainPlace { get; set; } = -1;

    /// <summary>The trail frame at which <see cref="ChainPlace"/> was ranked.</summary>
    internal int ChainPlaceFrame { get; set; } = -1;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        Player? p = player ?? Player.instance;
        if (p?.Flow is { GamePaused: true })
        {
            return;
        }
        if (other.GameObject.GetComponent<Blob>() is { } o)
        {
            if (o.Follow && Target is not null)
            {
                Force = MinForce;
                return;
            }
            // A free blob touched by a free blob of another colour sends that one to the player as a hurt.
            if (o.blobColor != blobColor && Target is null && !o.Follow && p is not null)
            {
                p.TakeBlobSentBy(o, this);
            }
            // A following blob sweeps up a free blob of its own colour for the player.
            if (Follow && Target is not null && o.blobColor == blobColor && !o.Follow && p is not null)
            {
                p.TakeChainBlob(o, this);
            }
        }
        if (other.GameObject.GetComponent<Player>() is not null && Follow)
        {
            Force = MinForce;
        }
    }

    private List<Blob>? ColorList() => blobSpawner?.ListOf(blobColor);

    private IEnumerator BounceRoutine() => CurveRoutine.ForOneSecond(Clock, Bounce, duration, a =>
    {
        if (blobMetaball is not null)
        {
            blobMetaball._radius = normalRadius + (0f - normalRadius) * a;
        }
    });

    private static IEnumerator DelayedRemoval(Blob blob, float time)
    {
        yield return new WaitForSeconds(time);
        blob.Transform.Position += new Vector3(1000f, 0f, 0f);
    }
}

