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

    protected override void OnPhysicsStep()
    {
        // filled in next
        _ = controle; _ = cam; _ = destino; _ = guide; _ = guideSum;
    }

    public void SetMainMenuCamera()
    {
        // filled in next
    }

    public void SetFinishedCamera(Transform newTarget)
    {
        // filled in next
        _ = newTarget;
    }
}
