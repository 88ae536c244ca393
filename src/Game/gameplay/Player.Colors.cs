using System.Collections;
using Gloop.Engine.Routines;
using Gloop.Services;

namespace Gloop.Gameplay;

/// <summary>The player's colour and its sequence: setting a colour, recolouring what it carries, the one-second colour check.</summary>
internal sealed partial class Player
{
    /// <summary>Sets the current colour: the ball's colour, the eyes' material (through <see cref="ChangeBlobEyes"/>), then <see cref="blobColor"/>. Other values change nothing; absorbed blobs are not touched.</summary>
    public void SetColor(MetaballColor col)
    {
        if (!MetaballColors.IsColor(col))
        {
            return;
        }
        (playerColor ?? _metaball)?.SetCurrentMetaballColor(col);
        ChangeBlobEyes.Invoke(EyeMaterial(col));
        blobColor = col;
    }

    /// <summary>Turns the player and everything it carries yellow.</summary>
    public void SetYellowColor() => SetColorWithBlobs(MetaballColor.Yellow);

    /// <summary>Turns the player and everything it carries blue.</summary>
    public void SetGreenColor() => SetColorWithBlobs(MetaballColor.Blue);

    /// <summary>Turns the player and everything it carries the third colour (purple on screen).</summary>
    public void SetPurpleColor() => SetColorWithBlobs(MetaballColor.Red);

    /// <summary>Recolours every absorbed blob, first to last.</summary>
    public void ChangeBlobsColor(MetaballColor col)
    {
        foreach (Blob b in Blobs)
        {
            b.SetColor(col);
        }
    }

    /// <summary>
    /// Asks for the colour check of a colour list a blob has just left: one second later, if the
    /// list is empty, the sequence moves on. While a check is pending, further requests (and
    /// their lists) are dropped.
    /// </summary>
    public void CheckListForNull(List<Blob> blobs)
    {
        if (_colorCheck is { IsDone: false })
        {
            return;
        }
        _colorCheck = StartRoutine(ColorCheck(blobs));
    }

    private void SetColorWithBlobs(MetaballColor col)
    {
        SetColor(col);
        ChangeBlobsColor(col);
        ChangeBlobEyes.Invoke(EyeMaterial(col));
    }

    private IEnumerator ColorCheck(List<Blob> list)
    {
        yield return new WaitForSeconds(1f);
        if (list.Count == 0)
        {
            if (metaballColors.Count >= 2)
            {
                MetaballColor col = metaballColors[1];
                metaballColors.RemoveAt(0);
                SetColor(col);
                if (MetaballColors.IsColor(col))
                {
                    // The colour's own setter (SetYellowColor, SetGreenColor, SetPurpleColor).
                    SetColorWithBlobs(col);
                    SpawnBlobPuffEffect(col);
                    StartBounce();
                }
                ChangeColor.Invoke(col);
            }
            else if (metaballColors.Count == 1)
            {
                metaballColors.RemoveAt(0);
            }
            QZManager.instance?.adsManager.ShowInterstitial(static () => { }, -1f, false);
        }
        _colorCheck = null;
    }
}
