using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Publishing;
using Gloop.Engine.UI;
using Gloop.Services;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// Draws the simulated adverts (<c>adsManager.Screen</c>) and the waiting overlay: a full-screen
/// card over everything with the advert's countdown as a number in a filling ring, a close
/// button once it may be pressed ("Close in 2" until then, in the player's language), and for a rewarded advert the note
/// that only watching to the end earns the reward. With a real advertising network there is no
/// screen to draw and this stays hidden. Real time; main thread.
/// </summary>
internal sealed class AdvertScreenView : Component
{
    private static readonly string[] Numbers = BuildNumbers();
    private int _shownNumber = -1;
    private int _shownCloseIn = -1;
    private bool _wasShowing;

    /// <summary>The advert's screen object (shown while an advert or the overlay is up).</summary>
    public GameObject? Canvas;

    /// <summary>The advert's card (hidden under the waiting overlay alone).</summary>
    public GameObject? Card;

    /// <summary>The waiting overlay's line.</summary>
    public GameObject? Waiting;

    /// <summary>What kind of advert it is.</summary>
    public Label? KindLine;

    /// <summary>The countdown number.</summary>
    public Label? Countdown;

    /// <summary>The ring that fills as the advert runs.</summary>
    public Image? Ring;

    /// <summary>The close button, shown once it may be pressed.</summary>
    public Button? CloseButton;

    /// <summary>"Close in N" until the close button shows.</summary>
    public Label? CloseIn;

    /// <summary>The rewarded advert's note.</summary>
    public GameObject? RewardNote;

    /// <summary>The close button's click: ends the advert early.</summary>
    public void CloseAdvert() => QZManager.instance?.adsManager.Screen?.Close();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        AdsManager? ads = QZManager.instance?.adsManager;
        AdvertScreen? screen = ads?.Screen;
        bool showing = screen is { IsShowing: true };
        bool waiting = !showing && ads is { WaitingOverlayVisible: true };
        SetActive(Canvas, showing || waiting);
        SetActive(Waiting, waiting);
        SetActive(Card, showing);
        if (!showing)
        {
            _wasShowing = false;
            return;
        }
        if (!_wasShowing)
        {
            _wasShowing = true;
            _shownNumber = _shownCloseIn = -1;
            if (KindLine is not null)
            {
                KindLine.GetComponent<TextBinding>()?.Set(screen!.Kind == AdvertKind.Rewarded ? TextKey.AdvertRewarded : TextKey.AdvertShortBreak);
            }
            SetActive(RewardNote, screen!.Kind == AdvertKind.Rewarded);
        }
        int left = (int)MathF.Ceiling(screen!.TimeLeft);
        if (left != _shownNumber && Countdown is not null)
        {
            _shownNumber = left;
            Countdown.Text = Numbers[Math.Clamp(left, 0, Numbers.Length - 1)];
        }
        if (Ring is not null)
        {
            Ring.FillAmount = screen.Duration > 0f ? screen.Elapsed / screen.Duration : 1f;
        }
        bool canClose = screen.CanClose;
        if (CloseButton is not null && CloseButton.GameObject.ActiveSelf != canClose)
        {
            CloseButton.GameObject.SetActive(canClose);
            if (canClose)
            {
                World.Widgets.SetFocus(CloseButton);
            }
        }
        SetActive(CloseIn?.GameObject, !canClose);
        int closeIn = (int)MathF.Ceiling(screen.CloseIn);
        if (!canClose && closeIn != _shownCloseIn && CloseIn is not null)
        {
            _shownCloseIn = closeIn;
            CloseIn.GetComponent<TextBinding>()?.Set(TextKey.AdvertCloseIn, Numbers[Math.Clamp(closeIn, 0, Numbers.Length - 1)]);
        }
    }

    private static void SetActive(GameObject? obj, bool on)
    {
        if (obj is not null && obj.ActiveSelf != on)
        {
            obj.SetActive(on);
        }
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[100];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
