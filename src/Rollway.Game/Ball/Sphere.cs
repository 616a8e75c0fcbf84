using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The player ball: steering under input, the nine ball types, contacts with the map, loss and respawn.
/// Motion, types and contacts each live in their own file of this class.
/// </summary>
public sealed partial class Sphere : Component
{
    public enum ControlMode
    {
        swipe = 0,
        joystick = 1,
    }

    public enum Mode
    {
        basket = 0,
        bowling = 1,
        ballon = 2,
        beach = 3,
        stone = 4,
        soccer = 5,
    }

    public enum Direction
    {
        forward = 0,
        back = 1,
        right = 2,
        left = 3,
    }

    public bool dead = false;
    public bool grounded = false;
    public string groundTag = "";
    private RigidBody? rb;
    private SphereCollider? col;
    private PoolingCentral? effects;
    private InputCentral? inputCentral;
    private MeshRenderer? render = null;
    public float dissolveAmount = 1f;
    public bool finished = false;
    public ControlMode controlMode = ControlMode.swipe;
    public Mode mode = Mode.basket;
    public Direction currentDir = Direction.forward;
    public Direction lastDir = Direction.forward;
    public Direction finalDir = Direction.forward;
    public float currentVelocity = 0f;
    public float maxVelocity = 5f;
    public PhysicMaterial? basketMat;
    public PhysicMaterial? bowlingMat;
    public PhysicMaterial? ballonMat;
    public PhysicMaterial? beachMat;
    public PhysicMaterial? stoneMat;
    public PhysicMaterial? soccerMat;
    public SceneObject[] visuals = Array.Empty<SceneObject>();
    public float ballonForce = 20f;
    public float basketForceUp = 200f;
    public float beachForceUp = 20f;
    public float soccerForceUp = 100f;
    public float inputForce = 100f;
    public float inputForceFactor = 4f;
    public float torqueForce = 10f;
    public float torqueFric = 1f;
    public float moveFric = 1f;
    public float moveFricFactor = 0.8f;
    public Transform? guide;
    public Transform? guideSum;
    public float guideSmooth = 1f;
    public Vector3 move = Vector3.Zero;
    public Vector3 torque = Vector3.Zero;
    public ForceMode forceMode = ForceMode.Impulse;
    public ForceMode torqueForceMode = ForceMode.Impulse;
    private Vector3 checkpointPos;
    private Quaternion checkpointRot = Quaternion.Identity;
    private Vector3 finalPos = Vector3.Zero;
    public Vector3 veloSum = Vector3.Zero;
    public Vector3 veloSumNormal = Vector3.Zero;
    public float dirTime = 0f;
    public float dirTimeChange = 0.9f;
    public float speed = 0f;
    public VariableJoystick? variableJoystick;
    public float inputTime = 0f;
    public float inputTimeMax = 1f;
    public float joyAlpha = 1f;
    public AudioSource? rollWood;
    public AudioSource? rollMetal;
    public float rollVolume = 0f;
    public float rollVolumeUse = 0f;
    public float rollVolumeSmooth = 1f;
    public Vector3 guideAngle = Vector3.Zero;
    public Transform? ballGuide;
    public bool hasGuide = false;

    /// <summary>The main camera, whose axes the steering is given in; looked up again if it goes missing.</summary>
    private Transform? mainCamera;

    /// <summary>The respawn point (the start point, then the last checkpoint passed).</summary>
    public Vector3 CheckpointPosition => checkpointPos;
    public Quaternion CheckpointRotation => checkpointRot;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        // The heaviest types fall fast enough to pass through a thin floor in one step without sweeping.
        if (rb != null) rb.ContinuousCollision = true;
        col = GetComponent<SphereCollider>();
        inputCentral = FindFirst<InputCentral>();
        effects = FindFirst<PoolingCentral>();
        variableJoystick = FindFirst<VariableJoystick>();
        guide = FindWithTag(Tags.Guide)?.Transform;
        guideSum = FindWithTag(Tags.GuideSum)?.Transform;
        BallMaterials.FillMissing(this);
        FindTypeVisuals();
        PrepareSetSphereLines();
        OwnVisualMaterials();
        // The ball-change and loss effects play under the ball: room for every copy of theirs, so that a spawn in
        // play does not grow the ball's list of children.
        Transform.MakeRoomForChildren((effects?.FxChangeBall?.quantos ?? 0) + (effects?.FxOut?.quantos ?? 0));
        ReportMissingSceneObjects();
        if (ControlsOverride.ForceSwipe) UseSwipeInsteadOfJoystick();
        // Keys and a gamepad move the on-screen stick only when the ball steers by it.
        if (variableJoystick != null) variableJoystick.FollowsDevices = controlMode == ControlMode.joystick;
    }

    protected override void OnSceneStart()
    {
        checkpointPos = Transform.Position;
        GameManager.currentBall = 1;
        SetSphere(GameManager.option2);
        GameManager.player = Transform;
        GameManager.menuControl?.UpdateBallButton();
        PrepareTriggerLines();
    }

    /// <summary>Each visual writes the dissolve value into a material of its own, never into one shared with the map.</summary>
    private void OwnVisualMaterials()
    {
        for (int i = 0; i < visuals.Length; i++)
        {
            SceneObject? visual = visuals[i];
            if (visual == null) continue;
            foreach (MeshRenderer r in visual.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.Material = r.Material.Clone();
                // Drawn as a missing value is (not dissolved), and the first dissolve of this visual in play then
                // only changes a value instead of adding one.
                if (!r.Material.HasFloat(DissolveProperty)) r.Material.SetFloat(DissolveProperty, -1f);
            }
        }
    }

    private void ReportMissingSceneObjects()
    {
        if (rb == null) Log.Write("<BALL> The ball has no rigid body; it cannot move");
        if (col == null) Log.Write("<BALL> The ball has no sphere collider");
        if (inputCentral == null) Log.Write("<BALL> No input reader in the scene; swipes do nothing");
        if (effects == null) Log.Write("<BALL> No effect pools in the scene; effects are skipped");
        if (guide == null) Log.Write("<BALL> No object tagged Guide in the scene");
        if (guideSum == null) Log.Write("<BALL> No object tagged GuideSum in the scene");
        if (controlMode == ControlMode.joystick && variableJoystick == null)
            Log.Write("<BALL> Joystick steering without a joystick in the scene; the ball is not steered");
    }

    /// <summary>The desktop's swipe option: the ball reads swipes and the on-screen stick is put away.</summary>
    private void UseSwipeInsteadOfJoystick()
    {
        controlMode = ControlMode.swipe;
        if (variableJoystick == null) return;
        variableJoystick.Enabled = false;
        variableJoystick.Background?.SceneObject.SetActive(false);
        variableJoystick.Handle?.SceneObject.SetActive(false);
    }

    private Transform? MainCamera
    {
        get
        {
            if (mainCamera == null || mainCamera.SceneObject.IsDestroyed) mainCamera = Camera.MainOf(Runtime)?.Transform;
            return mainCamera;
        }
    }

    /// <summary>A vector given in the main camera's axes, in world axes (unchanged without a camera).</summary>
    private Vector3 FromCameraAxes(Vector3 local)
    {
        Transform? cam = MainCamera;
        return cam != null ? cam.TransformDirection(local) : local;
    }
}
