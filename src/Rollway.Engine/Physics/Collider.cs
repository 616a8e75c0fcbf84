using System.Numerics;

namespace Rollway.Engine;

/// <summary>A collision shape on a scene object. Without a rigid body on the object or an ancestor it is static.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public PhysicMaterial? Material { get; set; }
    /// <summary>Offset of the shape from the object's origin, in the object's axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A static triangle mesh (floors, ramps, curved track pieces).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}

/// <summary>The convex hull of a mesh's vertices (shards, props).</summary>
public sealed class ConvexHullCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
