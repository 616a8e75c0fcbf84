using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The advertising manager: decides whether a paced interstitial shows at map start.</summary>
public sealed class GoogleAds : Component
{
    public void ShowInterstitial()
    {
        // filled in next
    }
}
