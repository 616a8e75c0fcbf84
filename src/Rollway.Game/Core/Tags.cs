namespace Rollway.Game;

/// <summary>The tags scene content gives objects and the game looks for, in one place.</summary>
public static class Tags
{
    /// <summary>A kill volume: the ball that enters it is lost.</summary>
    public const string Out = "Out";
    /// <summary>The finish line's volume.</summary>
    public const string Finished = "Finished";
    /// <summary>A checkpoint gate's volume: the respawn point moves there.</summary>
    public const string Checkpoint = "Checkpoint";
    /// <summary>A collectible coin.</summary>
    public const string Coin = "Coin";
    /// <summary>A pane that heavy balls shatter.</summary>
    public const string Glass = "Glass";
    /// <summary>A metal surface: its own rolling sound and hit effects.</summary>
    public const string Metal = "Metal";
    /// <summary>The guide the ball turns to its heading of travel; the camera chases it.</summary>
    public const string Guide = "Guide";
    /// <summary>The guide the ball turns to the main direction it has settled on.</summary>
    public const string GuideSum = "GuideSum";
    /// <summary>The object the camera looks up.</summary>
    public const string Focus = "Focus";
}
