using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Haptics;
using Gloop.Engine.Physics;
using Gloop.Services;
using Gloop.Shell;

namespace Gloop.Gameplay;

/// <summary>The player's contact rules: absorbing a blob of its colour, being hurt by one of another.</summary>
public sealed partial class Player
{
    /// <summary>Name of the A/B sample whose players' camera zooms out as they grow.</summary>
    public const string CameraZoomSample = "CameraZoom";

    private const float CameraZoomStep = 0.2f;

    /// <summary>Absorbs a free blob of the player's colour.</summary>
    public void TakeRightBlob(Blob _Blob)
    {
        CameraZoomOut();
        _Blob.MinDistance = BlobMInDist;
        _Blob.SetTarget(Transform);
        Blobs.Add(_Blob);
        StartArrowTimer();
        _Blob.RemoveColoredBlobFromBlobsColorList();
        _Blob.PlayBlobAbsorbEffect();
        PlayBlobAbsorbEffect();
        OnTakeBlob.Invoke();
        World.Services.Haptics.Play(HapticType.SoftImpact);
        SoundPlayer.instance?.PlaySound(SoundsType.GoodPop);
        UI.instance?.ShowInterstitialVideo();
    }

    /// <summary>Is hurt by a free blob of another colour: loses the last absorbed blob with it, or the level when there is none.</summary>
    public void TakeWrongBlob(Blob _Blob)
    {
        if (InCameraZoomSample() && CountCameraUP >= 1 && CountCameraUP <= MaxCountCameraUP)
        {
            MoveCameraRig(CameraZoomStep);
            _Blob.MinDistance = BlobMInDist;
            CountCameraUP--;
        }
        if (Blobs.Count > 0)
        {
            _Blob.SetTarget(Transform);
            DestroyBlob(_Blob);
        }
        else
        {
            UI.instance?.GameFail.Invoke();
            _Blob.GameObject.SetActive(false);
            _Blob.SetTarget(Transform);
            _Blob.Transform.Position += new Vector3(1000f, 0f, 0f);
            _Blob.PlayBlobAbsorbEffect();
            PlayBlobAbsorbEffect();
            StartArrowTimer();
            _Blob.RemoveColoredBlobFromBlobsColorListWithNoCheck();
        }
        StartBounce();
        UI.instance?.StartDamagedFrameAnimation();
        World.Services.Haptics.Play(HapticType.Warning);
        SoundPlayer.instance?.PlaySound(SoundsType.BadPop);
        World.Services.CameraShake.ShakeOnce(3f, 3f, 0f, 0.7f);
        OnTakeWrongBlob.Invoke();
        UI.instance?.ShowInterstitialVideo();
    }

    /// <summary>Spends the wrong blob together with the most recently absorbed one: both hidden and moved far away, the latter leaves <see cref="Blobs"/>.</summary>
    public void DestroyBlob(Blob blob)
    {
        Blob last = Blobs[^1];
        blob.GameObject.SetActive(false);
        last.GameObject.SetActive(false);
        blob.Transform.Position += new Vector3(1000f, 0f, 0f);
        last.Transform.Position += new Vector3(1000f, 0f, 0f);
        blob.PlayBlobAbsorbEffect();
        PlayBlobAbsorbEffect();
        blob.RemoveColoredBlobFromBlobsColorListWithNoCheck();
        Blobs.RemoveAt(Blobs.Count - 1);
    }

    /// <summary>
    /// Camera-zoom variant, on an absorption by the player or by a chain: while in the sample and
    /// under <see cref="MaxCountCameraUP"/> steps, the camera rig backs off one step. The steps of
    /// the player and of its chains share <see cref="CountCameraUP"/>, so the rig stays within its
    /// bounds.
    /// </summary>
    internal void CameraZoomOut()
    {
        if (InCameraZoomSample() && CountCameraUP < MaxCountCameraUP)
        {
            MoveCameraRig(-CameraZoomStep);
            CountCameraUP++;
        }
    }

    /// <summary>
    /// Camera-zoom variant, on a hurt through a wrong contact between free blobs: the rig moves one
    /// step back in, only while some step is taken (the counter never goes below 0).
    /// </summary>
    internal void CameraZoomIn()
    {
        if (InCameraZoomSample() && CountCameraUP >= 1 && CountCameraUP <= MaxCountCameraUP)
        {
            MoveCameraRig(CameraZoomStep);
            CountCameraUP--;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (UI.instance is { GamePaused: true })
        {
            return;
        }
        if (other.GameObject.GetComponent<Blob>() is not { } blob || blob.Follow)
        {
            return;
        }
        if (blob.blobColor == blobColor)
        {
            TakeRightBlob(blob);
        }
        else
        {
            TakeWrongBlob(blob);
        }
    }

    // Asked anew at every contact, as the publisher services may change their answer.
    private static bool InCameraZoomSample() => QZManager.instance?.abTestingManager.IsPlayerSample(CameraZoomSample) == true;

    // Positive: along the rig's own forward axis (closer); negative: backward (farther).
    private void MoveCameraRig(float forward)
    {
        Transform? rig = PlayerCamera?.Transform.Parent;
        rig?.Translate(new Vector3(0f, 0f, forward), Space.Self);
    }
}
