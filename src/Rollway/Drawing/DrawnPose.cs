using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Where an object is drawn: its world matrix, or for objects carried by a body that physics moves, the pose
/// between the body's last two physics poses (render interpolation), so motion is smooth at any display rate.
/// </summary>
internal static class DrawnPose
{
    /// <summary>Slack, in world units, on top of what the body's speed explains for one step.</summary>
    private const float MoveSlack = 0.1f;

    public static Matrix4x4 Of(Transform t, GameTime time)
    {
        Matrix4x4 world = t.LocalToWorld;
        RigidBody? body = t.SceneObject.GetComponentInParent<RigidBody>();
        if (body == null || body.IsKinematic || !body.IsActiveAndEnabled || time.PhysicsStepCount == 0) return world;
        float alpha = time.InterpolationFactor;
        if (alpha >= 1f) return world;

        Transform bt = body.Transform;
        Vector3 now = bt.Position;
        Quaternion nowRot = bt.Rotation;
        // A body that moved farther than its speed explains was placed (a respawn, a reset), not moved by physics.
        float explained = body.Velocity.Length() * time.FixedDeltaTime * 2f + MoveSlack;
        if ((now - body.PreviousPosition).LengthSquared() > explained * explained) return world;

        Vector3 p = Vector3.Lerp(body.PreviousPosition, now, alpha);
        Quaternion q = Quaternion.Slerp(body.PreviousRotation, nowRot, alpha);
        Matrix4x4 bodyNow = Matrix4x4.CreateFromQuaternion(nowRot) * Matrix4x4.CreateTranslation(now);
        if (!Matrix4x4.Invert(bodyNow, out Matrix4x4 inverse)) return world;
        Matrix4x4 bodyDrawn = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        return world * inverse * bodyDrawn;
    }

    /// <summary>The drawn position of an object (translation of <see cref="Of"/>).</summary>
    public static Vector3 PositionOf(Transform t, GameTime time) => Of(t, time).Translation;
}
