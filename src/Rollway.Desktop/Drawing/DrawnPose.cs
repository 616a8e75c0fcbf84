using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Where an object is drawn: its world matrix, or for objects carried by a body that physics moves, the pose
/// between the body's last two physics poses (render interpolation), so motion is smooth at any display rate.
/// </summary>
internal static class DrawnPose
{
    public static Matrix4x4 Of(Transform t, GameTime time)
    {
        Matrix4x4 world = t.LocalToWorld;
        RigidBody? body = t.SceneObject.GetComponentInParent<RigidBody>();
        if (body == null || !body.IsActiveAndEnabled || time.PhysicsStepCount == 0) return world;
        float alpha = time.InterpolationFactor;
        if (alpha >= 1f) return world;

        Transform bt = body.Transform;
        Vector3 now = bt.Position;
        Quaternion nowRot = bt.Rotation;
        // Moved by code since the last step (placed, reset, carried): draw it where it is.
        if (Vector3.DistanceSquared(now, body.CurrentPosition) > 1e-8f) return world;

        body.GetInterpolatedPose(alpha, out Vector3 p, out Quaternion q);
        Matrix4x4 bodyNow = Matrix4x4.CreateFromQuaternion(nowRot) * Matrix4x4.CreateTranslation(now);
        if (!Matrix4x4.Invert(bodyNow, out Matrix4x4 inverse)) return world;
        Matrix4x4 bodyDrawn = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        return world * inverse * bodyDrawn;
    }

    /// <summary>The drawn position of an object (translation of <see cref="Of"/>).</summary>
    public static Vector3 PositionOf(Transform t, GameTime time) => Of(t, time).Translation;
}
