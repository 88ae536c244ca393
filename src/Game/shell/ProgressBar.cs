using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The bar at the top of the screen that counts the level's blobs: one step up for every
/// absorbed blob, one down for every rejected one, and a fill that eases toward that every
/// frame. The progress is worked out from whole counts (absorbed minus rejected, over the
/// number of blobs), so a level taken without a hurt ends at exactly 1 whatever its size; a
/// running float sum of 1 / count would end just under 1 for 12, 19 or 23 blobs and cost the
/// final half star. A level without blobs counts as done (full bar). Main thread.
/// </summary>
internal sealed class ProgressBar : Component
{
    /// <summary>The bar's fill; the image keeps its fill amount within 0..1.</summary>
    public Image? fill;

    /// <summary>Progress of one blob: 1 / the number of blobs in the level (1 for a level without blobs).</summary>
    public float singleBlobValue;

    /// <summary>Running progress: (absorbed − rejected) / blobs; not clamped (below 0 after more hurts than blobs taken).</summary>
    public float CurrentProgress;

    private int blobsCount;
    private int _absorbed;
    private int _rejected;
    private Player? _player;

    /// <summary>Number of blobs in the level when the bar started.</summary>
    public int BlobsCount => blobsCount;

    /// <summary>Blobs absorbed minus blobs rejected so far.</summary>
    public int NetBlobs => _absorbed - _rejected;

    /// <summary>The final score's stars, 0 to 3: three times the progress, clamped; worked out from the whole counts.</summary>
    public float Score => blobsCount <= 0 ? 3f : Math.Clamp(3f * NetBlobs / blobsCount, 0f, 3f);

    /// <summary>The progress of a level of <paramref name="count"/> blobs with a net of <paramref name="net"/> taken (1 for an empty level).</summary>
    public static float ProgressOf(int net, int count) => count <= 0 ? 1f : (float)net / count;

    /// <inheritdoc />
    protected override void Start()
    {
        BlobSpawner? spawner = World.FindObjectOfType<BlobSpawner>();
        blobsCount = spawner?.blobs.Count ?? 0;
        singleBlobValue = blobsCount > 0 ? 1f / blobsCount : 1f;
        CurrentProgress = ProgressOf(0, blobsCount);
        _player = Player.instance;
        if (_player is not null)
        {
            _player.OnTakeBlob.AddListener(OnTakeRightBlob);
            _player.OnTakeWrongBlob.AddListener(OnTakeWrongBlob);
        }
        if (fill is not null)
        {
            fill.FillAmount = blobsCount > 0 ? 0f : 1f;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (fill is null)
        {
            return;
        }
        float f = fill.FillAmount;
        float k = Math.Clamp(2f * Clock.DeltaTime, 0f, 1f);
        fill.FillAmount = f + (CurrentProgress - f) * k;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_player is not null)
        {
            _player.OnTakeBlob.RemoveListener(OnTakeRightBlob);
            _player.OnTakeWrongBlob.RemoveListener(OnTakeWrongBlob);
        }
    }

    private void OnTakeRightBlob()
    {
        _absorbed++;
        CurrentProgress = ProgressOf(NetBlobs, blobsCount);
    }

    private void OnTakeWrongBlob()
    {
        _rejected++;
        CurrentProgress = ProgressOf(NetBlobs, blobsCount);
    }
}
