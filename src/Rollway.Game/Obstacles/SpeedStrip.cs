using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A glowing strip of arrows on the floor: while the ball is over it, it gains <see cref="boost"/> metres per second
/// every second along the strip's direction (+z), up to <see cref="maxSpeed"/> along it. A sound on entry.
/// </summary>
public sealed class SpeedStrip : Component
{
    /// <summary>Speed gained per second while over the strip, in metres per second.</summary>
    public float boost = 15f;
    /// <summary>The strip speeds the ball up to this speed along it and no further.</summary>
    public float maxSpeed = 16f;
    public float length = 6f;
    public float width = 3f;

    public Transform? look;
    public AudioSource? sound;

    private Sphere? ball;
    private RigidBody? body;
    private bool inside;

    /// <summary>Whether the ball is over the strip (after the latest physics step's check).</summary>
    public bool BallInside => inside;

    protected override void OnCreate()
    {
        boost = ObstacleFields.Checked(this, nameof(boost), boost, 0f, 100f, 15f);
        maxSpeed = ObstacleFields.Checked(this, nameof(maxSpeed), maxSpeed, 0.5f, 60f, 16f);
        length = ObstacleFields.Checked(this, nameof(length), length, 0.5f, 60f, 6f);
        width = ObstacleFields.Checked(this, nameof(width), width, 0.5f, 20f, 3f);
        if (look != null)
        {
            look.LocalPosition = new Vector3(0, 0.03f, 0);
            look.LocalScale = new Vector3(width, 0.04f, length);
        }
    }

    protected override void OnSceneStart()
    {
        ball = ObstacleFields.FindBall(this);
        body = ball?.GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (ball == null || body == null || ball.dead) { inside = false; return; }
        Vector3 local = ObstacleFields.Local(Transform, ball.Transform.Position);
        bool now = ObstacleFields.Inside(local, width * 0.5f, length * 0.5f, 2.5f);
        if (now && !inside) sound?.PlayOneShot(sound.Clip);
        inside = now;
        if (!now) return;
        Vector3 along = Transform.Forward;
        float speedAlong = Vector3.Dot(body.Velocity, along);
        float gain = Math.Min(boost * Time.FixedDeltaTime, maxSpeed - speedAlong);
        if (gain > 0f) body.AddForce(along * gain, ForceMode.VelocityChange);
    }
}
