/*
 * Moves and turns the camera once per physics step, in a way chosen by cameraModo. Chasing modes
 * first work out destino, the wanted position, and then close part of the gap to it; the others
 * orbit the target, ride the track walkers, widen the view or stand still. Most modes end in Tail,
 * which measures the remaining distance, turns towards the target and applies the limits. OnCreate
 * publishes the camera through GameManager, and SetMainMenuCamera and SetFinishedCamera switch it
 * to orbiting.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The follow camera: moves and turns its object once per physics step by the current mode.</summary>
public sealed class CameraControl : Component
{
    public enum CameraModo
    {
        back = 0,
        stop = 1,
        rotate = 2,
        track = 3,
        justLook = 4,
        direction = 5,
        backTrack = 6,
        backGuide = 7,
    }

    private const float LandscapeFactor = 0.8f;
    private const float WidestView = 90f;
    private const float ViewWidening = 10f;
    /// <summary>
    /// In the camera's own axes: mostly backwards and slightly down, in units per second.
    /// </summary>
    private static readonly Vector3 BackAway = new(0f, -0.2f, -1f);
    private static readonly Vector3 MainMenuOffset = new(0f, 5f, -19f);
    private static readonly Vector3 FinishedOffset = new(0f, 5f, -25f);

    private ControlBalls? controle;
    private Camera? cam;
    /// <summary>
    /// A one-time request: set it to true and the next Chase jumps straight to destino, then clears
    /// it.
    /// </summary>
    public bool fixPosition = false;
    public CameraModo cameraModo = CameraModo.back;
    public CameraModo lastMode = CameraModo.back;
    public Transform? target;
    public float smoothVelo = 1f;
    public float smoothFocus = 10f;
    private Vector3 destino = Vector3.Zero;
    public Vector3 offsetNormal;
    public Vector3 offsetAtual;
    public Vector3 offsetFocus;
    public Transform? focusTarget;
    public bool useLimits = true;
    public Transform? LimitMin;
    public Transform? LimitMax;
    public bool olharPara = false;
    public float rotateVelo = 30f;
    public float rotateDistance = 20f;
    public SceneObject? trackWalker;
    public SceneObject? focusWalker;
    public BezierSpline? trackSpline;
    public SplineWalker? trackGuide;
    private Transform? guide;
    private Transform? guideSum;
    private Sphere? playerScript;
    /// <summary>
    /// Measured in Tail, so the direction mode works with the distance left over from the previous
    /// step.
    /// </summary>
    public float distancePosition;

    /// <summary>The position the chase heads for, kept from step to step.</summary>
    public Vector3 Destino => destino;

    protected override void OnCreate()
    {
        // Detached from their parent so that limit markers placed under a moving object, such as
        // this camera, keep their place in the world.
        LimitMin?.SetParent(null);
        LimitMax?.SetParent(null);
        playerScript = FindFirst<Sphere>();
        target = playerScript?.Transform;
        focusTarget = FindWithTag("Focus")?.Transform;
        guide = FindWithTag("Guide")?.Transform;
        guideSum = FindWithTag("GuideSum")?.Transform;
        GameManager.cameraControl = this;
        trackGuide = FindFirst<SplineWalker>();
        trackSpline = FindFirst<BezierSpline>();
    }

    protected override void OnSceneStart()
    {
        cam = GetComponent<Camera>();
        controle = FindFirst<ControlBalls>();
    }

    /// <summary>0.8 on a landscape screen, 1 otherwise.</summary>
    public float AspectFactor => Input.ScreenWidth > Input.ScreenHeight ? LandscapeFactor : 1f;

    protected override void OnPhysicsStep()
    {
        float dt = Time.FixedDeltaTime;
        float aspect = AspectFactor;
        switch (cameraModo)
        {
            case CameraModo.back:
                offsetAtual = offsetNormal;
                // The offset is along world axes, so the camera does not swing round when the ball
                // rolls or turns. If the target is missing, the last destino stays in use.
                if (target != null) destino = target.Position + offsetAtual * aspect;
                Chase(dt);
                break;
            case CameraModo.stop:
                // Leaves before Tail, so the camera neither turns nor gets clamped in this mode;
                // the track mode leaves early too.
                return;
            case CameraModo.rotate:
                Orbit(dt);
                break;
            case CameraModo.track:
                FlyTrack();
                return;
            case CameraModo.justLook:
                // Widens by 10 degrees a second: from 60 degrees it takes about 3 seconds to reach
                // 90. Nothing here narrows it again.
                if (cam != null && cam.FieldOfView < WidestView) cam.FieldOfView += ViewWidening * dt;
                break;
            case CameraModo.direction:
                offsetAtual = offsetNormal;
                if (guide != null) destino = guide.Position + guide.TransformDirection(offsetAtual);
                // Speeds up with the square of the gap: 1 at distance 0, 1 + 0.1 × 25 = 3.5 at
                // distance 5. It writes the public field, so the last value carries over into the
                // mode that follows.
                smoothVelo = 1f + 0.1f * distancePosition * distancePosition;
                Chase(dt);
                break;
            case CameraModo.backTrack:
                offsetAtual = offsetNormal;
                FollowTrack(dt, aspect);
                break;
            case CameraModo.backGuide:
                offsetAtual = offsetNormal;
                if (guideSum != null) destino = guideSum.Position + guideSum.TransformDirection(offsetAtual);
                Chase(dt);
                break;
        }
        Tail();
    }

    private void Chase(float dt)
    {
        // Covers a share of the remaining gap, so the camera slows down as it arrives. With
        // smoothVelo 1 and a step of 0.02 s, that is 2% per step.
        Transform.Position = MathEx.Lerp(Transform.Position, destino, smoothVelo * dt);
        if (!fixPosition) return;
        Transform.Position = destino;
        fixPosition = false;
    }

    private void Orbit(float dt)
    {
        if (target == null) return;
        Vector3 pivot = target.Position;
        // Backs away until rotateDistance is reached, but never moves closer if the camera starts
        // farther out.
        if (Vector3.Distance(Transform.Position, pivot) < rotateDistance)
            Transform.Position += Transform.TransformDirection(BackAway) * dt;
        Quaternion turn = MathEx.Euler(0f, rotateVelo * dt, 0f);
        // The same turn is applied to the offset from the pivot and to the rotation, so the target
        // keeps its place in the view. At 30 degrees a second, a full circle takes 12 seconds.
        Transform.SetPositionAndRotation(pivot + Vector3.Transform(Transform.Position - pivot, turn), turn * Transform.Rotation);
    }

    private void FlyTrack()
    {
        if (trackWalker == null || focusWalker == null) return;
        Transform.Position = trackWalker.Transform.Position;
        Transform.LookAt(focusWalker.Transform.Position, MathEx.Up);
    }

    private void FollowTrack(float dt, float aspect)
    {
        if (target == null || trackSpline == null || trackGuide == null) return;
        float t = trackSpline.FindNearestPointTo(target.Position, 100f, 7, 0.025f);
        // The walker is set to the point nearest the ball before its axes are read below, so the
        // offset follows the direction of the track there.
        trackGuide.NormalizedT = t;
        destino = target.Position + trackGuide.Transform.TransformDirection(offsetAtual) * aspect;
        // Eases like Chase but does not look at fixPosition, so a pending jump waits for a mode
        // that uses Chase.
        Transform.Position = MathEx.Lerp(Transform.Position, destino, smoothVelo * dt);
    }

    private void Tail()
    {
        Vector3 position = Transform.Position;
        // Taken before the limits are applied, so a clamped camera still reports its distance from
        // the unclamped position.
        distancePosition = Vector3.Distance(position, destino);
        if (olharPara && target != null)
        {
            Vector3 look = target.Position + offsetFocus - position;
            // With the camera practically on the focus point there is no direction to look in, so
            // the rotation is left alone.
            if (look.LengthSquared() > 1e-12f)
                Transform.Rotation = MathEx.Slerp(Transform.Rotation, MathEx.LookRotation(look, MathEx.Up), smoothFocus * Time.DeltaTime);
        }
        if (useLimits && LimitMin != null && LimitMax != null)
        {
            Vector3 min = LimitMin.Position, max = LimitMax.Position;
            Transform.Position = new Vector3(Limit(position.X, min.X, max.X), Limit(position.Y, min.Y, max.Y), Limit(position.Z, min.Z, max.Z));
        }
    }

    // Below the minimum gives the minimum, else above the maximum gives the maximum (also when the markers cross).
    private static float Limit(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public void SetMainMenuCamera()
    {
        offsetFocus = Vector3.Zero;
        // The offset is about 19.6 long, just inside the default rotateDistance of 20, so the
        // orbit drifts out a little. The finished offset, about 25.5 long, is already outside and
        // keeps its distance.
        if (target != null) Transform.Position = target.Position + MainMenuOffset;
        cameraModo = CameraModo.rotate;
    }

    public void SetFinishedCamera(Transform newTarget)
    {
        // Replaces the ball as target for the other modes too. With null the orbit does nothing
        // and the camera stays where it is.
        target = newTarget;
        offsetFocus = Vector3.Zero;
        if (newTarget != null) Transform.Position = newTarget.Position + FinishedOffset;
        cameraModo = CameraModo.rotate;
    }
}
