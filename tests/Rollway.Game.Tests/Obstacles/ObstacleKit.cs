using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Obstacles;

/// <summary>
/// The shipped map 1 with its real ball and rig, and a wide flat floor far to the side of its track (clear of its
/// kill volumes) where a test puts kit obstacles copied from the shipped templates and rolls the ball at them.
/// </summary>
public sealed class ObstacleKit : IDisposable
{
    /// <summary>The floor's middle, on its top surface; obstacles and the ball go around here.</summary>
    public static readonly Vector3 Ground = new(1000f, 0f, 0f);

    public ObstacleKit()
    {
        Map = new ShippedMapKit();
        SceneObject floor = Runtime.InstantiateTemplate("block")!;
        floor.Name = "TestFloor";
        floor.Transform.Position = Ground + new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(60f, 1f, 240f);
        Body = Ball.GetComponent<RigidBody>()!;
        Host.Step();
    }

    public ShippedMapKit Map { get; }
    public HeadlessHost Host => Map.Host;
    public Runtime Runtime => Map.Runtime;
    public Sphere Ball => Map.Ball;
    public RigidBody Body { get; }
    public List<string> Log => Map.Kit.Log;
    public float Radius => Ball.GetComponent<SphereCollider>()!.Radius;

    /// <summary>
    /// A copy of the template <paramref name="template"/> with its root on the floor at <paramref name="offset"/> from
    /// <see cref="Ground"/>, turned <paramref name="yaw"/> degrees, its fields set by <paramref name="tune"/> before
    /// it is created (as a map's overrides are).
    /// </summary>
    public SceneObject Place(string template, Vector3 offset, Action<SceneObject>? tune = null, float yaw = 0f)
    {
        SceneObject holder = Runtime.CreateObject("Holder " + template);
        holder.SetActive(false);
        SceneObject copy = Runtime.InstantiateTemplate(template, holder.Transform) ?? throw new InvalidOperationException("no template " + template);
        copy.Transform.SetPositionAndRotation(Ground + offset, Quaternion.CreateFromAxisAngle(Maths.Up, yaw * Maths.Deg2Rad));
        tune?.Invoke(copy);
        holder.SetActive(true);
        return copy;
    }

    /// <summary>Puts the ball of type <paramref name="type"/> at rest on the floor at <paramref name="offset"/> from <see cref="Ground"/>.</summary>
    public void PutBall(Vector3 offset, int? type = null)
    {
        if (type is int t) Ball.SetSphere(t);
        Ball.Transform.Position = Ground + offset + new Vector3(0, Radius + 0.02f, 0);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Host.Step();
    }

    /// <summary>
    /// Steers the ball towards <paramref name="velocity"/> across the floor with at most a player's push
    /// (<see cref="SteeringPush"/>, in m/s per second), as a held stick does; null lets go.
    /// </summary>
    public void Steer(Vector3? velocity)
    {
        Steering steering = Ball.GetComponent<Steering>() ?? Ball.SceneObject.AddComponent<Steering>();
        steering.Velocity = velocity;
    }

    public const float SteeringPush = 12f;

    public void Advance(float seconds) => Map.Kit.Advance(seconds);

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; whether it held.</summary>
    public bool AdvanceUntil(Func<bool> done, float seconds)
    {
        double end = Runtime.Time.Time + seconds;
        while (Runtime.Time.Time < end)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    /// <summary>The ball's position relative to <see cref="Ground"/>.</summary>
    public Vector3 BallAt => Ball.Transform.Position - Ground;

    public void Dispose() => Map.Dispose();

    /// <summary>Pushes a body's velocity across the floor towards the one the test asks, by at most a player's push.</summary>
    private sealed class Steering : Component
    {
        public Vector3? Velocity;

        protected override void OnPhysicsStep()
        {
            if (Velocity is not Vector3 want) return;
            RigidBody body = GetComponent<RigidBody>()!;
            Vector3 v = body.Velocity;
            Vector3 change = new(want.X - v.X, 0f, want.Z - v.Z);
            float most = SteeringPush * Time.FixedDeltaTime;
            if (change.Length() > most) change = Vector3.Normalize(change) * most;
            body.AddForce(change, ForceMode.VelocityChange);
        }
    }
}
