using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The advertising manager: decides whether a paced interstitial shows at map start.</summary>
public sealed class Advertising : Component
{
    public void ShowInterstitial()
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
    }
}
