using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The controller of one map: registers in <see cref="GameManager"/>, loads the ball slots, records the map as the
/// last one played, serves the developer keys, measures track progress, counts whole seconds of play, keeps the play
/// mode, reacts to the ball's events, keeps each map's best time and owns scene changes and coin accounting.
/// </summary>
public sealed class ControlBalls : Component
{
    public enum Mode
    {
        playing = 0,
        lose = 1,
        finished = 2,
    }

    /// <summary>How many ball types the ball knows; used to check stored slots when no ball list is at hand.</summary>
    public const int BallTypeCount = 9;

    public Mode mode = Mode.playing;
    public Maps? mapsInfo;
    private Sphere? playerScript;
    private MenuControl? menuControl;
    private AnalyticsCentral? analyticsCentral;
    private List<SceneObject> glassLevel = new();
    public BezierSpline? trackSpline;
    public float trackT;
    private float miliseconds;
    public int seconds;
    /// <summary>This map's best time in whole seconds (<see cref="StoredProgress.NoBestTime"/> while it has none), as of the finish.</summary>
    public int bestTime = StoredProgress.NoBestTime;
    /// <summary>This run's finish beat the stored best time (or was the first).</summary>
    public bool newBest;
    /// <summary>The play timer when the ball reached the finish (it runs on behind the finish menu).</summary>
    public int finishSeconds;

    protected override void OnCreate()
    {
        GameManager.control = this;
        menuControl = FindFirst<MenuControl>();
        trackSpline = FindFirst<BezierSpline>();
        analyticsCentral = FindFirst<AnalyticsCentral>(includeKept: true);
        int ballCount = menuControl?.spheres?.spheres.Count ?? BallTypeCount;
        GameManager.option1 = StoredProgress.LoadSlot(Settings, Log, 0, ballCount);
        GameManager.option2 = StoredProgress.LoadSlot(Settings, Log, 1, ballCount);
        GameManager.option3 = StoredProgress.LoadSlot(Settings, Log, 2, ballCount);
        menuControl?.UpdateSlots();
    }

    protected override void OnSceneStart()
    {
        playerScript = FindFirst<Sphere>();
        glassLevel = FindAllWithTag(Tags.Glass);
        GameManager.currentLevel = Scenes.ActiveIndex;
        // A map from outside the game's list (a designer's file) is played, not remembered.
        if (HasRecord) StoredProgress.SaveLastMap(Settings, GameManager.currentLevel);
        GameManager.menuControl?.UpdateLevel();
        GameManager.ballsOut = 0;
        GameManager.coins = StoredProgress.LoadCoins(Settings, Log);
        GameManager.menuControl?.UpdateCoins();
        bestTime = StoredProgress.LoadBestTime(Settings, Log, GameManager.currentLevel);
        analyticsCentral?.EventStartMap(GameManager.currentLevel);
        FindFirst<Advertising>(includeKept: true)?.ShowInterstitial();
    }

    protected override void OnFrame()
    {
        if (DeveloperMode.Enabled) DeveloperKeys();
        TrackProgress();
        PlayTimer();
    }

    private void DeveloperKeys()
    {
        // End asks an editor to pause play; there is no editor here, so it does nothing.
        if (Input.GetKeyDown(Key.Delete)) ResetProgress();
        if (Input.GetKeyDown(Key.Return)) ReloadScene();
        if (Input.GetKeyDown(Key.F5)) MapReload.Reload(Runtime, playerScript);
        if (Input.GetKeyDown(Key.Equals)) GetCoins(200);
        if (Input.GetKeyDown(Key.Alpha1)) menuControl?.ButtonBall(0);
        if (Input.GetKeyDown(Key.Alpha2)) menuControl?.ButtonBall(1);
        if (Input.GetKeyDown(Key.Alpha3)) menuControl?.ButtonBall(2);
        if (Input.GetKeyDown(Key.Alpha4)) playerScript?.SetSphere(3);
        if (Input.GetKeyDown(Key.Alpha5)) playerScript?.SetSphere(4);
        if (Input.GetKeyDown(Key.Alpha6)) playerScript?.SetSphere(5);
    }

    /// <summary>Erases every stored value and locks every map but the first; nothing else in memory changes.</summary>
    private void ResetProgress()
    {
        StoredProgress.EraseAll(Settings);
        if (mapsInfo != null)
        {
            List<MapInfo> maps = mapsInfo.maps;
            for (int i = 1; i < maps.Count; i++)
            {
                maps[i].stars = 0;
                maps[i].available = false;
            }
        }
        Log.Write("<b> SAVESTORE - RESET ! </b>");
    }

    private void TrackProgress()
    {
        if (playerScript == null || trackSpline == null) return;
        trackT = trackSpline.FindNearestPointTo(playerScript.Transform.Position, 100f, 7, 0.025f);
        Image? bar = GameManager.menuControl?.levelProgress;
        if (bar != null) bar.FillAmount = trackT;
    }

    /// <summary>Whole seconds of game time; the part of a frame beyond a full second is dropped, not carried.</summary>
    private void PlayTimer()
    {
        miliseconds += Time.DeltaTime;
        if (miliseconds >= 1f)
        {
            seconds = Saturating.Increment(seconds);
            miliseconds = 0f;
        }
    }

    public void SetSphere(int num) => playerScript?.SetSphere(num);

    public void ReloadScene() => Scenes.Load(Scenes.ActiveIndex);

    /// <summary>
    /// Loads the next map. After the last map the menus show the card that ends the game (every map done, the stars,
    /// the map list) instead of starting over at map 1; only a scene without the menus still wraps to map 1.
    /// </summary>
    public void NextScene()
    {
        int i = Scenes.ActiveIndex;
        int n = Scenes.Count;
        if (i + 1 <= n - 1)
        {
            Scenes.Load(i + 1);
            return;
        }
        MenuControl? menus = GameManager.menuControl;
        if (menus != null && menus.menuGameEnd != null) menus.MenuGameEnd();
        else Scenes.Load(1);
    }

    public void LoadMapNumber(int num)
    {
        Time.TimeScale = 1f;
        Scenes.Load(num);
    }

    public void SkipMap()
    {
        NextScene();
        analyticsCentral?.EventSkipMap(GameManager.currentLevel, seconds);
    }

    /// <summary>Whether the open map is one of the game's own (it has a record in the map list).</summary>
    private bool HasRecord => mapsInfo == null || (GameManager.currentLevel >= 1 && GameManager.currentLevel <= mapsInfo.maps.Count);

    public void FinishedMap()
    {
        if (mode == Mode.finished) return;
        mode = Mode.finished;
        finishSeconds = seconds;
        newBest = HasRecord && StoredProgress.RecordBestTime(Settings, Log, GameManager.currentLevel, finishSeconds);
        if (newBest) bestTime = finishSeconds;
        GameManager.menuControl?.MenuFinished();
        GameManager.cameraControl?.Orbit();
        analyticsCentral?.EventCompleteMap(GameManager.currentLevel, seconds);
        FindFirst<ReviewPrompt>(includeKept: true)?.RequestUserReview();
    }

    /// <summary>Counts a lost ball; the fourth loses the map.</summary>
    public void BallOut()
    {
        GameManager.cameraControl?.LookAtFall();
        GameManager.ballsOut = Saturating.Increment(GameManager.ballsOut);
        GameManager.menuControl?.UpdateBallsOut();
        if (GameManager.ballsOut >= 4)
        {
            GameManager.menuControl?.MenuLose();
            mode = Mode.lose;
            if (playerScript != null) playerScript.dead = true;
            analyticsCentral?.EventFailedMap(GameManager.currentLevel, seconds);
        }
    }

    public void BallReset()
    {
        GameManager.menuControl?.FadeWhite();
        GameManager.cameraControl?.ReturnFromFall();
        GlassReset();
    }

    /// <summary>Makes every pane that was there at map start whole again.</summary>
    public void GlassReset()
    {
        for (int i = 0; i < glassLevel.Count; i++)
        {
            SceneObject pane = glassLevel[i];
            if (pane.IsDestroyed) continue;
            pane.SetActive(true);
            Collider? col = pane.GetComponent<Collider>();
            if (col != null) col.Enabled = true;
        }
    }

    /// <summary>
    /// Adds coins (a pick-up, the finish bonus, the developer key), stores the balance and refreshes the coin label,
    /// so a coin panel on screen counts up at once and a hidden one is right when it next shows.
    /// </summary>
    public void GetCoins(int n)
    {
        GameManager.coins = StoredProgress.CoinsAfter(GameManager.coins, n);
        StoredProgress.SaveCoins(Settings, GameManager.coins);
        GameManager.menuControl?.UpdateCoins();
    }

    public void UseCoins(int n)
    {
        Log.Write("<CTRL> UseCoins : " + n);
        GameManager.coins = StoredProgress.CoinsAfter(GameManager.coins, -(long)n);
        StoredProgress.SaveCoins(Settings, GameManager.coins);
        GameManager.menuControl?.UpdateCoins();
    }
}
