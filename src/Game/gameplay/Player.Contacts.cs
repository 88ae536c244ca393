using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Physics;
using Gloop.Services;

namespace Gloop.Gameplay;

/// <summary>
/// The level's contact rules, all four in one place: the player absorbing a blob of its colour,
/// the player hurt by one of another, a following blob sweeping up a free blob of its colour,
/// and two free blobs of different colours touching. Each rule does its own work (who follows,
/// the lists, the colour check, the effects) and reports the contact through
/// <see cref="Contacts"/>, whose row for the kind says who answers it and in which order.
/// </summary>
internal sealed partial class Player
{
    /// <summary>Name of the A/B sample whose players' camera zooms out as they grow.</summary>
    public const string CameraZoomSample = "CameraZoom";

    private const float CameraZoomStep = 0.2f;

    /// <summary>How the game answers contacts: sound, haptics, flash, shake, progress, advert pacing and camera zoom listen here.</summary>
    public ContactReport Contacts { get; } = new();

    /// <summary>Absorbs a free blob of the player's colour.</summary>
    public void TakeRightBlob(Blob _Blob)
    {
        Contacts.Open(ContactKind.Absorbed, _Blob);
        _Blob.MinDistance = BlobMInDist;
        _Blob.SetTarget(Transform);
        Blobs.Add(_Blob);
        StartArrowTimer();
        _Blob.RemoveColoredBlobFromBlobsColorList();
        _Blob.PlayBlobAbsorbEffect();
        PlayBlobAbsorbEffect();
        Contacts.Close(ContactKind.Absorbed, _Blob);
    }

    /// <summary>Is hurt by a free blob of another colour: loses the last absorbed blob with it, or the level when there is none.</summary>
    public void TakeWrongBlob(Blob _Blob)
    {
        Contacts.Open(ContactKind.Hurt, _Blob);
        if (Blobs.Count > 0)
        {
            _Blob.SetTarget(Transform);
            DestroyBlob(_Blob);
        }
        else
        {
            Flow?.Fail.Invoke();
            _Blob.GameObject.SetActive(false);
            _Blob.SetTarget(Transform);
            _Blob.Transform.Position += new Vector3(1000f, 0f, 0f);
            _Blob.PlayBlobAbsorbEffect();
            PlayBlobAbsorbEffect();
            StartArrowTimer();
            _Blob.RemoveColoredBlobFromBlobsColorListWithNoCheck();
        }
        Contacts.Close(ContactKind.Hurt, _Blob);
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

    /// <summary>A following blob (<paramref name="by"/>) sweeps up the free blob <paramref name="blob"/> of its colour for the player.</summary>
    public void TakeChainBlob(Blob blob, Blob by)
    {
        blob.SetTarget(Transform);
        Blobs.Add(blob);
        by.PlayBlobAbsorbEffect();
        blob.RemoveColoredBlobFromBlobsColorList();
        StartArrowTimer();
        Contacts.Close(ContactKind.ChainAbsorbed, blob, by);
    }

    /// <summary>A free blob (<paramref name="by"/>) touched by the free blob <paramref name="blob"/> of another colour sends that one to the player as a hurt; it keeps its colour and does not join <see cref="Blobs"/>.</summary>
    public void TakeBlobSentBy(Blob blob, Blob by)
    {
        blob.SetTarget(Transform);
        by.PlayBlobAbsorbEffect();
        blob.RemoveColoredBlobFromBlobsColorList();
        Contacts.Close(ContactKind.FreeBlobsHurt, blob, by);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (Flow is { GamePaused: true })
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

    // The player's own answers to a contact: its events (the progress bar, the arrow and the
    // squash listen there), the bounce of what it carries and the camera-zoom variant.
    private void ListenToOwnContacts()
    {
        Contacts.Listen(ContactListener.Progress, c => (c.IsHurt ? OnTakeWrongBlob : OnTakeBlob).Invoke());
        Contacts.Listen(ContactListener.Bounce, _ => StartBounce());
        Contacts.Listen(ContactListener.CameraZoom, CameraZoom);
    }

    // Camera-zoom variant: an absorption (by the player or a chain) backs the rig off one step
    // while under MaxCountCameraUP steps; a hurt moves it one step back in while some step is
    // taken (the counter never goes below 0), and a hurt of the player's own hands the wrong blob
    // the follow distance. The steps of the player and of its chains share CountCameraUP, so the
    // rig stays within its bounds.
    private void CameraZoom(Contact c)
    {
        if (!InCameraZoomSample())
        {
            return;
        }
        if (!c.IsHurt)
        {
            if (CountCameraUP < MaxCountCameraUP)
            {
                MoveCameraRig(-CameraZoomStep);
                CountCameraUP++;
            }
        }
        else if (CountCameraUP >= 1 && CountCameraUP <= MaxCountCameraUP)
        {
            MoveCameraRig(CameraZoomStep);
            if (c.Kind == ContactKind.Hurt)
            {
                c.Blob.MinDistance = BlobMInDist;
            }
            CountCameraUP--;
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
