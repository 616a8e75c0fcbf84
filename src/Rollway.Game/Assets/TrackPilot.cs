using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Steers the ball down the map's spline through the on-screen joystick, as a player holding the stick would:
/// towards a point a little ahead on the curve, pulled back to the middle of the track, easing off above a
/// cruising speed and letting go briefly before each hold runs out. Where the map's file gives hints (the map's
/// <see cref="MapFacts"/>), it presses the ball slot a hint names as a player presses a slot button, and keeps to the
/// side and speed it asks. Used by the headless play tests, the benchmark and <c>--autoplay</c>; no shipped scene
/// carries it.
/// </summary>
public sealed class TrackPilot : Component
{
    /// <summary>How far ahead on the track the pilot aims, in world units.</summary>
    public float lookAhead = 5f;
    /// <summary>Speed the pilot keeps to, in world units per second.</summary>
    public float cruiseSpeed = 7f;
    /// <summary>Longest hold before the pilot lets the stick go for one frame.</summary>
    public float holdLimit = 0.9f;
    /// <summary>Sideways offset from the centre line the pilot aims at (positive: to the right of travel).</summary>
    public float sideOffset;

    /// <summary>How far along the track the ball is, in metres (the nearest point of the track's curve).</summary>
    public float Distance { get; private set; }

    private MapFacts? facts;
    private int nextHint;
    private bool wasDead;
    private float hintSide;
    private float hintSpeed;
    private Sphere? ball;
    private RigidBody? body;
    private BezierSpline? spline;
    private VariableJoystick? stick;
    private float splineLength = 1f;
    private float held;
    private float released;

    protected override void OnSceneStart() => FindMap();

    /// <summary>Finds the ball, the track and the stick of the running map (again after each scene load when kept across loads).</summary>
    private void FindMap()
    {
        ball = FindFirst<Sphere>();
        body = ball?.GetComponent<RigidBody>();
        spline = FindFirst<BezierSpline>();
        stick = FindFirst<VariableJoystick>();
        facts = FindFirst<MapFacts>();
        nextHint = 0;
        wasDead = false;
        hintSide = 0f;
        hintSpeed = 0f;
        Distance = 0f;
        if (spline != null) splineLength = facts is { length: > 1f } ? facts.length : Math.Max(1f, spline.GetLength(100));
    }

    protected override void OnFrame()
    {
        if (ball == null || ball.SceneObject.IsDestroyed) FindMap();
        if (ball == null || body == null || spline == null || stick == null) return;
        Camera? cam = Camera.MainOf(Runtime);
        if (cam == null) return;
        Vector3 at = ball.Transform.Position;
        float t = spline.FindNearestPointTo(at, 100f, 7, 0.025f);
        if (!ball.dead) Distance = facts != null ? facts.DistanceAt(t, spline.CurveCount) : t * splineLength;
        if (wasDead && !ball.dead) Rewind();
        wasDead = ball.dead;
        FollowHints();
        float cruise = hintSpeed > 0f ? hintSpeed : cruiseSpeed;
        float ahead = Math.Min(1f, t + lookAhead / splineLength);
        Vector3 direction = spline.GetDirection(ahead);
        Vector3 right = Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X) + new Vector3(1e-6f, 0, 0));
        Vector3 target = spline.GetPoint(ahead) + right * (sideOffset + hintSide);
        Vector3 want = Flat(target - at);
        Vector3 velocity = Flat(body.Velocity);
        float speed = velocity.Length();
        // Aim for the target at cruising speed: the push is the change of velocity that gets there.
        Vector3 push = want.LengthSquared() > 1e-6f ? Vector3.Normalize(want) * cruise - velocity : Vector3.Zero;
        if (speed > cruise * 1.3f) push = -velocity;

        Vector3 camRight = Flat(cam.Transform.Right), camForward = Flat(cam.Transform.Forward);
        if (camRight.LengthSquared() < 1e-6f || camForward.LengthSquared() < 1e-6f) return;
        camRight = Vector3.Normalize(camRight);
        camForward = Vector3.Normalize(camForward);
        var input = new Vector2(Vector3.Dot(push, camRight), Vector3.Dot(push, camForward));
        float length = input.Length();
        if (length > 1f) input /= length;

        // The ball pushes for one second per hold; letting go for a little over a physics step starts a new hold.
        held += Time.DeltaTime;
        if (held > holdLimit) released = 0.05f;
        if (released > 0f || length < 0.05f)
        {
            released -= Time.DeltaTime;
            held = 0f;
            input = Vector2.Zero;
        }
        stick.SetExternalInput(input);
    }

    /// <summary>Takes up every hint the ball has reached: a slot pressed once, the side and speed kept from then on.</summary>
    private void FollowHints()
    {
        if (facts == null || ball == null || ball.dead) return;
        while (nextHint < facts.hints.Count && facts.hints[nextHint].at <= Distance)
        {
            PilotHint hint = facts.hints[nextHint++];
            hintSide = hint.side;
            hintSpeed = hint.speed;
            if (hint.slot is >= 1 and <= 3) GameManager.menuControl?.ButtonBall(hint.slot - 1);
        }
    }

    /// <summary>After a loss the ball starts again at its last checkpoint: the hints from there on apply again.</summary>
    private void Rewind()
    {
        if (facts == null) return;
        nextHint = 0;
        while (nextHint < facts.hints.Count && facts.hints[nextHint].at <= Distance)
        {
            hintSide = facts.hints[nextHint].side;
            hintSpeed = facts.hints[nextHint].speed;
            nextHint++;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
