using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A heavy bob on an arm, hung from a frame above the track and swinging across it (about the axis of travel): the
/// arm is a kinematic body moved every physics step, so the bob knocks the ball aside. The frame's posts, beam, arm
/// and bob are placed from the fields at creation; the bob whooshes through the bottom of each swing when the ball is near.
/// </summary>
public sealed class Pendulum : Component
{
    /// <summary>Largest angle from the vertical, in degrees.</summary>
    public float amplitude = 55f;
    /// <summary>Seconds for a whole swing, there and back.</summary>
    public float period = 3f;
    /// <summary>Where in its swing the pendulum starts, in degrees of the cycle (90: at the right end).</summary>
    public float phase;
    /// <summary>From the pivot to the bob's middle, in metres.</summary>
    public float armLength = 4f;
    public float bobRadius = 0.8f;
    /// <summary>Distance between the frame's two posts (the track's width and a little more).</summary>
    public float span = 7.6f;

    public RigidBody? arm;
    public Transform? rod;
    public Transform? bob;
    public Transform? postLeft;
    public Transform? postRight;
    public Transform? beam;
    public AudioSource? whoosh;
    /// <summary>The whoosh plays only while the ball is this close to the pivot's foot.</summary>
    public float hearingDistance = 14f;

    private const float Clearance = 0.15f;
    private float elapsed;
    private float lastAngle;
    private Sphere? ball;

    public float PivotHeight => armLength + bobRadius + Clearance;

    protected override void OnCreate()
    {
        amplitude = ObstacleFields.Checked(this, nameof(amplitude), amplitude, 0f, 85f, 55f);
        period = ObstacleFields.Checked(this, nameof(period), period, 0.5f, 30f, 3f);
        phase = ObstacleFields.Checked(this, nameof(phase), phase, -360f, 360f, 0f);
        armLength = ObstacleFields.Checked(this, nameof(armLength), armLength, 0.5f, 15f, 4f);
        bobRadius = ObstacleFields.Checked(this, nameof(bobRadius), bobRadius, 0.2f, 3f, 0.8f);
        span = ObstacleFields.Checked(this, nameof(span), span, 1f, 30f, 7.6f);
        float pivot = PivotHeight;
        if (postLeft != null) Post(postLeft, -span * 0.5f, pivot);
        if (postRight != null) Post(postRight, span * 0.5f, pivot);
        if (beam != null)
        {
            beam.LocalPosition = new Vector3(0, pivot + 0.2f, 0);
            beam.LocalScale = new Vector3(span + 0.4f, 0.4f, 0.4f);
        }
        if (rod != null)
        {
            rod.LocalPosition = new Vector3(0, -armLength * 0.5f, 0);
            rod.LocalScale = new Vector3(0.12f, armLength, 0.12f);
        }
        if (bob != null)
        {
            bob.LocalPosition = new Vector3(0, -armLength, 0);
            bob.LocalScale = new Vector3(bobRadius * 2f);
        }
        lastAngle = AngleAt(0f);
        arm?.Transform.SetPositionAndRotation(PivotPosition, ArmRotation(lastAngle));
    }

    protected override void OnSceneStart() => ball = ObstacleFields.FindBall(this);

    private static void Post(Transform post, float x, float height)
    {
        post.LocalPosition = new Vector3(x, height * 0.5f + 0.2f, 0);
        post.LocalScale = new Vector3(0.35f, height + 0.4f, 0.35f);
    }

    /// <summary>The arm's angle from the vertical, in degrees, <paramref name="seconds"/> after the start.</summary>
    public float AngleAt(float seconds) =>
        amplitude * MathF.Sin(MathF.Tau * seconds / period + phase * Maths.Deg2Rad);

    private Vector3 PivotPosition => Transform.TransformPoint(new Vector3(0, PivotHeight, 0));

    // A positive angle swings the bob to the right of travel (+x).
    private Quaternion ArmRotation(float degrees) =>
        Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Maths.Deg2Rad);

    protected override void OnPhysicsStep()
    {
        if (arm == null) return;
        elapsed += Time.FixedDeltaTime;
        float angle = AngleAt(elapsed);
        arm.MovePosition(PivotPosition);
        arm.MoveRotation(ArmRotation(angle));
        if ((angle >= 0f) != (lastAngle >= 0f) && whoosh != null && ball != null
            && Vector3.DistanceSquared(ball.Transform.Position, Transform.Position) < hearingDistance * hearingDistance)
            whoosh.PlayOneShot(whoosh.Clip);
        lastAngle = angle;
    }
}
