/*
 * Builds small scenes in code and runs them on a headless host, so that a game test needs no
 * shipped content. The constructor resets the static game state, fills the map and ball records
 * and registers the scenes; the objects themselves are made when BootGame or LoadMap loads a scene
 * and BuildMap runs. BuildMap then points Control, Menu, Ball, Camera and Glass at the new
 * objects, so read them after a load and read them again after the next one. GameManager is
 * static, so two kits alive at once would share its values, and Dispose resets it for the next
 * test.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests;

/// <summary>
/// Small code-built scenes for the game's tests: a boot scene holding <see cref="LoadStart"/> and map scenes holding
/// the map controller, the menus with every panel and widget, and, when asked, the ball, the camera and the pools.
/// References to the objects of the latest loaded map are kept here.
/// </summary>
public sealed class MapKit : IDisposable
{
    /// <summary>
    /// These records belong to the kit and not to a scene, and each map it builds refers to the
    /// same two objects. A test can therefore edit a record between the constructor and LoadMap and
    /// have the menu read the edited value.
    /// </summary>
    public readonly Maps Maps = new();
    public readonly Spheres Spheres = new();
    public readonly Sprite LostSprite = new("lost", new Texture("lost", 1, 1));
    public readonly SceneObject CoinTemplate = new("BonusCoin");

    /// <summary>
    /// Null until a map scene has been built, despite the non-nullable type.
    /// </summary>
    public ControlBalls Control = null!;
    public MenuControl Menu = null!;
    public Sphere? Ball;
    public CameraControl? Camera;
    public readonly List<SceneObject> Glass = new();

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameLog Log => Host.Log;
    public SettingsStore Settings => Host.Settings;

    /// <summary>
    /// Kept as a field because BuildMap reads it at each map load, after the constructor has
    /// returned; glassPanes reaches BuildMap through the lambda instead.
    /// </summary>
    private readonly bool withBall;

    /// <param name="mapScenes">Number of map scenes after the boot scene.</param>
    /// <param name="mapRecords">Number of map records (defaults to one per map scene).</param>
    public MapKit(int mapScenes = 3, int? mapRecords = null, int ballRecords = 9, bool withBall = false, int glassPanes = 0,
        Action<SettingsStore>? stored = null)
    {
        // Must come before the host exists, because static values outlive a kit and would leak
        // from one test into the next.
        ResetSharedState();
        this.withBall = withBall;
        // Names count from 1 while the list counts from 0, so map scene 1 goes with maps[0], "Map
        // 1". Passing mapRecords gives more or fewer records than scenes.
        for (int i = 0; i < (mapRecords ?? mapScenes); i++) Maps.maps.Add(new MapInfo { nome = "Map " + (i + 1) });
        // Ball names and prices count from 0: spheres[7] is "Ball 7" and costs 107.
        for (int i = 0; i < ballRecords; i++) Spheres.spheres.Add(new SphereInfo { name = "Ball " + i, price = 100 + i });
        CoinTemplate.Tag = "Coin";
        CoinTemplate.AddComponent<SphereCollider>().IsTrigger = true;
        CoinTemplate.AddComponent<Coin>();

        var catalog = new SceneCatalog();
        // The order of the Add calls fixes the scene indexes: boot is 0 and map i is i, which
        // BootGame and LoadMap rely on.
        catalog.Add(SceneEntry.FromCode("boot", b => b.CreateObject("Boot").AddComponent<LoadStart>()));
        for (int i = 1; i <= mapScenes; i++) catalog.Add(SceneEntry.FromCode("map" + i, b => BuildMap(b, glassPanes)));
        // A hundred frames make one second of game time, so Advance(0.25f) runs 25 frames.
        Host = new HeadlessHost(catalog) { FrameTime = 0.01f };
        // Runs once the settings exist but before a scene is loaded, so the game finds these
        // values as if an earlier session had stored them.
        stored?.Invoke(Host.Settings);
    }

    /// <summary>The game's static state as a fresh process has it.</summary>
    public static void ResetSharedState()
    {
        GameManager.control = null;
        GameManager.cameraControl = null;
        GameManager.menuControl = null;
        GameManager.mapsLoaded = false;
        GameManager.currentLevel = 0;
        GameManager.currentBall = 0;
        GameManager.ballsOut = 0;
        GameManager.coins = 0;
        GameManager.firstMove = false;
        GameManager.player = null;
        // These three restart at different values, 0, 1 and 2, so clearing them all to zero would
        // not restore the start state.
        GameManager.option1 = 0;
        GameManager.option2 = 1;
        GameManager.option3 = 2;
        DeveloperMode.Enabled = false;
    }

    /// <summary>Boots the boot scene and runs the frame in which it opens the last map.</summary>
    public MapKit BootGame()
    {
        Host.Boot(0);
        Host.Step();
        return this;
    }

    /// <summary>Loads map <paramref name="index"/> directly.</summary>
    public MapKit LoadMap(int index)
    {
        // Goes past LoadStart, so nothing that the boot scene sets up has run. The index is a
        // scene index: 1 is the first map.
        Host.Boot(index);
        return this;
    }

    public int ActiveScene => Runtime.Scenes.ActiveIndex;

    /// <summary>Steps frames of <see cref="HeadlessHost.FrameTime"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times; without it a sum that
        // ends just short of the target would cost one extra frame. The loop waits for game time,
        // so use Host.Step with a frame count while time is stopped.
        double end = Runtime.Time.Time + seconds - 1e-6;
        while (Runtime.Time.Time < end) Host.Step();
    }

    public int Lines(string prefix) => Log.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private void BuildMap(SceneBuilder b, int glassPanes)
    {
        // The list object is reused across loads, so panes of the previous map must go first.
        Glass.Clear();
        Control = b.CreateObject("Controller").AddComponent<ControlBalls>();
        Control.mapsInfo = Maps;

        SceneObject canvas = b.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Menu = canvas.AddComponent<MenuControl>();
        Menu.spheres = Spheres;
        Menu.changeBar = Widget<Image>(b, canvas, "ChangeBar");
        Menu.menuGame = b.CreateObject("MenuGame", canvas.Transform);
        Menu.menuFinished = b.CreateObject("MenuFinished", canvas.Transform);
        Menu.menuStart = b.CreateObject("MenuStart", canvas.Transform);
        Menu.menuPause = b.CreateObject("MenuPause", canvas.Transform);
        Menu.menuLose = b.CreateObject("MenuLose", canvas.Transform);
        Menu.menuSpheres = b.CreateObject("MenuSpheres", canvas.Transform);
        Menu.menuMaps = b.CreateObject("MenuMaps", canvas.Transform);
        Menu.menuCoins = b.CreateObject("MenuCoins", canvas.Transform);
        Menu.buttonSkip = Widget<Button>(b, Menu.menuLose, "ButtonSkip");
        Menu.ballAvailable = b.CreateObject("BallAvailable", Menu.menuStart.Transform);
        Menu.buttonNextFinish = b.CreateObject("ButtonNextFinish", Menu.menuFinished.Transform);
        Menu.endStarsBack = Widget<Image>(b, Menu.menuFinished, "EndStarsBack");
        Menu.endStars = Widget<Image>(b, Menu.menuFinished, "EndStars");
        Menu.textCoins = Widget<Label>(b, Menu.menuCoins, "TextCoins");
        Menu.fadeWhite = b.CreateObject("FadeWhite", canvas.Transform);
        // Switched off here, as is CheckPoint below, while the panels are left as they were
        // created.
        Menu.fadeWhite.SetActive(false);
        // The slots stand at different x positions, so a test can tell from the marker's position
        // which one is selected.
        Menu.buttonBall1 = SlotButton(b, Menu.menuGame, "ButtonBall1", -100);
        Menu.buttonBall2 = SlotButton(b, Menu.menuGame, "ButtonBall2", 0);
        Menu.buttonBall3 = SlotButton(b, Menu.menuGame, "ButtonBall3", 100);
        Menu.iconBall1 = Widget<Image>(b, Menu.buttonBall1, "Icon");
        Menu.iconBall2 = Widget<Image>(b, Menu.buttonBall2, "Icon");
        Menu.iconBall3 = Widget<Image>(b, Menu.buttonBall3, "Icon");
        Menu.textBall1 = Widget<Label>(b, Menu.buttonBall1, "Name");
        Menu.textBall2 = Widget<Label>(b, Menu.buttonBall2, "Name");
        Menu.textBall3 = Widget<Label>(b, Menu.buttonBall3, "Name");
        // Has no UiRect of its own: one test compares plain transform positions, another adds a
        // rect to it.
        Menu.selected = b.CreateObject("Selected", Menu.menuGame.Transform);
        Menu.checkPoint = b.CreateObject("CheckPoint", Menu.menuGame.Transform);
        Menu.checkPoint.SetActive(false);
        Menu.levelText = Widget<Label>(b, Menu.menuGame, "LevelText");
        Menu.levelProgress = Widget<Image>(b, Menu.menuGame, "LevelProgress");
        Menu.levelTextEnd = Widget<Label>(b, Menu.menuFinished, "LevelTextEnd");
        Menu.joyBack = Widget<Image>(b, Menu.menuGame, "JoyBack");
        Menu.joyHandle = Widget<Image>(b, Menu.menuGame, "JoyHandle");
        Menu.out1 = Widget<Image>(b, Menu.menuGame, "Out1");
        Menu.out2 = Widget<Image>(b, Menu.menuGame, "Out2");
        Menu.out3 = Widget<Image>(b, Menu.menuGame, "Out3");
        Menu.spriteBallOut = LostSprite;
        Menu.coinPrefab = CoinTemplate;

        SceneObject cameraObject = b.CreateObject("MainCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        cameraObject.AddComponent<Engine.Camera>();
        Camera = cameraObject.AddComponent<CameraControl>();
        Camera.useLimits = false;
        Camera.cameraModo = CameraControl.CameraModo.stop;
        // Set to the same value as the current mode, so code that goes back to the last mode gets
        // stop too.
        Camera.lastMode = CameraControl.CameraModo.stop;

        b.CreateObject("Pools").AddComponent<PoolingCentral>();
        b.CreateObject("Guide").Tag = "Guide";
        b.CreateObject("GuideSum").Tag = "GuideSum";

        // Stays null in a kit made without withBall: true.
        Ball = null;
        if (withBall)
        {
            SceneObject ball = b.CreateObject("Ball");
            // The body and the collider go on first, so they are already there when Sphere is
            // added.
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            Ball = ball.AddComponent<Sphere>();
        }

        for (int i = 0; i < glassPanes; i++)
        {
            // Panes get no position, so they all start in the same place; a test that needs them
            // apart has to move them.
            SceneObject pane = b.CreateObject("Glass" + i);
            pane.Tag = "Glass";
            pane.AddComponent<BoxCollider>();
            Glass.Add(pane);
        }
    }

    /// <summary>
    /// Returns the component rather than its object, and adds the UiRect first so that the widget
    /// finds one on its object.
    /// </summary>
    private static T Widget<T>(SceneBuilder b, SceneObject parent, string name) where T : Component, new()
    {
        SceneObject o = b.CreateObject(name, parent.Transform);
        o.AddComponent<UiRect>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Returns the object, not the Button, because the menu's slot fields hold objects; tests fetch
    /// the Button with GetComponent.
    /// </summary>
    private static SceneObject SlotButton(SceneBuilder b, SceneObject parent, string name, float x)
    {
        SceneObject o = b.CreateObject(name, parent.Transform);
        o.Transform.Position = new Vector3(x, 40, 0);
        o.AddComponent<UiRect>();
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        return o;
    }

    public void Dispose()
    {
        Host.Dispose();
        // Comes after the host is disposed, so that static values written during shutdown are
        // cleared as well.
        ResetSharedState();
    }
}
