namespace Rollway.Engine;

/// <summary>The convex hull of a mesh's vertices (shards, props).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { if (mesh != value) { mesh = value; ShapeChanged(); } }
    }
}
