/*
 * Builds a small playable map in code, so that ball tests can step a headless game and look at its
 * parts. The constructor resets shared state and registers the scenes, Load boots the map, and
 * that load runs Build, which fills the public fields. Tests then change those fields, advance
 * frames through Host and read results with Pool, Spawned and Lines. Dispose ends the host and
 * resets the shared state again, so each kit belongs in a using.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Ball;

/// <summary>
/// One code-built map around the ball: the ball with nine visuals, the input reader, the joystick, the nine effect
/// pools (two plain copies each, no cooldown), the guide objects, a follow camera that stands still, the map
/// controller and a menus controller with the joystick images. Physics steps once per frame (frame time = Δ), so a
/// flag raised in one frame is consumed in the next.
/// </summary>
public sealed class BallKit : IDisposable
{
    /// <summary>
    /// Seconds per frame, used as the host's frame time. Expected values in tests are worked out
    /// from it: 50 steps are one second.
    /// </summary>
    public const float Step = 0.02f;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameLog Log => Host.Log;

    /// <summary>
    /// This and the fields below stay null until Load has run Build; the null-forgiving marks only
    /// quiet the compiler.
    /// </summary>
    public Sphere Ball = null!;
    public RigidBody Body = null!;
    public SphereCollider Collider = null!;
    public InputCentral Input = null!;
    public VariableJoystick Joystick = null!;
    public PoolingCentral Pools = null!;
    public CameraControl Camera = null!;
    public ControlBalls Control = null!;
    public MenuControl Menu = null!;
    public Transform Guide = null!;
    public Transform GuideSum = null!;
    public readonly SceneObject[] Visuals = new SceneObject[9];

    private readonly Action<SceneBuilder, BallKit>? extra;

    /// <param name="start">Where the ball stands when the map starts.</param>
    /// <param name="extra">More scene content, built after the ball.</param>
    public BallKit(Vector3? start = null, Sphere.ControlMode control = Sphere.ControlMode.swipe,
        InputCentral.ControlMode scheme = InputCentral.ControlMode.buttons, Action<SceneBuilder, BallKit>? extra = null)
    {
        // These settings outlive a kit, so they are cleared here as well as in Dispose, in case an
        // earlier test left them changed.
        MapKit.ResetSharedState();
        ControlsOverride.ForceSwipe = false;
        this.extra = extra;
        Vector3 at = start ?? new Vector3(0, 10, 0);
        var catalog = new SceneCatalog();
        // The empty scene takes index 0, which puts the test map at index 1, the one Load boots.
        catalog.Add(SceneEntry.FromCode("boot", _ => { }));
        // Build runs when the scene is loaded, not here, so the host already exists by then and
        // the arguments are captured for later.
        catalog.Add(SceneEntry.FromCode("map1", b => Build(b, at, control, scheme)));
        Host = new HeadlessHost(catalog) { FrameTime = Step };
    }

    /// <summary>Loads the map (creation and scene-start steps run; no frame yet).</summary>
    public BallKit Load()
    {
        Host.Boot(1);
        return this;
    }

    /// <summary>
    /// Names are those of the PoolingCentral fields, and any other throws. The pools exist only
    /// after Load.
    /// </summary>
    public PoolObjs Pool(string name) => name switch
    {
        nameof(PoolingCentral.FxChangeBall) => Pools.FxChangeBall!,
        nameof(PoolingCentral.FxCheckpoint) => Pools.FxCheckpoint!,
        nameof(PoolingCentral.FxBasketBounce) => Pools.FxBasketBounce!,
        nameof(PoolingCentral.FxBowlingWood) => Pools.FxBowlingWood!,
        nameof(PoolingCentral.FxBowlingMetal) => Pools.FxBowlingMetal!,
        nameof(PoolingCentral.FxGlassBreak) => Pools.FxGlassBreak!,
        nameof(PoolingCentral.FxCoin) => Pools.FxCoin!,
        nameof(PoolingCentral.FxOut) => Pools.FxOut!,
        nameof(PoolingCentral.FxBalloonHit) => Pools.FxBalloonHit!,
        _ => throw new ArgumentException(name),
    };

    /// <summary>Copies of the pool that are switched on (spawned and not yet given back).</summary>
    public int Spawned(string pool) => Pool(pool).Instancias.Count(o => o.ActiveSelf);

    /// <summary>Switches every pooled copy off again.</summary>
    public void FreeAllEffects()
    {
        // Used by tests to clear the effects spawned at map start before they count new ones. It
        // finds the pools as children of the holder object, which is why MakePool parents them
        // there.
        foreach (PoolObjs p in Pools.SceneObject.GetComponentsInChildren<PoolObjs>())
            foreach (SceneObject o in p.Instancias) o.SetActive(false);
    }

    /// <summary>
    /// Counts lines equal to the whole text, not lines containing it, so "SetSphere: 1" is not also
    /// found in a longer line.
    /// </summary>
    public int Lines(string text) => Log.Lines.Count(l => l == text);

    /// <summary>A static box; a trigger volume when <paramref name="trigger"/>.</summary>
    public static SceneObject Box(SceneBuilder b, string name, string tag, Vector3 at, Vector3 size, bool trigger = false)
    {
        // No rigid body is added, which is what keeps the box static.
        SceneObject o = b.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Runs as the map's build step. Each object is stored in its field as it is made, and the ball
    /// comes last, so the caller's extra content can use every field of the kit.
    /// </summary>
    private void Build(SceneBuilder b, Vector3 start, Sphere.ControlMode control, InputCentral.ControlMode scheme)
    {
        Control = b.CreateObject("Controller").AddComponent<ControlBalls>();

        SceneObject canvas = b.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Menu = canvas.AddComponent<MenuControl>();
        Menu.menuStart = b.CreateObject("MenuStart", canvas.Transform);
        Menu.menuCoins = b.CreateObject("MenuCoins", canvas.Transform);
        Menu.menuGame = b.CreateObject("MenuGame", canvas.Transform);
        Menu.joyBack = Widget<Image>(b, Menu.menuGame, "JoyBack");
        Menu.joyHandle = Widget<Image>(b, Menu.menuGame, "JoyHandle");
        Menu.checkPoint = b.CreateObject("CheckPoint", Menu.menuGame.Transform);
        // The checkpoint notice and the white fade start hidden.
        Menu.checkPoint.SetActive(false);
        Menu.fadeWhite = b.CreateObject("FadeWhite", canvas.Transform);
        Menu.fadeWhite.SetActive(false);

        SceneObject stick = b.CreateObject("Joystick", canvas.Transform);
        stick.AddComponent<UiRect>();
        Joystick = stick.AddComponent<VariableJoystick>();

        Input = b.CreateObject("Input").AddComponent<InputCentral>();
        Input.controlMode = scheme;

        SceneObject cameraObject = b.CreateObject("MainCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Engine.Camera>();
        Camera = cameraObject.AddComponent<CameraControl>();
        // Limits are off and both the current and the last mode are stop, so the camera neither
        // follows the ball nor has a moving mode to go back to.
        Camera.useLimits = false;
        Camera.cameraModo = CameraControl.CameraModo.stop;
        Camera.lastMode = CameraControl.CameraModo.stop;

        SceneObject pools = b.CreateObject("Pools");
        Pools = pools.AddComponent<PoolingCentral>();
        Pools.FxChangeBall = MakePool(b, pools, "FxChangeBall");
        Pools.FxCheckpoint = MakePool(b, pools, "FxCheckpoint");
        Pools.FxBasketBounce = MakePool(b, pools, "FxBasketBounce");
        Pools.FxBowlingWood = MakePool(b, pools, "FxBowlingWood");
        Pools.FxBowlingMetal = MakePool(b, pools, "FxBowlingMetal");
        Pools.FxGlassBreak = MakePool(b, pools, "FxGlassBreak");
        Pools.FxCoin = MakePool(b, pools, "FxCoin");
        Pools.FxOut = MakePool(b, pools, "FxOut");
        Pools.FxBalloonHit = MakePool(b, pools, "FxBalloonHit");

        SceneObject guide = b.CreateObject("Guide");
        // The guide objects are marked by tag as well as kept in fields, so keep tag and name as
        // they are when editing.
        guide.Tag = "Guide";
        Guide = guide.Transform;
        SceneObject guideSum = b.CreateObject("GuideSum");
        guideSum.Tag = "GuideSum";
        GuideSum = guideSum.Transform;

        SceneObject ball = b.CreateObject("Ball");
        ball.Transform.Position = start;
        Body = ball.AddComponent<RigidBody>();
        Collider = ball.AddComponent<SphereCollider>();
        Ball = ball.AddComponent<Sphere>();
        Ball.controlMode = control;
        Ball.speed = 10f;
        for (int i = 0; i < Visuals.Length; i++)
        {
            SceneObject visual = b.CreateObject("Visual" + i, ball.Transform);
            // Each visual gets a material of its own, so a dissolve amount written for one ball
            // type does not show on another.
            visual.AddComponent<MeshRenderer>().Material = new Material("Ball" + i, ShadingKind.Dissolve);
            Visuals[i] = visual;
        }
        Ball.visuals = Visuals;

        // Called last, with the kit itself, so a test can add a floor or triggers around a
        // finished ball.
        extra?.Invoke(b, this);
    }

    private static PoolObjs MakePool(SceneBuilder b, SceneObject holder, string name)
    {
        PoolObjs pool = b.CreateObject(name, holder.Transform).AddComponent<PoolObjs>();
        pool.uso = name;
        pool.quem = new SceneObject(name + "Effect");
        // Two copies are enough to tell one spawn from two, and few enough for a test to use up
        // the pool.
        pool.quantos = 2;
        return pool;
    }

    private static T Widget<T>(SceneBuilder b, SceneObject parent, string name) where T : Component, new()
    {
        SceneObject o = b.CreateObject(name, parent.Transform);
        // The rectangle is added before the widget, so it is already there when the widget is
        // attached.
        o.AddComponent<UiRect>();
        return o.AddComponent<T>();
    }

    public void Dispose()
    {
        // The host goes first, so that nothing in the running game can touch the shared state
        // after it is reset.
        Host.Dispose();
        MapKit.ResetSharedState();
        ControlsOverride.ForceSwipe = false;
    }
}
