using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A bar turning about the vertical axis through the obstacle's root, a kinematic body moved every physics step so
/// it sweeps the ball aside rather than passing through it. Sizes its bar and hub from its fields at creation.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Bar length, end to end, in metres.</summary>
    public float length = 6f;
    /// <summary>Turning speed in degrees per second (negative: the other way round).</summary>
    public float speed = 90f;
    /// <summary>Height of the bar's middle above the floor.</summary>
    public float height = 0.6f;
    /// <summary>Bar thickness (height and depth).</summary>
    public float thickness = 0.4f;
    /// <summary>Starting angle in degrees, so neighbouring spinners can turn out of step.</summary>
    public float phase;

    /// <summary>The turning bar (a kinematic body, its collider and look sized here).</summary>
    public RigidBody? bar;
    public Transform? barLook;
    public Transform? hub;

    private float elapsed;

    protected override void OnCreate()
    {
        length = ObstacleFields.Checked(this, nameof(length), length, 0.5f, 30f, 6f);
        speed = ObstacleFields.Checked(this, nameof(speed), speed, -720f, 720f, 90f);
        height = ObstacleFields.Checked(this, nameof(height), height, 0.1f, 6f, 0.6f);
        thickness = ObstacleFields.Checked(this, nameof(thickness), thickness, 0.05f, 2f, 0.4f);
        phase = ObstacleFields.Checked(this, nameof(phase), phase, -360f, 360f, 0f);
        Vector3 size = new(length, thickness, thickness);
        if (bar != null)
        {
            if (bar.GetComponent<BoxCollider>() is { } box) box.Size = size;
            bar.Transform.SetPositionAndRotation(BarPosition, BarRotation(0f));
        }
        if (barLook != null) barLook.LocalScale = size;
        if (hub != null)
        {
            float top = height + thickness * 0.5f + 0.1f;
            hub.LocalPosition = new Vector3(0, top * 0.5f, 0);
            hub.LocalScale = new Vector3(0.5f, top, 0.5f);
        }
    }

    private Vector3 BarPosition => Transform.TransformPoint(new Vector3(0, height, 0));

    private Quaternion BarRotation(float seconds) =>
        Transform.Rotation * Quaternion.CreateFromAxisAngle(Maths.Up, (phase + speed * seconds) * Maths.Deg2Rad);

    protected override void OnPhysicsStep()
    {
        if (bar == null) return;
        elapsed += Time.FixedDeltaTime;
        bar.MovePosition(BarPosition);
        bar.MoveRotation(BarRotation(elapsed));
    }
}
