using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A body moved by physics: mass, gravity, drag (v ← v·max(0, 1 − drag·Δ) after each step), an explicit centre of
/// mass, kinematic flag, velocities, forces and torques in the four modes. Its pose and the object's transform are
/// kept in step both ways: moving the transform teleports the body.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool IsKinematic { get; set; }
    /// <summary>Centre of mass in the object's axes; null puts it at the object's origin.</summary>
    public Vector3? CenterOfMass { get; set; }
    public bool ContinuousCollision { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The pose before and after the latest physics step, for drawing in between.</summary>
    public Vector3 PreviousPosition { get; internal set; }
    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
}
