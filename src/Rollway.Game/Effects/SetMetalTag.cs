using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// When the scene starts, tags "Metal" every mesh-collider part of its object that is switched on, so the ball rolls
/// and hits them as metal. Parts switched off at that moment keep their tag.
/// </summary>
public sealed class SetMetalTag : Component
{
    protected override void OnSceneStart()
    {
        var colliders = new List<MeshCollider>();
        SceneObject.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++) colliders[i].SceneObject.Tag = Tags.Metal;
    }
}
