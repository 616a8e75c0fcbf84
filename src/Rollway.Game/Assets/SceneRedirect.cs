using Rollway.Engine;

namespace Rollway.Game;

/// <summary>Stands in for a scene that could not be read: as soon as it starts, it opens another scene.</summary>
public sealed class SceneRedirect : Component
{
    public int target = 1;

    protected override void OnSceneStart() => Scenes.Load(target);
}
