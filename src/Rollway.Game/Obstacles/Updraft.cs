using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A column of rising air over a chasm or up a shaft: a balloon inside it is lifted by <see cref="lift"/> and pushed
/// along the track (+z) by <see cref="push"/>, both in metres per second per second; other balls feel nothing.
/// Its rising specks are sized to the column at creation.
/// </summary>
public sealed class Updraft : Component
{
    public float height = 10f;
    public float width = 4f;
    public float length = 4f;
    public float lift = 6f;
    public float push = 8f;

    public ParticleSystem? specks;

    private Sphere? ball;
    private RigidBody? body;

    /// <summary>Whether the balloon was inside the column at the latest physics step.</summary>
    public bool Lifting { get; private set; }

    protected override void OnCreate()
    {
        height = ObstacleFields.Checked(this, nameof(height), height, 0.5f, 60f, 10f);
        width = ObstacleFields.Checked(this, nameof(width), width, 0.5f, 30f, 4f);
        length = ObstacleFields.Checked(this, nameof(length), length, 0.5f, 60f, 4f);
        lift = ObstacleFields.Checked(this, nameof(lift), lift, -30f, 60f, 6f);
        push = ObstacleFields.Checked(this, nameof(push), push, -60f, 60f, 8f);
        if (specks != null)
        {
            specks.EmitRadius = 0.5f * MathF.Min(width, length);
            specks.StartSpeed = 3f;
            specks.Lifetime = Math.Clamp(height / 3f, 0.5f, 8f);
            specks.RatePerSecond = Math.Clamp(width * length * 1.5f, 4f, 80f);
        }
    }

    protected override void OnSceneStart()
    {
        ball = ObstacleFields.FindBall(this);
        body = ball?.GetComponent<RigidBody>();
    }

    protected override void OnPhysicsStep()
    {
        Lifting = false;
        if (ball == null || body == null || ball.dead || ball.mode != Sphere.Mode.ballon) return;
        Vector3 local = ObstacleFields.Local(Transform, ball.Transform.Position);
        if (!ObstacleFields.Inside(local, width * 0.5f, length * 0.5f, height)) return;
        Lifting = true;
        float dt = Time.FixedDeltaTime;
        body.AddForce((Maths.Up * lift + Transform.Forward * push) * dt, ForceMode.VelocityChange);
    }
}
