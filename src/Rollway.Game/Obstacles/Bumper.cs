using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A round post that bounces the ball away: a ball touching it leaves straight out from the post at
/// <see cref="strength"/> metres per second (what it had along the post's side is kept), with a sound, a flash and
/// a short swell of the post's look. The post's collider sits on a child, whose <see cref="BumperPost"/> hands its
/// contacts here.
/// </summary>
public sealed class Bumper : Component
{
    /// <summary>Speed the ball leaves the post with, in metres per second.</summary>
    public float strength = 10f;
    public float radius = 0.6f;
    public float height = 1.2f;
    /// <summary>Seconds after a bounce before the post bounces again (so one touch is one bounce).</summary>
    public float rest = 0.15f;

    public Transform? post;
    public Transform? look;
    public SceneObject? flash;
    public AudioSource? sound;

    private const float PulseSeconds = 0.25f;
    private float pulse;
    private double lastBounce = double.NegativeInfinity;

    /// <summary>Bounces so far (for the log-free checks of tests and the bench).</summary>
    public int Bounces { get; private set; }

    protected override void OnCreate()
    {
        strength = ObstacleFields.Checked(this, nameof(strength), strength, 0.5f, 60f, 10f);
        radius = ObstacleFields.Checked(this, nameof(radius), radius, 0.1f, 4f, 0.6f);
        height = ObstacleFields.Checked(this, nameof(height), height, 0.1f, 6f, 1.2f);
        rest = ObstacleFields.Checked(this, nameof(rest), rest, 0f, 2f, 0.15f);
        if (post != null)
        {
            post.LocalPosition = new Vector3(0, height * 0.5f, 0);
            post.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        }
        flash?.SetActive(false);
    }

    /// <summary>A body touched the post: a dynamic one is sent straight out from the post's axis.</summary>
    public void Hit(RigidBody? body)
    {
        if (body == null || body.IsKinematic) return;
        if (Time.Time - lastBounce < rest) return;
        Vector3 away = body.Transform.Position - Transform.Position;
        away = Vector3.Transform(away, Quaternion.Conjugate(Transform.Rotation));
        away.Y = 0;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        away = Vector3.Transform(away, Transform.Rotation);
        Vector3 v = body.Velocity;
        body.Velocity = v - Vector3.Dot(v, away) * away + away * strength;
        lastBounce = Time.Time;
        Bounces++;
        pulse = PulseSeconds;
        flash?.SetActive(true);
        sound?.PlayOneShot(sound.Clip);
    }

    protected override void OnFrame()
    {
        if (pulse <= 0f) return;
        pulse -= Time.DeltaTime;
        float swell = pulse > 0f ? 1f + 0.25f * MathF.Sin(MathF.PI * pulse / PulseSeconds) : 1f;
        if (look != null) look.LocalScale = new Vector3(swell, 1f, swell);
        if (pulse <= 0f) flash?.SetActive(false);
    }
}

/// <summary>Sits on a bumper's post, beside its collider, and hands each new contact to the <see cref="Bumper"/> above it.</summary>
public sealed class BumperPost : Component
{
    private Bumper? bumper;

    protected override void OnCreate() => bumper = SceneObject.Transform.Parent?.SceneObject.GetComponent<Bumper>();

    protected override void OnCollisionBegin(Collision collision) => bumper?.Hit(collision.RigidBody);
}
