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
    private static readonly Vector3 BackAway = new(0f, -0.2f, -1f);
    private static readonly Vector3 MainMenuOffset = new(0f, 5f, -19f);
    private static readonly Vector3 FinishedOffset = new(0f, 5f, -25f);

    private ControlBalls? controle;
    private Camera? cam;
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
    public float distancePosition;

    /// <summary>Keep the camera out of solids in the chase and orbit modes (see <see cref="SolidAvoidance"/>).</summary>
    public bool avoidSolids = true;
    /// <summary>Least gap between the camera and a solid; never less than the near plane needs.</summary>
    public float solidClearance = 0.3f;
    /// <summary>How fast the camera moves in front of a solid, beyond the modes' own motion, in units per second.</summary>
    public float solidPullSpeed = 8f;
    /// <summary>How fast the camera goes back out towards its wanted point once the way is clear, in units per second.</summary>
    public float solidReturnSpeed = 4f;
    /// <summary>Longest time the camera may stay behind a solid it cannot slide around before it goes in front of it at once.</summary>
    public float solidHiddenTime = 0.5f;

    private readonly SolidAvoidance avoidance = new();
    private bool snapped;
    private Transform? followedTransform;
    private RigidBody? followedBody;

    /// <summary>The position the chase heads for, kept from step to step.</summary>
    public Vector3 Destino => destino;

    /// <summary>Where the modes put the camera in the latest step, before it was kept out of solids.</summary>
    public Vector3 WantedPosition => avoidance.Holding ? avoidance.Wanted : Transform.Position;

    protected override void OnCreate()
    {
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
        bool avoids = avoidSolids && target != null && AvoidsSolidsIn(cameraModo);
        if (avoids) avoidance.RestoreWanted(Transform);
        else avoidance.Forget();
        snapped = false;
        switch (cameraModo)
        {
            case CameraModo.back:
                offsetAtual = offsetNormal;
                if (target != null) destino = target.Position + offsetAtual * aspect;
                Chase(dt);
                break;
            case CameraModo.stop:
                return;
            case CameraModo.rotate:
                Orbit(dt);
                break;
            case CameraModo.track:
                FlyTrack();
                return;
            case CameraModo.justLook:
                if (cam != null && cam.FieldOfView < WidestView) cam.FieldOfView += ViewWidening * dt;
                break;
            case CameraModo.direction:
                offsetAtual = offsetNormal;
                if (guide != null) destino = guide.Position + guide.TransformDirection(offsetAtual);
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
        if (avoids) KeepOutOfSolids(dt);
    }

    // The chase and orbit modes follow the ball about the track; the others hold a place or fly a laid-out path.
    private static bool AvoidsSolidsIn(CameraModo mode) => mode is CameraModo.back or CameraModo.direction or CameraModo.backTrack
        or CameraModo.backGuide or CameraModo.rotate;

    private void KeepOutOfSolids(float dt)
    {
        if (target == null) return;
        if (followedTransform != target)
        {
            followedTransform = target;
            followedBody = target.SceneObject.GetComponentInParent<RigidBody>();
        }
        var clearance = new CameraClearance(ClearanceRadius(), Usable(solidPullSpeed, 8f), Usable(solidReturnSpeed, 4f), Usable(solidHiddenTime, 0.5f));
        Vector3 want = Transform.Position;
        Vector3 shown = avoidance.Place(Runtime.Physics.Solids, clearance, target.Position, want, followedBody, dt, snapped);
        if (shown != want) Transform.Position = shown;
    }

    // A scene value that is not a positive number would stop the camera or fling it away: the default stands in.
    private static float Usable(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;

    /// <summary>The camera's clearance: the scene's value, or more when the near plane's corners reach farther.</summary>
    private float ClearanceRadius()
    {
        float radius = MathF.Max(0.05f, Usable(solidClearance, 0.3f));
        if (cam == null) return radius;
        float reach = NearPlane.CornerDistance(cam.NearClip, cam.FieldOfView, cam.Aspect);
        return float.IsFinite(reach) ? MathF.Max(radius, reach * 1.1f) : radius;
    }

    private void Chase(float dt)
    {
        Transform.Position = Maths.Lerp(Transform.Position, destino, smoothVelo * dt);
        if (!fixPosition) return;
        Transform.Position = destino;
        fixPosition = false;
        snapped = true;
    }

    private void Orbit(float dt)
    {
        if (target == null) return;
        Vector3 pivot = target.Position;
        if (Vector3.Distance(Transform.Position, pivot) < rotateDistance)
            Transform.Position += Transform.TransformDirection(BackAway) * dt;
        Quaternion turn = Maths.Euler(0f, rotateVelo * dt, 0f);
        Transform.SetPositionAndRotation(pivot + Vector3.Transform(Transform.Position - pivot, turn), turn * Transform.Rotation);
    }

    private void FlyTrack()
    {
        if (trackWalker == null || focusWalker == null) return;
        Transform.Position = trackWalker.Transform.Position;
        Transform.LookAt(focusWalker.Transform.Position, Maths.Up);
    }

    private void FollowTrack(float dt, float aspect)
    {
        if (target == null || trackSpline == null || trackGuide == null) return;
        float t = trackSpline.FindNearestPointTo(target.Position, 100f, 7, 0.025f);
        trackGuide.NormalizedT = t;
        destino = target.Position + trackGuide.Transform.TransformDirection(offsetAtual) * aspect;
        Transform.Position = Maths.Lerp(Transform.Position, destino, smoothVelo * dt);
    }

    private void Tail()
    {
        Vector3 position = Transform.Position;
        distancePosition = Vector3.Distance(position, destino);
        if (olharPara && target != null)
        {
            Vector3 look = target.Position + offsetFocus - position;
            if (look.LengthSquared() > 1e-12f)
                Transform.Rotation = Maths.Slerp(Transform.Rotation, Maths.LookRotation(look, Maths.Up), smoothFocus * Time.DeltaTime);
        }
        if (useLimits && LimitMin != null && LimitMax != null)
        {
            Vector3 min = LimitMin.Position, max = LimitMax.Position;
            Transform.Position = new Vector3(Limit(position.X, min.X, max.X), Limit(position.Y, min.Y, max.Y), Limit(position.Z, min.Z, max.Z));
        }
    }

    // Below the minimum gives the minimum, else above the maximum gives the maximum (also when the markers cross).
    private static float Limit(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>The ball fell out: remembers the mode in use and holds still, widening the view.</summary>
    public void LookAtFall()
    {
        lastMode = cameraModo;
        cameraModo = CameraModo.justLook;
    }

    /// <summary>The ball is back at its checkpoint: the remembered mode again, jumping straight to its place.</summary>
    public void ReturnFromFall()
    {
        cameraModo = lastMode;
        fixPosition = true;
    }

    /// <summary>The next chase step lands on its destination instead of easing towards it.</summary>
    public void Snap() => fixPosition = true;

    /// <summary>Orbits the ball (after the finish).</summary>
    public void Orbit() => cameraModo = CameraModo.rotate;

    public void SetMainMenuCamera()
    {
        offsetFocus = Vector3.Zero;
        if (target != null) Transform.Position = target.Position + MainMenuOffset;
        cameraModo = CameraModo.rotate;
    }

    public void SetFinishedCamera(Transform newTarget)
    {
        target = newTarget;
        offsetFocus = Vector3.Zero;
        if (newTarget != null) Transform.Position = newTarget.Position + FinishedOffset;
        cameraModo = CameraModo.rotate;
    }
}
