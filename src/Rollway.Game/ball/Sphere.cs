/*
 * Holds the state of the player ball and passes its events on to the game. OnCreate looks up the
 * body, the collider and the scene helpers, and OnSceneStart then uses them to put on the chosen
 * ball type, so the two must run in that order. During play the collision callbacks keep grounded
 * and groundTag current. A loss goes through BallOut, which marks the ball dead and starts
 * ResetBallTime, and that routine calls ResetBall after its wait.
 */
using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The player ball: steering under input, the nine ball types, contacts with the map, loss and respawn.
/// </summary>
public sealed class Sphere : Component
{
    public enum ControlMode
    {
        swipe = 0,
        joystick = 1,
    }

    /// <summary>
    /// The family that decides behaviour, not the ball type itself: the soccer type runs as basket,
    /// and types 6 to 8 run as bowling. The type number therefore cannot be read back from it.
    /// </summary>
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

    /// <summary>
    /// PilotTrial adds a loss when this turns from false to true, so it has to be false again
    /// before a further loss can be counted.
    /// </summary>
    public bool dead = false;
    public bool grounded = false;
    /// <summary>
    /// Keeps the tag of the last surface after contact ends; read it together with grounded.
    /// </summary>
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
    /// <summary>
    /// Indexed by type number, 0 for the basketball up to 8 for the alien ball. A slot may be null.
    /// </summary>
    public SceneObject[] visuals = Array.Empty<SceneObject>();
    public float ballonForce = 20f;
    public float basketForceUp = 200f;
    public float beachForceUp = 20f;
    public float soccerForceUp = 100f;
    /// <summary>
    /// ApplyType overwrites this with the mass times inputForceFactor, so a value set beforehand
    /// lasts until the next type change. Tune the factor instead.
    /// </summary>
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

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        col = GetComponent<SphereCollider>();
        inputCentral = FindFirst<InputCentral>();
        effects = FindFirst<PoolingCentral>();
        variableJoystick = FindFirst<VariableJoystick>();
        guide = FindWithTag("Guide")?.Transform;
        guideSum = FindWithTag("GuideSum")?.Transform;
    }

    protected override void OnSceneStart()
    {
        // The starting position serves as the first checkpoint.
        checkpointPos = Transform.Position;
        GameManager.currentBall = 1;
        // Needs rb, col and effects from OnCreate; while they are null, the type change skips the
        // physics values and the effect.
        SetSphere(GameManager.option2);
        GameManager.player = Transform;
        GameManager.menuControl?.UpdateBallButton();
    }

    protected override void OnFrame()
    {
        // filled in next: dissolve, guide objects, main direction
    }

    protected override void OnPhysicsStep()
    {
        // filled in next: finish glide, balloon lift, steering, rolling sound
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // filled in next
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        // filled in next
    }

    /// <summary>
    /// Runs for a contact that lasts, so grounded comes back by itself when the ball leaves one
    /// surface while still resting on another. With several contacts, groundTag holds the one
    /// reported last.
    /// </summary>
    protected override void OnCollisionContinue(Collision collision)
    {
        grounded = true;
        groundTag = collision.SceneObject.Tag;
    }

    protected override void OnCollisionEnd(Collision collision)
    {
        grounded = false;
    }

    public void RollSound()
    {
        // filled in next
    }

    public void SetSphere(int num)
    {
        // filled in next
    }

    public void SetBasketBall() { }
    public void SetBowlingBall() { }
    public void SetBallon() { }
    public void SetBeach() { }
    public void SetStone() { }
    public void SetSoccer() { }
    public void SetHitech1() { }
    public void SetChrome() { }
    public void SetAlien() { }

    public void DisableVisuals()
    {
        for (int i = 0; i < visuals.Length; i++) visuals[i]?.SetActive(false);
    }

    public void HitFx(Transform who, float impact, Vector3 point)
    {
        // filled in next
    }

    /// <summary>
    /// Call it once per loss: it does not test dead, so a second call would report another ball out
    /// and start a second respawn routine.
    /// </summary>
    public void BallOut()
    {
        dead = true;
        GameManager.control?.BallOut();
        StartRoutine(ResetBallTime());
    }

    /// <summary>
    /// The wait leaves the lost ball in the scene for a second before ResetBall runs; dead is
    /// already true during that time.
    /// </summary>
    public IEnumerator ResetBallTime()
    {
        yield return new WaitSeconds(1f);
        ResetBall();
    }

    public void ResetBall()
    {
        // filled in next
        _ = rb; _ = col; _ = effects; _ = inputCentral; _ = render; _ = checkpointPos; _ = checkpointRot; _ = finalPos;
    }

    public void Finished()
    {
        // filled in next
    }
}
