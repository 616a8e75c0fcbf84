using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop;

/// <summary>
/// Checks every map of the build list once the first map after the boot scene has been drawn, on a worker thread, so
/// the player sees a map without waiting for the other twenty to be read; a broken one is logged as soon as the check
/// reaches it. Kept across scene loads; <see cref="Finish"/> waits for the check when the program closes, so a short
/// run's log still holds what it found.
/// </summary>
internal sealed class SceneCheckAfterStart : Component
{
    /// <summary>Longer than the check of the shipped maps on a slow machine; the program never hangs on it.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(20);

    public GameContent? content;
    public int bootIndex;

    private int mapFrames;

    /// <summary>The check once started; null before the first map frame has been drawn.</summary>
    public Task<int>? Check { get; private set; }

    protected override void OnFrame()
    {
        if (Check != null || content == null) return;
        int active = Runtime.Scenes.ActiveIndex;
        if (active == bootIndex || active < 0) return;
        // This frame is the map's second: the first is on screen.
        if (++mapFrames < 2) return;
        Check = content.CheckScenesInBackground(Log);
    }

    /// <summary>Waits for a started check to end, logging it if it failed or took too long.</summary>
    public void Finish()
    {
        if (Check == null) return;
        try
        {
            if (!Check.Wait(LongestWait)) Log.Write("The check of the maps had not ended when the program closed.");
        }
        catch (AggregateException e)
        {
            Log.Write("The check of the maps stopped: " + e.InnerException?.Message);
        }
    }
}
