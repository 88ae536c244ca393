using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Routines;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The guide that floats with the player's blob and turns towards the closest free blob of the
/// player's colour. It shows when the player has searched too long without absorbing anything
/// and hides when a blob is absorbed, when the level is won or when no blob of the player's
/// colour is left; on a first start (the tutorial level) it shows at once and stays for the whole
/// level. The target is searched twice a second; distances for the choice are measured from the
/// player, the pointing direction from the arrow. The player places it at its start. Main thread.
/// </summary>
internal sealed class Arrow : Component
{
    /// <summary>Seconds between two target searches.</summary>
    public const float SearchInterval = 0.5f;

    private static readonly WaitForSeconds s_searchWait = new(SearchInterval);

    /// <summary>The visible arrow, shown and hidden as a whole; this component stays active.</summary>
    public GameObject? arrowObject;

    /// <summary>Speed at which the arrow follows the player, units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>Rate factor of the turn towards the target.</summary>
    public float arrowTurningSpeed = 2f;

    /// <summary>Offset from the player's position at which the arrow floats.</summary>
    public Vector3 offsetMovePosition;

    /// <summary>The blob the arrow points at, refreshed twice a second.</summary>
    public Blob? TargetBlob;

    private Vector3 direction;
    private Quaternion quaternion = Quaternion.Identity;
    private BlobSpawner? blobSpawner;
    private Player? player;
    private bool Tutorial;
    private UI? _ui;

    /// <summary>The last horizontal direction towards the target (zero before the first target or at it).</summary>
    public Vector3 Direction => direction;

    /// <summary>Whether the arrow is in tutorial mode (it cannot be hidden).</summary>
    public bool IsTutorial => Tutorial;

    /// <summary>Whether the visible arrow is shown.</summary>
    public bool IsShown => arrowObject is { ActiveSelf: true };

    /// <summary>Shows the visible arrow.</summary>
    public void ShowArrow() => arrowObject?.SetActive(true);

    /// <summary>Hides the visible arrow, unless in tutorial mode.</summary>
    public void HideArrow()
    {
        if (!Tutorial)
        {
            arrowObject?.SetActive(false);
        }
    }

    /// <summary>The closest free blob of the player's colour in the list (the earlier one on a tie), or null; none hides the arrow.</summary>
    public Blob? GetClosestBlob(List<Blob> blobs)
    {
        Blob? best = null;
        float bestDistance = float.PositiveInfinity;
        if (player is not null)
        {
            Vector3 from = player.Transform.Position;
            foreach (Blob b in blobs)
            {
                if (b.blobColor != player.blobColor)
                {
                    continue;
                }
                float d = Vector3.Distance(b.Transform.Position, from);
                if (!b.Follow && d < bestDistance)
                {
                    best = b;
                    bestDistance = d;
                }
            }
        }
        if (best is null)
        {
            HideArrow();
        }
        return best;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        blobSpawner = World.FindObjectOfType<BlobSpawner>();
        player = Player.instance;
        _ui = UI.instance;
        _ui?.GameVictory.AddListener(OnVictory);
        player?.OnTakeBlob.AddListener(HideArrow);
        player?.OnLongSearchingBlob.AddListener(ShowArrow);
        StartRoutine(SearchTarget());
        if (_ui?.isFirstStart() == true)
        {
            Tutorial = true;
            ShowArrow();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (blobSpawner is null || player is null)
        {
            return;
        }
        Transform.Position = MathUtil.MoveTowards(Transform.Position, player.Transform.Position + offsetMovePosition, moveSpeed * Clock.DeltaTime);
        if (direction.LengthSquared() >= 1e-10f)
        {
            quaternion = MathUtil.LookRotation(direction, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, quaternion, Math.Clamp(Clock.DeltaTime * arrowTurningSpeed, 0f, 1f));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _ui?.GameVictory.RemoveListener(OnVictory);
        player?.OnTakeBlob.RemoveListener(HideArrow);
        player?.OnLongSearchingBlob.RemoveListener(ShowArrow);
    }

    private void OnVictory() => HideArrow();

    private IEnumerator SearchTarget()
    {
        while (true)
        {
            if (blobSpawner is not null && player is not null)
            {
                TargetBlob = GetClosestBlob(blobSpawner.blobs);
                if (TargetBlob is not null)
                {
                    Vector3 d = TargetBlob.Transform.Position - Transform.Position;
                    float length = d.Length();
                    direction = length > 0.00001f ? (d / length) with { Y = 0f } : Vector3.Zero;
                }
            }
            yield return s_searchWait;
        }
    }
}
