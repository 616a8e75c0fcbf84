using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The review manager: decides whether to ask the player for a review after enough play.</summary>
public sealed class GoogleReview : Component
{
    public void RequestUserReview()
    {
        // filled in next
    }
}
