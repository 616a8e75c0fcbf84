namespace Rollway.Engine;

public enum AdFormat { Banner, Interstitial, RewardedVideo }

public enum AdState { NotLoaded, Loading, Loaded, Failed, Showing, Destroyed }

public enum AdPosition { Bottom, Top }

/// <summary>Banner sizes: the classic strip, or the full screen width with a height that suits the screen.</summary>
public enum AdSize { Standard, AdaptiveFullWidth }

/// <summary>An ad request: no keywords or targeting are sent; every load takes a fresh one.</summary>
public sealed class AdRequest
{
    public static AdRequest CreateEmpty() => new();
}

/// <summary>What a rewarded video grants when it has been watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>One banner or interstitial ad. Its events arrive on the main thread, during the frame.</summary>
public interface IAd
{
    AdFormat Format { get; }
    string UnitId { get; }
    AdState State { get; }
    bool IsLoaded { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeftApplication;
    void Load(AdRequest request);
    void Show();
    void Destroy();
}

/// <summary>The one shared rewarded-video object.</summary>
public interface IRewardedVideo
{
    AdState State { get; }
    bool IsLoaded { get; }
    string UnitId { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action<AdReward>? Rewarded;
    event Action? Closed;
    event Action? LeftApplication;
    void Load(AdRequest request, string unitId);
    void Show();
}

/// <summary>The advertising network as the game sees it.</summary>
public interface IAdService
{
    bool IsInitialized { get; }
    /// <summary>Whether the app pauses while an ad is in front (a platform option; recorded only).</summary>
    bool PauseAppWhileShowing { get; set; }
    void Initialize(Action? completed);
    IAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IAd CreateInterstitial(string unitId);
    IRewardedVideo RewardedVideo { get; }
}
