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
    private float[] sampleT = Array.Empty<float>();
    private Vector3[] samplePoint = Array.Empty<Vector3>();
    private float[] sampleAlong = Array.Empty<float>();
    private NearestPoint nearestSample = new(Array.Empty<Vector3>());
    private Camera? camera;
    private float held;
    private float released;

    // The framework's search over floats is compiled at its first call: have that when the pilot is made, not in the
    // first frame of the map it finds.
    protected override void OnCreate() => _ = Array.BinarySearch(SearchRehearsal, 0.5f);

    private static readonly float[] SearchRehearsal = [0f, 1f];

    protected override void OnSceneStart()
    {
        if (foundAtLoad != Scenes.LoadCount) FindMap();
    }

    /// <summary>The scene load whose map <see cref="FindMap"/> last found.</summary>
    private int foundAtLoad = -1;

    /// <summary>
    /// Finds the ball, the track and the stick of the running map, and measures the track. The pilot does it itself
    /// in its first frame on a map; a host that times the map's frames calls it in the frame the map loaded in, as the
    /// pilot is no part of the game a player plays and its measuring is no part of the map's first frame.
    /// </summary>
    public void FindMap()
    {
        foundAtLoad = Scenes.LoadCount;
        ball = FindFirst<Sphere>();
        body = ball?.GetComponent<RigidBody>();
        spline = FindFirst<BezierSpline>();
        stick = FindFirst<VariableJoystick>();
        facts = FindFirst<MapFacts>();
        camera = null;
        nextHint = 0;
        wasDead = false;
        hintSide = 0f;
        hintSpeed = 0f;
        Distance = 0f;
        if (spline != null)
        {
            splineLength = facts is { length: > 1f } ? facts.length : Math.Max(1f, spline.GetLength(100));
            MeasureTrack(spline);
        }
    }

    /// <summary>
    /// The track's curve sampled every half metre with its distance from the start measured flat, as a map's pieces
    /// are: the ball's place along it is the nearest sample seen from above, so a step or a ledge (where the curve
    /// climbs ahead of the floor) does not make the ball seem further back than it is.
    /// </summary>
    private void MeasureTrack(BezierSpline curve)
    {
        int count = Math.Clamp((int)(splineLength / 0.5f), 100, 20000);
        sampleT = new float[count];
        samplePoint = new Vector3[count];
        sampleAlong = new float[count];
        for (int i = 0; i < count; i++)
        {
            sampleT[i] = (float)i / (count - 1);
            samplePoint[i] = curve.GetPoint(sampleT[i]);
            sampleAlong[i] = i == 0 ? 0f : sampleAlong[i - 1] + Flat(samplePoint[i] - samplePoint[i - 1]).Length();
        }
        nearestSample = new NearestPoint(samplePoint);
    }

    /// <summary>The curve's position <paramref name="distance"/> metres from the start.</summary>
    private float TAt(float distance)
    {
        int i = Array.BinarySearch(sampleAlong, distance);
        if (i < 0) i = ~i;
        return sampleT[Math.Clamp(i, 0, sampleT.Length - 1)];
    }

    protected override void OnFrame()
    {
        if (ball == null || ball.SceneObject.IsDestroyed || foundAtLoad != Scenes.LoadCount) FindMap();
        if (ball == null || body == null || spline == null || stick == null) return;
        Camera? cam = MainCamera();
        if (cam == null) return;
        Vector3 at = ball.Transform.Position;
        int nearest = nearestSample.Find(at);
        float t = sampleT[nearest];
        if (!ball.dead) Distance = sampleAlong[nearest];
        if (wasDead && !ball.dead) Rewind();
        wasDead = ball.dead;
        FollowHints();
        float cruise = hintSpeed > 0f ? hintSpeed : cruiseSpeed;
        float ahead = TAt(sampleAlong[nearest] + lookAhead);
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

    /// <summary>The main camera, looked up again only once the one found last is gone, switched off or no longer the main one.</summary>
    private Camera? MainCamera()
    {
        SceneObject? o = camera?.SceneObject;
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != MainCameraTag || o.GetComponent<Camera>() != camera)
            camera = Camera.MainOf(Runtime);
        return camera;
    }

    private const string MainCameraTag = "MainCamera";

    /// <summary>Takes up every hint the ball has reached: a slot pressed once, the side and speed kept from then on.</summary>
    private void FollowHints()
    {
        if (facts == null || ball == null || ball.dead) return;
        while (nextHint < facts.hints.Count && Reached(facts.hints[nextHint]))
        {
            PilotHint hint = facts.hints[nextHint++];
            hintSide = hint.side;
            hintSpeed = hint.speed;
            if (hint.slot is >= 1 and <= 3) GameManager.menuControl?.ButtonBall(hint.slot - 1);
        }
    }

    /// <summary>
    /// A hint applies once the ball is at its distance; one that waits for a height (a balloon rising up a ledge)
    /// applies as soon as the ball is that high within a few metres of it, since a rising balloon may bob back off
    /// the ledge's face.
    /// </summary>
    private bool Reached(PilotHint hint)
    {
        if (ball == null) return false;
        bool waitsForHeight = hint.height > -1000f;
        float margin = waitsForHeight ? HeightHintReach : 0f;
        return hint.at - margin <= Distance && ball.Transform.Position.Y >= hint.height;
    }

    private const float HeightHintReach = 3f;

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
