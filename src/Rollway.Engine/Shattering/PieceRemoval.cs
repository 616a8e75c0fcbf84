namespace Rollway.Engine;

/// <summary>
/// Takes a broken piece away a set time (game time) after it was switched on: back to its object's waiting pieces when
/// it has an owner, otherwise destroyed.
/// </summary>
public sealed class PieceRemoval : Component
{
    private readonly Action removeNow;

    public PieceRemoval() => removeNow = RemoveNow;

    public float Delay { get; set; } = 3f;

    internal MeshShatter? Owner { get; set; }

    protected internal override void OnEnable()
    {
        if (Delay > 0) Schedule(removeNow, Delay);
    }

    protected internal override void OnDisable() => CancelScheduled(removeNow);

    private void RemoveNow()
    {
        if (Owner != null && !Owner.SceneObject.IsDestroyed) Owner.Remove(SceneObject);
        else Destroy(SceneObject);
    }
}
