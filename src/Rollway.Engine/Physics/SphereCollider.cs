namespace Rollway.Engine;

public sealed class SphereCollider : Collider, IFieldCheck
{
    private float radius = 0.5f;

    /// <summary>In the object's units (scaled by its largest axis scale).</summary>
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    public FieldRangeProblem? CheckFields() => FieldRangeProblem.AboveZero(nameof(Radius), radius);
}
