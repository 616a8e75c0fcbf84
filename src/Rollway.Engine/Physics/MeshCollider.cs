namespace Rollway.Engine;

/// <summary>A static triangle mesh (floors, ramps, curved roads). A sphere rolls over its inner edges smoothly.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { if (mesh != value) { mesh = value; ShapeChanged(); } }
    }
}
