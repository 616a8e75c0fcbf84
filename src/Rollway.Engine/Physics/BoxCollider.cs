using System.Numerics;

namespace Rollway.Engine;

public sealed class BoxCollider : Collider, IFieldCheck
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the object's units.</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    /// <summary>A box needs an edge above zero on every axis.</summary>
    public FieldRangeProblem? CheckFields() => size.X > 0f && size.Y > 0f && size.Z > 0f
        ? null
        : new FieldRangeProblem(nameof(Size), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{size.X}, {size.Y}, {size.Z}] must be above 0 on every axis"));
}
