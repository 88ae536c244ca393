using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Physics;
using Gloop.Engine.Routines;

namespace Gloop.Gameplay;

/// <summary>
/// Owns the collectible blobs of a level. The level template brings the blobs and one spawner
/// whose <see cref="blobs"/> names them all. At start it deals colours (the player's colour to
/// every blob within 4 units of the player, the three colours in turn to the rest) or keeps the
/// designers' colours, and sorts the blobs into three colour lists; once a second it checks
/// whether every blob follows the player and then declares the level won. Main thread.
/// </summary>
internal sealed class BlobSpawner : Component
{
    /// <summary>Blobs within this distance of the player at start take the player's colour.</summary>
    public const float NearPlayerRadius = 4f;

    /// <summary>True: keep the colours the designers set on the blobs; false: deal colours at start.</summary>
    public bool ManualSetBlobsColor;

    /// <summary>Height of the positions answered by <see cref="GetRandomPosition"/>.</summary>
    public float Target_Y_Position;

    /// <summary>The layers the placement ray of <see cref="GetRandomPosition"/> can hit.</summary>
    public LayerMask ignoreLayer;

    /// <summary>No rule reads it.</summary>
    public int SpawnCount;

    /// <summary>No rule reads it.</summary>
    public bool StartSpawn;

    /// <summary>No rule reads it.</summary>
    public ObjectTemplate? Blob;

    /// <summary>Every collectible blob of the level.</summary>
    public List<Blob> blobs = [];

    /// <summary>The blobs of each colour not yet taken (a blob sits in at most one list; blobs only leave them).</summary>
    public readonly ByColor<List<Blob>> ColorLists = new(static _ => []);

    /// <summary>Yellow blobs not yet taken.</summary>
    public List<Blob> YellowBlobs => ColorLists[MetaballColor.Yellow];

    /// <summary>Blue blobs not yet taken.</summary>
    public List<Blob> BlueBlobs => ColorLists[MetaballColor.Blue];

    /// <summary>Blobs of the third colour not yet taken.</summary>
    public List<Blob> RedBlobs => ColorLists[MetaballColor.Red];

    /// <summary>Selects the list <see cref="GetCurrentBlobsList"/> answers.</summary>
    public MetaballColor CurrentBlobList = MetaballColor.Yellow;

    // One wait reused by the once-a-second check, so a steady frame allocates nothing.
    private static readonly WaitForSeconds OneSecond = new(1f);

    private MetaballColor PlayerColor;
    private RoutineHandle? _victory;

    /// <summary>Whether the victory routine has declared the level won.</summary>
    public bool VictoryDeclared { get; private set; }

    /// <summary>The list selected by <see cref="CurrentBlobList"/>; <see cref="blobs"/> for any other value.</summary>
    public List<Blob> GetCurrentBlobsList() => ListOf(CurrentBlobList) ?? blobs;

    /// <summary>Deals colours: the player's to every blob near the player, then yellow, blue, the third colour in turn to the rest, in list order.</summary>
    public void ColorRandomizer()
    {
        var rest = new List<Blob>(blobs);
        Player? player = Player.instance;
        if (player is not null)
        {
            var near = new List<Collider>();
            Physics.OverlapSphere(World, player.Transform.Position, NearPlayerRadius, near);
            foreach (Collider c in near)
            {
                if (c.GameObject.GetComponent<Blob>() is not { } b)
                {
                    continue;
                }
                b.blobSpawner = this;
                b.SetColor(PlayerColor);
                List<Blob>? list = ListOf(PlayerColor);
                if (list is null)
                {
                    continue;
                }
                if (!list.Contains(b))
                {
                    list.Add(b);
                    rest.Remove(b);
                }
            }
        }
        MetaballColor col = MetaballColor.Yellow;
        foreach (Blob b in rest)
        {
            b.blobSpawner = this;
            b.SetColor(col);
            ListOf(col)!.Add(b);
            col = MetaballColors.Next(col);
        }
    }

    /// <summary>The nearest free blob of the player's colour to the spawner's own position; the earlier in the list wins ties; null when there is none.</summary>
    public Blob? GetClosestBlob(List<Blob> list)
    {
        Blob[] snapshot = [.. list];
        Player? player = Player.instance;
        if (player is null)
        {
            return null;
        }
        Vector3 from = Transform.Position;
        Blob? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (Blob b in snapshot)
        {
            if (b.blobColor != player.blobColor || b.Follow)
            {
                continue;
            }
            float sq = Vector3.DistanceSquared(b.Transform.Position, from);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = b;
            }
        }
        return best;
    }

    /// <summary>A random point between a tenth and nine tenths of the way from the spawner to the first wall in a random direction, at <see cref="Target_Y_Position"/>.</summary>
    public Vector3 GetRandomPosition()
    {
        var random = World.Services.Random;
        float x = random.Range(-1.001f, 1.001f);
        float z = random.Range(-1.001f, 1.001f);
        var d = new Vector3(x, 0f, z);
        float len = d.Length();
        d = len > 0.00001f ? d / len : Vector3.Zero;
        Vector3 s = Transform.Position;
        if (Physics.Raycast(World, s, d, 100f, ignoreLayer, out RaycastHit hit))
        {
            float f = Math.Clamp(random.Range(0.1f, 0.911f), 0f, 1f);
            Vector3 h = hit.Point;
            return new Vector3(s.X + (h.X - s.X) * f, Target_Y_Position, s.Z + (h.Z - s.Z) * f);
        }
        return new Vector3(x, 0f, z);
    }

    /// <summary>The victory routine: once a second, the level is won when every blob follows the player.</summary>
    public void CheckVictory()
    {
        StopRoutine(_victory);
        _victory = StartRoutine(VictoryRoutine());
    }

    /// <inheritdoc />
    protected override void Start()
    {
        PlayerColor = Player.instance?.blobColor ?? MetaballColor.Yellow;
        if (ManualSetBlobsColor)
        {
            foreach (Blob b in blobs)
            {
                b.blobSpawner = this;
                ListOf(b.blobColor)?.Add(b);
            }
        }
        else
        {
            foreach (Blob b in blobs)
            {
                b.blobSpawner = this;
            }
            ColorRandomizer();
        }
        CheckVictory();
    }

    // A level must never be both lost and won: while the fail screen is up the check declares
    // nothing, even when every blob follows (the wrong blob that failed the level may have been
    // the last free one); after a second life it resumes.
    private IEnumerator VictoryRoutine()
    {
        while (true)
        {
            bool verdict = true;
            foreach (Blob b in blobs)
            {
                if (!b.Follow)
                {
                    verdict = false;
                }
            }
            yield return OneSecond;
            GameFlow? flow = Player.instance?.Flow;
            if (verdict && flow is not { IsFailed: true })
            {
                VictoryDeclared = true;
                flow?.Victory.Invoke();
                if (flow?.IsFirstStart == true)
                {
                    World.Services.Settings.SetInt(SettingKeys.FirstLaunch, 1);
                }
                yield break;
            }
        }
    }

    /// <summary>The free blobs of a colour; null for a value outside the three.</summary>
    internal List<Blob>? ListOf(MetaballColor c) => ColorLists.Find(c);
}
