/*
 * Simulates ad loads as countdowns advanced by a per-frame Tick. An ad's Load puts it in the
 * loading list, Tick counts it down and draws the outcome, and FinishLoad stores the new state and
 * raises Loaded or FailedToLoad. Show opens a card in the hub's queue, and closing that card
 * leaves the ad needing a new load. The rewarded video uses one LocalAd for its load state and
 * adds the reward rule on top. Handlers run through the hub's Guard, which logs an exception
 * instead of letting it reach the frame loop.
 */
namespace Rollway.Engine;

/// <summary>
/// Advertising without a network: a load completes after <see cref="LoadDelaySeconds"/> of real time and is filled
/// with probability <see cref="FillRate"/> (a seeded draw, so runs repeat); a shown interstitial or rewarded video is
/// an in-window card the player closes (game time stands still behind it while <see cref="PauseAppWhileShowing"/> is
/// on); a loaded banner is a strip along the screen edge.
/// </summary>
public sealed class LocalAdService : IAdService
{
    /// <summary>The application id the stand-in stands for. It fills any unit alike; these ids only name things in logs.</summary>
    public const string AppId = "local-app";
    public const string BannerUnit = "local-banner";
    public const string InterstitialUnit = "local-interstitial";
    public const string RewardedUnit = "local-rewarded";

    private readonly ServiceHub hub;
    private readonly Random random;
    /// <summary>
    /// Ads still counting down. StartLoad keeps an ad from being listed twice, since Tick would
    /// then subtract the frame time twice.
    /// </summary>
    private readonly List<LocalAd> loading = new();
    private readonly LocalRewardedVideo rewarded;
    private Action? pendingInit;
    /// <summary>
    /// Kept apart from pendingInit because Initialize may get a null callback and must still take
    /// effect at the next Tick.
    /// </summary>
    private bool initRequested;

    internal LocalAdService(ServiceHub hub, int seed)
    {
        this.hub = hub;
        random = new Random(seed);
        rewarded = new LocalRewardedVideo(this);
    }

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Fraction of loads that get an ad, in [0, 1].</summary>
    public float FillRate { get; set; } = 0.9f;
    /// <summary>Seconds a rewarded video must stay open to grant its reward.</summary>
    public float RewardSeconds { get; set; } = 5f;
    /// <summary>
    /// Read when the card closes, so a change made while the video is open applies to that video.
    /// </summary>
    public AdReward Reward { get; set; } = new("reward", 1);

    public bool IsInitialized { get; private set; }
    public bool PauseAppWhileShowing { get; set; }
    public IRewardedVideo RewardedVideo => rewarded;

    /// <summary>The banner on screen, if one has loaded and not been destroyed.</summary>
    public IAd? VisibleBanner { get; private set; }
    public AdPosition BannerPosition { get; private set; }
    public AdSize BannerSize { get; private set; }

    public int LoadsRequested { get; private set; }

    public void Initialize(Action? completed)
    {
        pendingInit += completed;
        initRequested = true;
    }

    public IAd CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new LocalAd(this, AdFormat.Banner, unitId ?? "") { Position = position, Size = size };
    public IAd CreateInterstitial(string unitId) => new LocalAd(this, AdFormat.Interstitial, unitId ?? "");

    internal void StartLoad(LocalAd ad)
    {
        LoadsRequested = Saturating.Increment(LoadsRequested);
        ad.Remaining = LoadDelaySeconds;
        if (!loading.Contains(ad)) loading.Add(ad);
    }

    internal void CancelLoad(LocalAd ad) => loading.Remove(ad);

    internal void Tick(float realDelta)
    {
        if (initRequested)
        {
            initRequested = false;
            IsInitialized = true;
            // The callbacks are taken and cleared before they run, so an Initialize call made
            // inside one is kept for the next Tick.
            Action? done = pendingInit;
            pendingInit = null;
            hub.Guard("ad initialisation callback", done);
        }
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            LocalAd ad = loading[i];
            ad.Remaining -= realDelta;
            // With the default 1.5 s and frames of 0.5 s, Remaining goes 1.0, 0.5, 0, so the load
            // finishes in the third Tick; a zero delay finishes in the next one.
            if (ad.Remaining > 0) continue;
            // Removed before FinishLoad, so a handler that calls Load again adds a fresh entry.
            loading.RemoveAt(i);
            // NextDouble stays below 1, so a rate of 1 fills every load and 0 fills none. A
            // finished load uses one draw either way and a cancelled one uses none, so outcomes
            // repeat only if loads finish in the same order.
            bool filled = random.NextDouble() < Math.Clamp(FillRate, 0f, 1f);
            ad.FinishLoad(filled);
        }
    }

    internal void SetBanner(LocalAd? banner)
    {
        // A new banner replaces the previous one without changing that ad's state; null leaves the
        // last position and size in place.
        VisibleBanner = banner;
        if (banner == null) return;
        BannerPosition = banner.Position;
        BannerSize = banner.Size;
    }

    internal void ShowCard(ServiceCardKind kind, string title, Action<ServiceCard> closed) =>
        hub.Cards.Open(kind, title, closed, pausesGame: PauseAppWhileShowing);

    internal void Raise(string what, Action? handler) => hub.Guard(what, handler);
    internal void Raise<T>(string what, Action<T>? handler, T arg) => hub.Guard(what, handler, arg);

    /// <summary>A banner or interstitial.</summary>
    internal sealed class LocalAd : IAd
    {
        private readonly LocalAdService service;

        public LocalAd(LocalAdService service, AdFormat format, string unitId)
        {
            this.service = service;
            Format = format;
            UnitId = unitId;
        }

        public AdFormat Format { get; }
        public string UnitId { get; }
        /// <summary>
        /// For an interstitial or rewarded video, Show takes Loaded to Showing and closing the card
        /// takes it to NotLoaded. Destroyed is final.
        /// </summary>
        public AdState State { get; private set; }
        public bool IsLoaded => State == AdState.Loaded;
        public AdPosition Position { get; init; }
        public AdSize Size { get; init; }
        internal float Remaining;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request)
        {
            // An ad that is already loaded may load again and gives up its Loaded state; a visible
            // banner stays up meanwhile.
            if (State is AdState.Destroyed or AdState.Showing) return;
            State = AdState.Loading;
            service.StartLoad(this);
        }

        internal void FinishLoad(bool filled)
        {
            if (State != AdState.Loading) return;
            if (filled)
            {
                State = AdState.Loaded;
                if (Format == AdFormat.Banner) service.SetBanner(this); // banners show themselves once loaded
                service.Raise("ad loaded handler", Loaded);
            }
            else
            {
                State = AdState.Failed;
                service.Raise("ad failed handler", FailedToLoad, "No fill");
            }
        }

        public void Show()
        {
            if (Format == AdFormat.Banner)
            {
                // Brings back a loaded banner that another one replaced; its state stays Loaded.
                if (State == AdState.Loaded) service.SetBanner(this);
                return;
            }
            if (State != AdState.Loaded) return;
            // Set before Opening is raised, so a second Show from that handler returns early and
            // one load gives one showing.
            State = AdState.Showing;
            service.Raise("ad opening handler", Opening);
            service.ShowCard(ServiceCardKind.Interstitial, "Advertisement", _ =>
            {
                // An ad destroyed behind its open card stays Destroyed, yet Closed is still
                // raised.
                if (State == AdState.Showing) State = AdState.NotLoaded;
                service.Raise("ad closed handler", Closed);
            });
        }

        internal void MarkShowing() => State = AdState.Showing;
        internal void MarkUsed() { if (State == AdState.Showing) State = AdState.NotLoaded; }

        public void Destroy()
        {
            if (State == AdState.Destroyed) return;
            service.CancelLoad(this);
            if (service.VisibleBanner == this) service.SetBanner(null);
            State = AdState.Destroyed;
            _ = LeftApplication; // never raised locally: the stand-in has no store to leave for
        }
    }

    internal sealed class LocalRewardedVideo : IRewardedVideo
    {
        private readonly LocalAdService service;
        private readonly LocalAd slot;
        /// <summary>
        /// Holds just the latest request made during a showing; an earlier one is overwritten.
        /// </summary>
        private AdRequest? loadAfterShow;

        public LocalRewardedVideo(LocalAdService service)
        {
            this.service = service;
            slot = new LocalAd(service, AdFormat.RewardedVideo, "");
            // The lambda reads Loaded when the slot finishes, so handlers added after construction
            // are reached.
            slot.Loaded += () => service.Raise("rewarded loaded handler", Loaded);
            slot.FailedToLoad += m => service.Raise("rewarded failed handler", FailedToLoad, m);
        }

        public AdState State => slot.State;
        public bool IsLoaded => slot.IsLoaded;
        public string UnitId { get; private set; } = "";

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request, string unitId)
        {
            UnitId = unitId ?? "";
            if (slot.State == AdState.Showing)
            {
                loadAfterShow = request; // the video on screen is still in use: load the next one once it closes
                return;
            }
            slot.Load(request);
        }

        public void Show()
        {
            if (!slot.IsLoaded) return;
            slot.MarkShowing();
            service.Raise("rewarded opening handler", Opening);
            service.Raise("rewarded started handler", Started);
            service.ShowCard(ServiceCardKind.RewardedVideo, "Rewarded video", card =>
            {
                // Frees the slot first, so a Load from the reward or closed handler starts at once
                // instead of being deferred.
                slot.MarkUsed();
                // ShownSeconds grows only while the card is first in the queue. With the default
                // 5, closing at 4.9 gives no reward and closing at 5.0 gives it, before Closed is
                // raised.
                if (card.ShownSeconds >= service.RewardSeconds) service.Raise("rewarded reward handler", Rewarded, service.Reward);
                service.Raise("rewarded closed handler", Closed);
                AdRequest? next = loadAfterShow;
                loadAfterShow = null;
                if (next != null) slot.Load(next);
            });
            _ = LeftApplication;
        }
    }
}
