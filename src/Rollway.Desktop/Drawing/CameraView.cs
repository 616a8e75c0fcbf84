using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The native view of a camera, from the pose it is drawn at: between its poses around the latest physics step
/// when physics-step code moves it (so it keeps time with the interpolated bodies it follows), else its transform.
/// </summary>
internal static class CameraView
{
    public static Camera3D Of(Engine.Camera camera, GameTime time, out Vector3 eye, out Quaternion turn)
    {
        camera.GetDrawnPose(time.InterpolationFactor, out eye, out turn);
        Vector3 forward = Vector3.Transform(Maths.Forward, turn);
        Vector3 up = Vector3.Transform(Maths.Up, turn);
        return new Camera3D(RaylibSpace.Point(eye), RaylibSpace.Point(eye + forward), RaylibSpace.Direction(up),
            camera.FieldOfView, CameraProjection.Perspective);
    }
}
