/*
 * Writes ad callbacks to the log and keeps no state of its own. RequestBanner and
 * RequestInterstitial attach these handlers to each new ad before calling Load, so an early event
 * is not missed. The rewarded video handlers are attached once, in OnSceneStart, because later
 * requests reload the same rewarded video object.
 */
using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The ad events, each only logged: a reward from the rewarded video changes nothing in the game.</summary>
public sealed partial class Advertising
{
    public void HandleAdLoaded() => Log.Write("Banner HandleAdLoaded event received");

    /// <summary>
    /// The logged name differs from the method's: search the log for HandleFailedToReceiveAd.
    /// </summary>
    public void HandleAdFailedToLoad(string message) =>
        Log.Write("Banner HandleFailedToReceiveAd event received with message: " + message);

    public void HandleAdOpened() => Log.Write("Banner HandleAdOpened event received");

    public void HandleAdClosed() => Log.Write("Banner HandleAdClosed event received");

    public void HandleAdLeftApplication() => Log.Write("Banner HandleAdLeftApplication event received");

    /// <summary>
    /// One event gives two log lines, tagged and plain, so count only one form. ShowInterstitial
    /// reads IsLoaded itself and does not depend on this handler.
    /// </summary>
    public void HandleInterstitialLoaded()
    {
        Log.Write("<<VITRINE>> HandleInterstitialLoaded event received");
        Log.Write("HandleInterstitialLoaded event received");
    }

    /// <summary>
    /// Does not retry; a new request comes, for example, from the next show attempt that passes the
    /// pacing test.
    /// </summary>
    public void HandleInterstitialFailedToLoad(string message)
    {
        Log.Write("<<VITRINE>> HandleInterstitialFailedToLoad event received with message: " + message);
        Log.Write("HandleInterstitialFailedToLoad event received with message: " + message);
    }

    public void HandleInterstitialOpened() => Log.Write("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed() => Log.Write("HandleInterstitialClosed event received");

    public void HandleInterstitialLeftApplication() => Log.Write("HandleInterstitialLeftApplication event received");

    public void HandleRewardBasedVideoLoaded() => Log.Write("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened() => Log.Write("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted() => Log.Write("HandleRewardBasedVideoStarted event received");

    /// <summary>
    /// The invariant culture keeps the amount's format the same under any device language.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        Log.Write("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Log.Write(" !!!!!! REAWARDED OK - FREE IT HERE!");
    }

    public void HandleRewardBasedVideoClosed() => Log.Write("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoLeftApplication() => Log.Write("HandleRewardBasedVideoLeftApplication event received");
}
