using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A collision shape on a scene object. Without a rigid body on the object or an ancestor it is static.
/// It takes part in physics while it and its object are on; switching it off takes it out of every contact.
/// Shape changes (size, centre, mesh) and material changes take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicMaterial? material;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Shared, not copied: changing it changes every collider that uses it. Null means the default surface.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            Interlocked.Increment(ref PhysicMaterial.AnyVersion);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's axes.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    internal ColliderLink? Link;
    /// <summary>A switched-off static trigger's shapes, kept in the world (and ignored there) until it is switched on again or destroyed.</summary>
    internal ColliderLink? ParkedLink;
    internal int PhysicsId;

    /// <summary>Marks the shape for rebuilding at the next step.</summary>
    protected void ShapeChanged() => SceneObject?.Runtime?.Physics.MarkDirty(this);

    protected internal override void OnEnable() => Runtime.Physics.MarkDirty(this);

    protected internal override void OnDisable() => SceneObject.Runtime?.Physics.MarkDirty(this);

    protected internal override void OnDestroyed() => SceneObject.Runtime?.Physics.MarkDirty(this);

    protected internal override void OnCopied(CopyMap map)
    {
        Link = null;
        ParkedLink = null;
        PhysicsId = 0;
    }
}
