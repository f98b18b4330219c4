using System.Collections;
using Bluelight.Host.Ads;
using Bluelight.Host.Core;

namespace Bluelight.Game.Ads;

// Banners and rewarded ads are asked for by the manager alone, at start-up and after their own
// events; a load refused or failed for want of network would leave such a format dead for the run.
// Those loads are asked again once the network is back, spaced out more each time it fails again.
public partial class AdmobAdsManager
{
    private const float RetryPollSeconds = 1f;
    private const float FirstRetryGapSeconds = 2f;
    private const float MaxRetryGapSeconds = 60f;

    private int waitingForNetwork;
    private int networkRetryStarted;

    [Flags]
    private enum NetworkWait
    {
        SmallBanner = 1,
        MediumBanner = 2,
        RewardedVideo = 4,
        RewardedInterstitial = 8,
    }

    // Any thread: the start-up loads run where the network reports its initialisation.
    private void WaitForNetwork(NetworkWait format) => Interlocked.Or(ref waitingForNetwork, (int)format);

    private void NoteNetworkError(LoadAdError? error, NetworkWait format)
    {
        if (error?.Code == LoadAdError.NetworkError)
        {
            WaitForNetwork(format);
        }
    }

    private void StartNetworkRetry()
    {
        if (Interlocked.Exchange(ref networkRetryStarted, 1) == 0)
        {
            primary.RunOnMainThread(() => StartRoutine(RetryWhenReachable()));
        }
    }

    private IEnumerator RetryWhenReachable()
    {
        float gap = FirstRetryGapSeconds;
        while (true)
        {
            yield return Wait.RealSeconds(RetryPollSeconds);
            if (Volatile.Read(ref waitingForNetwork) == 0)
            {
                gap = FirstRetryGapSeconds;
                continue;
            }

            if (!Reachable)
            {
                continue;
            }

            var due = (NetworkWait)Interlocked.Exchange(ref waitingForNetwork, 0);
            Log.Information("the network is back; asking again for {Formats}", due);
            if (due.HasFlag(NetworkWait.SmallBanner))
            {
                LoadSmallBanner();
            }

            if (due.HasFlag(NetworkWait.MediumBanner))
            {
                LoadMediumBanner();
            }

            if (due.HasFlag(NetworkWait.RewardedInterstitial))
            {
                LoadRewardedInterstitial();
            }

            if (due.HasFlag(NetworkWait.RewardedVideo))
            {
                LoadRewardedVideo();
            }

            // A network that comes and goes is not asked at every poll.
            yield return Wait.RealSeconds(gap);
            gap = Math.Min(gap * 2, MaxRetryGapSeconds);
        }
    }
}
