namespace Rollway.Engine;

/// <summary>Destroys its object a set time (game time) after it was switched on.</summary>
public sealed class PieceRemoval : Component
{
    public float Delay { get; set; } = 3f;

    protected internal override void OnSceneStart()
    {
        if (Delay > 0) Schedule(RemoveNow, Delay);
    }

    private void RemoveNow() => Destroy(SceneObject);
}
