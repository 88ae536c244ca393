using Gloop.Engine.Diagnostics;
using Gloop.Engine.Publishing;

namespace Gloop.Services;

internal sealed partial class AdsManager
{
    /// <summary>
    /// One request that was offered: it hears the network's reports for this showing only and
    /// ends once, so the game's callback runs once whatever the network reports after that.
    /// </summary>
    private sealed class Showing(AdsManager owner, AdvertKind kind, Action? interstitialAction, Action<bool>? rewardedAction) : IAdvertListener
    {
        private bool _earned;

        public AdvertKind Kind { get; } = kind;

        public bool Done { get; set; }

        public void AdvertEarned()
        {
            if (!Done)
            {
                _earned = true;
            }
        }

        public void AdvertClosed() => End(closed: true);

        public void AdvertFailed(string reason)
        {
            if (!Done)
            {
                Log.Warning("The {0} advert could not be displayed: {1}", Name(Kind), reason);
            }
            End(closed: false);
        }

        private void End(bool closed)
        {
            if (Done)
            {
                return;
            }
            Done = true;
            owner.Close(this);
            if (closed && Kind == AdvertKind.Interstitial)
            {
                // A failed display is not an interstitial seen: the interval keeps counting from before.
                owner.IntervalStart = owner._clock.Time;
            }
            if (Kind == AdvertKind.Interstitial)
            {
                Run(interstitialAction, "interstitial");
            }
            else
            {
                Run(rewardedAction, closed && _earned);
            }
        }
    }
}
