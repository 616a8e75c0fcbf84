using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Stands in for a scene that could not be read: as soon as it starts, it opens another scene, leaving
/// <see cref="notice"/> for that scene's HUD to show (the log has the reason in full).
/// </summary>
public sealed class SceneRedirect : Component
{
    private static string? pendingNotice;

    public int target = 1;
    public string notice = "";

    protected override void OnSceneStart()
    {
        pendingNotice = notice.Length > 0 ? notice : null;
        Scenes.Load(target);
    }

    /// <summary>The notice a redirect left for the scene it opened, once.</summary>
    public static string? TakeNotice()
    {
        string? text = pendingNotice;
        pendingNotice = null;
        return text;
    }
}
