namespace Rollway.Engine;

/// <summary>
/// The outside services (advertising, analytics, review, social) as the game reaches them. Each defaults to a local
/// stand-in that behaves like the real thing as the game sees it; any can be replaced. Service events and callbacks
/// run on the main thread, from the frame loop, before the frame hooks.
/// </summary>
public sealed class ServiceHub
{
    private readonly LocalAdService localAds;
    private readonly LocalAnalytics localAnalytics;
    private readonly LocalReviewService localReview;
    private readonly LocalSocialService localSocial;

    /// <param name="seed">Seed of the stand-ins' random draws (ad fill), so runs repeat.</param>
    public ServiceHub(int seed = 4242)
    {
        Cards = new ServiceCards(this);
        localAds = new LocalAdService(this, seed);
        localAnalytics = new LocalAnalytics(this);
        localReview = new LocalReviewService(this);
        localSocial = new LocalSocialService(this);
        Ads = localAds;
        Analytics = localAnalytics;
        Review = localReview;
        Social = localSocial;
    }

    public IAdService Ads { get; set; }
    public IAnalyticsService Analytics { get; set; }
    public IReviewService Review { get; set; }
    public ISocialService Social { get; set; }

    public LocalAdService LocalAds => localAds;
    public LocalAnalytics LocalAnalytics => localAnalytics;
    public LocalReviewService LocalReview => localReview;
    public LocalSocialService LocalSocial => localSocial;

    /// <summary>The cards (ads, rating) shown over the game, for the program to draw.</summary>
    public ServiceCards Cards { get; }

    internal GameLog? Log { get; private set; }
    internal string? DataFolder { get; private set; }
    private GameTime? time;
    internal double Clock => time?.UnscaledTime ?? 0;
    internal GameTime? Time => time;

    internal void Attach(Runtime runtime)
    {
        Log = runtime.Log;
        DataFolder = runtime.DataFolder;
        time = runtime.Time;
    }

    /// <summary>Advances the stand-ins by a frame of real time, raising their due events.</summary>
    internal void Tick(float realDelta)
    {
        localSocial.Tick();
        localAds.Tick(realDelta);
        localReview.Tick(realDelta);
        Cards.Tick(realDelta);
    }

    internal bool HandleModalPointer(InputState input) => Cards.HandlePointer(input);

    internal void Guard(string what, Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log?.Write($"Service {what} failed: {e.Message}"); }
    }

    internal void Guard<T>(string what, Action<T>? handler, T arg)
    {
        if (handler == null) return;
        try { handler(arg); }
        catch (Exception e) { Log?.Write($"Service {what} failed: {e.Message}"); }
    }
}
