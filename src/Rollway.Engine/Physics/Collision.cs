using System.Numerics;

namespace Rollway.Engine;

/// <summary>One contact point of a collision report.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>
/// A collision report handed to the components of one object: the collider hit, the object hit (the other body's
/// object if it has one, otherwise the collider's), the relative velocity and the contact points (first point first).
/// The runtime reuses report objects: read them during the hook, do not keep them.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject { get; internal set; } = null!;
    public RigidBody? RigidBody { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }
    public Transform Transform => SceneObject.Transform;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    internal void SetContacts(ReadOnlySpan<ContactPoint> points)
    {
        int n = Math.Min(points.Length, contacts.Length);
        points[..n].CopyTo(contacts);
        ContactCount = n;
    }
}
