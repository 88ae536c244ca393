using System.Collections;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.Routines;

namespace Gloop.Gameplay;

/// <summary>The player's search timer, effects, advert rewards, grid growth and developer keys.</summary>
internal sealed partial class Player
{
    /// <summary>Restarts the search timer: after <see cref="TimerToShowArrow"/> seconds without a restart, <see cref="OnLongSearchingBlob"/> is raised once.</summary>
    public void StartArrowTimer()
    {
        StopRoutine(_arrowTimer);
        _arrowTimer = GameObject.ActiveInHierarchy ? StartRoutine(ArrowTimer()) : null;
    }

    /// <summary>Scene binding: <see cref="timer"/> = 0 and <see cref="ArrowShow"/> = false.</summary>
    public void ResetArrowTimer()
    {
        timer = 0f;
        ArrowShow = false;
    }

    /// <summary>Every absorbed blob, first to last, restarts its bounce.</summary>
    public void StartBounce()
    {
        foreach (Blob b in Blobs)
        {
            b.StartBouceAnimation();
        }
    }

    /// <summary>A puff of a colour at the player's position.</summary>
    public void SpawnBlobPuffEffect(MetaballColor metaballColor)
    {
        if (effects?.GetPuffEffectEffect(metaballColor) is { } puff)
        {
            World.Instantiate(puff, Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>Plays the absorb effect of the current colour.</summary>
    public void PlayBlobAbsorbEffect() => AbsorbEffects.Find(blobColor)?.Play();

    /// <summary>Bonus-blob reward: a new blob of the player's colour joins it, one unit toward −z; the surface shows one more ball. It does not count for victory.</summary>
    public void GetRewardBonusBlob()
    {
        if (blobTemplates?.blobTemplate is not { } template)
        {
            return;
        }
        GameObject obj = World.Instantiate(template, Transform.Position - new Vector3(0f, 0f, 1f), Quaternion.Identity);
        Blob? blob = obj.GetComponent<Blob>();
        if (blob is null)
        {
            return;
        }
        obj.Transform.SetParent(Transform.Parent, worldPositionStays: true);
        Blobs.Add(blob);
        blob.SetTarget(Transform);
        blob.SetColor(blobColor);
        blob.PlayBlobAbsorbEffect();
        Contacts.Close(ContactKind.BonusBlob, blob);
        metaballMeshGenerator?.UpdateMetaballs();
    }

    /// <summary>Magnet reward: every blob of the level becomes magnetic.</summary>
    public void GetRewardBlobsMagnet()
    {
        BlobSpawner? spawner = World.FindObjectOfType<BlobSpawner>();
        if (spawner is null)
        {
            return;
        }
        foreach (Blob b in spawner.blobs)
        {
            b.Magnetic = true;
        }
    }

    /// <summary>Scene binding: grows the covered square by half a unit.</summary>
    public void IncreaseMetaballGrid() => metaballMeshGenerator?.PlusGridSize(-2, 0.5f);

    private IEnumerator ArrowTimer()
    {
        yield return new WaitForSeconds(TimerToShowArrow);
        OnLongSearchingBlob.Invoke();
        _arrowTimer = null;
    }

    private void DeveloperKeys()
    {
        InputState input = World.Input;
        if (input.WasKeyPressed(Key.Q))
        {
            DeveloperColor(MetaballColor.Yellow, YellowMaterial);
        }
        if (input.WasKeyPressed(Key.E))
        {
            DeveloperColor(MetaballColor.Blue, BlueMaterial);
        }
        if (input.WasKeyPressed(Key.R))
        {
            DeveloperColor(MetaballColor.Red, RedMaterial);
        }
        if (input.WasKeyPressed(Key.V))
        {
            Flow?.Victory.Invoke();
        }
    }

    private void DeveloperColor(MetaballColor col, Engine.Rendering.Material? material)
    {
        SetColor(col);
        ChangeBlobEyes.Invoke(material);
        SpawnBlobPuffEffect(col);
        ChangeBlobsColor(col);
    }
}
