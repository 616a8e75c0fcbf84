using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// The physics library's body behind one rigid-body component. The library's body origin is the centre of mass,
/// so the body sits at the object's origin plus the centre-of-mass offset and the drawn pose is shifted back.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(RigidBody component, JBody host)
    {
        Component = component;
        Host = host;
    }

    public RigidBody Component { get; }
    public JBody Host { get; }
    public readonly List<Collider> Colliders = new();

    /// <summary>Centre of mass in the object's axes, scaled, as used for the shapes now attached.</summary>
    public Vector3 ComOffset;
    public int SeenTransformVersion;
    /// <summary>Half the smallest extent of the body's shapes, for deciding when to sweep.</summary>
    public float SmallestExtent = 0.5f;
    public Vector3 VelocityBeforeStep;
    public Vector3 LastPosition;
    public Quaternion LastRotation = Quaternion.Identity;
    /// <summary>A kinematic body given a velocity by a move in the latest step (the world reads its pose back after the step).</summary>
    public bool Driven;
    /// <summary>Switched off but kept in the library's world (<see cref="RigidBody.ParkWhenOff"/>): left out of every pair and query.</summary>
    public bool Parked;
    /// <summary>Where a parked body waits (see <c>PhysicsWorld.Park</c>); -1 until it is first parked.</summary>
    public int ParkSlot = -1;
    /// <summary>Game time a broken piece has been out (since it was made or last brought out).</summary>
    public float OutSeconds;
    /// <summary>
    /// A broken piece that has been out long enough to have landed: against another such piece it keeps only the
    /// pairs it is in contact with (see <c>TriggerFilter</c>).
    /// </summary>
    public bool Landed;

    public void ApplyMass(RigidBody rb)
    {
        if (rb.IsKinematic) return;
        SetMassInertia(rb.Mass);
    }

    public void SetMassInertia(float mass)
    {
        try
        {
            Host.SetMassInertia(mass);
        }
        catch (Exception)
        {
            // Shapes without volume (triangles): a solid ball of radius 1 stands in for the inertia.
            float i = 0.4f * mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            Host.SetMassInertia(in inertia, mass, false);
        }
    }

    public void ApplyMotionType(RigidBody rb)
    {
        Driven = false;
        rb.ClearMove();
        if (rb.IsKinematic)
        {
            Host.MotionType = MotionType.Kinematic;
            Host.Velocity = JVector.Zero;
            Host.AngularVelocity = JVector.Zero;
        }
        else
        {
            Host.MotionType = MotionType.Dynamic;
            MovingPairFilter.FindPairsAgain(Host);
            SetMassInertia(rb.Mass);
            Host.Velocity = JVector.Zero;
            Host.AngularVelocity = JVector.Zero;
        }
        rb.RememberVelocities(Vector3.Zero, Vector3.Zero);
    }

    public void SetVelocity(Vector3 v)
    {
        Host.Velocity = JitterMath.ToJ(v);
        if (v != Vector3.Zero) Host.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        Host.AngularVelocity = JitterMath.ToJ(w);
        if (w != Vector3.Zero) Host.SetActivationState(true);
    }

    public void Wake()
    {
        if (!Host.IsActive) Host.SetActivationState(true);
    }

    /// <summary>World position of the centre of mass for an object pose.</summary>
    public Vector3 CentreFor(Vector3 objectPosition, Quaternion objectRotation) =>
        objectPosition + Vector3.Transform(ComOffset, objectRotation);

    /// <summary>Angular velocity change of an angular impulse, through the body's world inertia.</summary>
    public Vector3 AngularChange(Vector3 angularImpulse)
    {
        JQuaternion q = Host.Orientation;
        JVector j = JitterMath.ToJ(angularImpulse);
        JVector local = JVector.ConjugatedTransform(in j, in q);
        JSymmetricMatrix inv = Host.InverseInertia;
        JVector scaled = JVector.Transform(in local, in inv);
        return JitterMath.ToVector(JVector.Transform(in scaled, in q));
    }
}
