using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The review manager: decides whether to ask the player for a review after enough play.</summary>
public sealed class ReviewPrompt : Component
{
    public void RequestUserReview()
    {
        if (!Enabled) return; // a switched-off reporter reports nothing; the reports themselves come next
    }
}
