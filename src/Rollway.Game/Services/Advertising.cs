using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The advertising manager, one for the whole run: kept across scene loads, and a second one destroys itself at its
/// start. At every map start the map controller asks for an interstitial, which shows only when more than
/// <see cref="tempo_minimo"/> seconds of game time have passed since the last show attempt. A rewarded video and a
/// bottom banner are there for the test overlay; every ad event is logged. An ad card only comes up at a map start,
/// before the ball has left its start point, and the game stands still behind it; a show asked for while the ball is
/// in play waits for the next map start.
/// </summary>
public sealed partial class Advertising : Component
{
    /// <summary>In developer mode this key shows and hides the ad test overlay.</summary>
    public const Key OverlayToggleKey = Key.F9;

    /// <summary>Declared single-instance setting; the single-instance rule always applies.</summary>
    public bool unico_start = false;
    /// <summary>Seconds of game time since the last show attempt that passed the pacing test.</summary>
    public float tempo_atual = 0f;
    public float tempo_minimo = 90f;
    /// <summary>Draw the ad test overlay.</summary>
    public bool mostra_menu = false;
    public string android_appId = LocalAdService.AppId;
    public string banner_id = LocalAdService.BannerUnit;
    public string inter_id = LocalAdService.InterstitialUnit;
    public string inter_id_ios = "";
    public string rewardIdAndroid = LocalAdService.RewardedUnit;
    public string rewardIdIos = "";
    private IAd? bannerView;
    private IAd? interstitial;
    private IRewardedVideo? rewardBasedVideo;
    /// <summary>Smoothed frame time, shown as a frame rate by the overlay.</summary>
    private float deltaTime = 0f;
    private static string outputMessage = "";
    public int ad_qual = 0;

    private readonly BallAtStart ballAtStart = new();
    private bool rewardedAtNextStart;

    /// <summary>The text at the bottom of the test overlay.</summary>
    public static string OutputMessage
    {
        get => outputMessage;
        set => outputMessage = value ?? "";
    }

    protected override void OnSceneStart()
    {
        if (FindFirst<Advertising>(includeKept: true) != this)
        {
            Log.Write("<<VITRINE>> Destroy ! - unica instancia");
            Destroy(SceneObject);
            return;
        }
        KeepAcrossLoads(SceneObject);
        Log.Write("<<VITRINE>> Android mode app: " + android_appId);
        IAdService ads = Runtime.Services.Ads;
        ads.PauseAppWhileShowing = true;
        ads.Initialize(static () => { });
        rewardBasedVideo = ads.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    /// <summary>Scaled frame time, so neither the pacing clock nor the smoothed frame time moves while paused.</summary>
    protected override void OnFrame()
    {
        float frame = Time.DeltaTime;
        deltaTime += (frame - deltaTime) * 0.1f;
        tempo_atual += frame;
        ballAtStart.Watch();
        if (DeveloperMode.Enabled && Input.GetKeyDown(OverlayToggleKey)) mostra_menu = !mostra_menu;
    }

    /// <summary>The paced show attempt: shows the interstitial only when the clock is strictly past the threshold.</summary>
    public void ShowInterstitial()
    {
        if (!Enabled) return; // a switched-off manager shows nothing
        if (!ballAtStart.Waiting)
        {
            // A card now would cover a rolling ball; the clock runs on, so the next map start gets the ad.
            Log.Write("<<VITRINE>> Interstitial held until the next map start: the ball is in play");
            return;
        }
        if (rewardedAtNextStart)
        {
            rewardedAtNextStart = false;
            ShowRewardBasedVideo();
        }
        if (tempo_atual > tempo_minimo)
        {
            tempo_atual = 0f;
            Log.Write("<<VITRINE>> Interstitial Show");
            if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
            else Log.Write("<<VITRINE>> Interstitial is not ready yet => Kestrel ADS??");
            RequestInterstitial();
            return;
        }
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"<<VITRINE>> NO SHOW - tempo minimo: {tempo_minimo} atual: {tempo_atual}"));
    }

    public void RequestInter() => RequestInterstitial();

    public void ShowRewardBasedVideo()
    {
        if (!ballAtStart.Waiting)
        {
            rewardedAtNextStart = true; // shown when the map controller asks for the next map start's interstitial
            Log.Write("<<VITRINE>> Rewarded video held until the next map start: the ball is in play");
            return;
        }
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded) rewardBasedVideo.Show();
        else Log.Write("Reward based video ad is not ready yet");
        RequestRewardBasedVideo();
    }

    public void ShowBanner()
    {
        bannerView?.Show();
        Log.Write("<=> Banner SHOW");
    }

    /// <summary>Destroys the banner (it does not merely hide it); the next banner needs a new request.</summary>
    public void HideBanner()
    {
        DestroyBanner();
        Log.Write("<=> Banner HIDE");
    }

    private static AdRequest CreateAdRequest() => AdRequest.CreateEmpty();

    private void RequestBanner()
    {
        Log.Write("Banner ANDROID : " + banner_id);
        bannerView?.Destroy();
        IAd banner = Runtime.Services.Ads.CreateBanner(banner_id, AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        bannerView = banner;
        banner.Loaded += HandleAdLoaded;
        banner.FailedToLoad += HandleAdFailedToLoad;
        banner.Opening += HandleAdOpened;
        banner.Closed += HandleAdClosed;
        banner.LeftApplication += HandleAdLeftApplication;
        banner.Load(CreateAdRequest());
    }

    private void RequestInterstitial()
    {
        Log.Write("<<VITRINE>> Interstitial Android - " + inter_id);
        interstitial?.Destroy();
        IAd ad = Runtime.Services.Ads.CreateInterstitial(inter_id);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        ad.Load(CreateAdRequest());
    }

    private void RequestRewardBasedVideo()
    {
        Log.Write("<<VITRINE>> Rewarded Android - " + rewardIdAndroid);
        rewardBasedVideo?.Load(CreateAdRequest(), rewardIdAndroid);
    }

    private void DestroyBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    private void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }
}
