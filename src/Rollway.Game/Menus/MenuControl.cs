using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The menus of a map: panels, HUD widgets (the play timer among them), the three ball-slot buttons with their change
/// cooldown, the checkpoint notice, the finish sequence with its coin bonus, stars and best time, the card that ends
/// the game after the last map, and the map-progress bookkeeping ("MAPS").
/// </summary>
public sealed class MenuControl : Component
{
    public const string MapsEndLine = "<color=blue><b>FIM JOGO - SEM MAPAS EXTRA!</b></color>";

    public Spheres? spheres;
    private ControlBalls? control;
    public float minTimeChange = 1.0f;
    private float timeChange = 0f;
    public Image? changeBar;
    public SceneObject? menuGame;
    public SceneObject? menuFinished;
    public SceneObject? menuStart;
    public SceneObject? menuPause;
    public SceneObject? menuLose;
    public SceneObject? menuSpheres;
    public SceneObject? menuMaps;
    /// <summary>The options panel, opened from the start menu or the pause menu; its back button returns there.</summary>
    public SceneObject? menuOptions;
    /// <summary>The controls panel (rebinding and the controls help), opened over the panel that asked for it.</summary>
    public SceneObject? menuControls;
    public Button? buttonSkip;
    public SceneObject? ballAvailable;
    public SceneObject? buttonNextFinish;
    public Image? endStarsBack;
    public Image? endStars;
    public SceneObject? menuCoins;
    public Label? textCoins;
    public SceneObject? fadeWhite;
    public SceneObject? buttonBall1;
    public SceneObject? buttonBall2;
    public SceneObject? buttonBall3;
    private Button? button1;
    private Button? button2;
    private Button? button3;
    public Image? iconBall1;
    public Image? iconBall2;
    public Image? iconBall3;
    public Label? textBall1;
    public Label? textBall2;
    public Label? textBall3;
    public SceneObject? selected;
    public SceneObject? checkPoint;
    public Label? levelText;
    public Image? levelProgress;
    public Label? levelTextEnd;
    public Image? joyBack;
    public Image? joyHandle;
    public Image? out1;
    public Image? out2;
    public Image? out3;
    public Sprite? spriteBallOut;
    public Sprite? spriteBallOn;
    public SceneObject? coinPrefab;
    private AudioSource? sound;
    public AudioClip? soundClick;
    public AudioClip? soundBack;
    /// <summary>The steering hint of the start menu, told at once when a panel opens over it.</summary>
    public SteeringHint? steeringHint;
    /// <summary>The HUD's play timer, m:ss of the map controller's whole seconds.</summary>
    public Label? textTime;
    /// <summary>The finish menu's time of this run and its best-time line ("BEST 0:42", or "NEW BEST" when beaten).</summary>
    public Label? textTimeEnd;
    public Label? textBestEnd;
    /// <summary>The finish menu's RETRY and MAPS buttons, shown with the next-map button at the end of the sequence.</summary>
    public SceneObject? buttonsFinish;
    /// <summary>The card shown instead of a next map after the last one: every map done, the stars collected, the map list.</summary>
    public SceneObject? menuGameEnd;
    public Label? textStarsGameEnd;

    public const string NewBestText = "NEW BEST";

    private readonly CoinCountText coinTexts = new();
    private readonly WaitSeconds waitCheckPoint = new(2f);
    private CheckPointTime? checkPointTime;
    private int shownSeconds = -1;

    protected override void OnCreate()
    {
        GameManager.menuControl = this;
        checkPointTime = new CheckPointTime(this);
        control = FindFirst<ControlBalls>();
        steeringHint ??= FindFirst<SteeringHint>();
        sound = GetComponent<AudioSource>();
        button1 = buttonBall1?.GetComponent<Button>();
        button2 = buttonBall2?.GetComponent<Button>();
        button3 = buttonBall3?.GetComponent<Button>();
        if (changeBar != null) changeBar.FillAmount = 0f;
    }

    protected override void OnSceneStart()
    {
        if (levelText != null) levelText.Text = "LEVEL " + GameManager.currentLevel;
        DisableMenus();
        MenuStart();
        if (!GameManager.mapsLoaded)
        {
            GameManager.mapsLoaded = true;
            LoadMapsInfo();
        }
    }

    protected override void OnFrame()
    {
        BallChangeCooldown();
        UpdateTime();
    }

    // ------------------------------------------------------------------ panels

    public void DisableMenus()
    {
        menuGame?.SetActive(false);
        menuFinished?.SetActive(false);
        menuStart?.SetActive(false);
        menuPause?.SetActive(false);
        menuLose?.SetActive(false);
        menuSpheres?.SetActive(false);
        menuMaps?.SetActive(false);
        menuCoins?.SetActive(false);
        menuGameEnd?.SetActive(false);
        menuOptions?.SetActive(false);
        menuControls?.SetActive(false);
    }

    public void MenuStart()
    {
        GameManager.firstMove = false;
        menuStart?.SetActive(true);
        ShowCoins();
        menuGame?.SetActive(true);
        ballAvailable?.SetActive(GameManager.coins >= 100);
    }

    public void DisableMenuStart()
    {
        menuStart?.SetActive(false);
        menuCoins?.SetActive(false);
    }

    public void ButtonPause()
    {
        SoundClick();
        menuMaps?.SetActive(false);
        menuPause?.SetActive(true);
        ShowCoins();
        menuGame?.SetActive(true);
        Time.TimeScale = 0f;
        steeringHint?.Refresh();
    }

    public void ButtonResume()
    {
        SoundClick();
        menuPause?.SetActive(false);
        menuCoins?.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Opens the controls panel over the panel it is pressed on (the pause menu, the options); its back button closes it.</summary>
    public void ButtonControls()
    {
        SoundClick();
        menuControls?.SetActive(true);
    }

    /// <summary>
    /// Opens the options in place of the start or the pause menu, with the HUD hidden and game time stopped (the keys
    /// that move the panel's focus would otherwise steer the ball behind it).
    /// </summary>
    public void ButtonOptions()
    {
        SoundClick();
        optionsFrom = IsOn(menuPause) ? menuPause : IsOn(menuStart) ? menuStart : null;
        optionsHidHud = IsOn(menuGame);
        optionsTimeScale = Time.TimeScale;
        optionsFrom?.SetActive(false);
        menuGame?.SetActive(false);
        Time.TimeScale = 0f;
        menuOptions?.SetActive(true);
    }

    /// <summary>Closes the options and shows the menu they were opened from again, as it was.</summary>
    public void ButtonOptionsBack()
    {
        SoundBack();
        menuOptions?.SetActive(false);
        Time.TimeScale = optionsTimeScale;
        if (optionsHidHud) menuGame?.SetActive(true);
        optionsFrom?.SetActive(true);
        optionsFrom = null;
    }

    private SceneObject? optionsFrom;
    private bool optionsHidHud;
    private float optionsTimeScale = 1f;

    private static bool IsOn(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    public void ButtonMenuMaps()
    {
        SoundClick();
        DisableMenus();
        menuMaps?.SetActive(true);
    }

    public void MenuSpheres()
    {
        menuStart?.SetActive(false);
        menuGame?.SetActive(false);
        menuSpheres?.SetActive(true);
    }

    public void MenuLose()
    {
        menuLose?.SetActive(true);
        ShowCoins();
        if (buttonSkip != null) buttonSkip.Interactable = GameManager.coins >= 10;
        steeringHint?.Refresh();
    }

    public void ButtonResetMap()
    {
        SoundClick();
        Time.TimeScale = 1f;
        FadeWhite();
        GameManager.control?.ReloadScene();
    }

    public void ButtonSkipMap()
    {
        SoundClick();
        GameManager.control?.UseCoins(10);
        FadeWhite();
        GameManager.control?.SkipMap();
    }

    public void ButtonNextMap()
    {
        SoundClick();
        FadeWhite();
        GameManager.control?.NextScene();
    }

    /// <summary>
    /// After the last map there is no next one: instead of starting over at map 1, a card says every map is done,
    /// shows the stars collected out of all there are, and offers the map list.
    /// </summary>
    public void MenuGameEnd()
    {
        menuGame?.SetActive(false);
        menuFinished?.SetActive(false);
        menuLose?.SetActive(false);
        menuPause?.SetActive(false);
        menuStart?.SetActive(false);
        if (textStarsGameEnd != null) textStarsGameEnd.Text = StarsCollected() + " / " + StarsTotal();
        menuGameEnd?.SetActive(true);
        ShowCoins();
        steeringHint?.Refresh();
    }

    /// <summary>Stars of every map record by its progress code: 9 three, 7 two, 5 one, anything else none.</summary>
    public int StarsCollected()
    {
        List<MapInfo>? maps = control?.mapsInfo?.maps;
        if (maps == null) return 0;
        int sum = 0;
        for (int i = 0; i < maps.Count; i++) sum += maps[i].stars switch { 9 => 3, 7 => 2, 5 => 1, _ => 0 };
        return sum;
    }

    public int StarsTotal() => 3 * (control?.mapsInfo?.maps.Count ?? 0);

    // ------------------------------------------------------------------ HUD

    /// <summary>The timer label follows the map controller's whole seconds, written only when they change.</summary>
    private void UpdateTime()
    {
        ControlBalls? c = control;
        if (c == null || textTime == null || c.seconds == shownSeconds) return;
        shownSeconds = c.seconds;
        textTime.Text = PlayTimeText.Of(shownSeconds);
    }

    public void UpdateLevel()
    {
        if (levelText == null) return;
        levelText.Text = "LEVEL " + GameManager.currentLevel;
        if (levelTextEnd != null) levelTextEnd.Text = levelText.Text;
    }

    public void UpdateCoins()
    {
        if (textCoins != null) textCoins.Text = coinTexts.Of(GameManager.coins);
    }

    /// <summary>
    /// Shows the coin panel with the balance of this moment: coins picked up while it was hidden are counted and
    /// stored at once, so the label is written again on every showing rather than trusted from its last refresh.
    /// </summary>
    private void ShowCoins()
    {
        UpdateCoins();
        menuCoins?.SetActive(true);
    }

    public void UpdateBallsOut()
    {
        switch (GameManager.ballsOut)
        {
            case 1:
                ShowLost(out1);
                break;
            case 2:
                ShowLost(out1);
                ShowLost(out2);
                break;
            case 3:
                ShowLost(out1);
                ShowLost(out2);
                ShowLost(out3);
                break;
        }
    }

    private void ShowLost(Image? icon)
    {
        if (icon != null) icon.Sprite = spriteBallOut;
    }

    public void UpdateJoyAlpha(float a)
    {
        var c = new Color(1f, 1f, 1f, a);
        if (joyBack != null) joyBack.Color = c;
        if (joyHandle != null) joyHandle.Color = c;
    }

    /// <summary>Shows the white fade overlay; its own animation fades it out and switches it off.</summary>
    public void FadeWhite() => fadeWhite?.SetActive(true);

    public void CheckPoint()
    {
        // The notice's routine is reused once it has ended, so passing a checkpoint allocates nothing; one passed
        // while the notice still shows gets a routine of its own, since each pass hides the notice on its own time.
        if (checkPointTime == null || !checkPointTime.Reusable) checkPointTime = new CheckPointTime(this);
        checkPointTime.Restart();
        RunRoutine(checkPointTime);
    }

    /// <summary>The checkpoint notice's timed routine: shows the notice, waits, hides it.</summary>
    private sealed class CheckPointTime : IEnumerator
    {
        private readonly MenuControl menu;
        private int state; // 0 not begun, 1 waiting, 2 ended

        public CheckPointTime(MenuControl menu) => this.menu = menu;

        /// <summary>Not begun or ended; a routine stopped while waiting is never resumed and stays in use.</summary>
        public bool Reusable => state != 1;

        public object? Current { get; private set; }

        public void Restart() => Reset();

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    menu.checkPoint?.SetActive(true);
                    Current = menu.waitCheckPoint;
                    state = 1;
                    return true;
                case 1:
                    menu.checkPoint?.SetActive(false);
                    Current = null;
                    state = 2;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            state = 0;
            Current = null;
        }
    }

    public void SoundClick() => PlayClip(soundClick);

    public void SoundBack() => PlayClip(soundBack);

    private void PlayClip(AudioClip? clip)
    {
        if (sound == null) return;
        sound.Clip = clip;
        sound.Play();
    }

    // ------------------------------------------------------------------ ball slots

    public void ButtonBall(int num)
    {
        if (num == GameManager.currentBall) return;
        timeChange = minTimeChange;
        switch (num)
        {
            case 0: GameManager.control?.SetSphere(GameManager.option1); break;
            case 1: GameManager.control?.SetSphere(GameManager.option2); break;
            case 2: GameManager.control?.SetSphere(GameManager.option3); break;
        }
        GameManager.currentBall = num;
        UpdateBallButton();
    }

    public void UpdateBallButton()
    {
        SceneObject? slot = GameManager.currentBall switch
        {
            0 => buttonBall1,
            1 => buttonBall2,
            2 => buttonBall3,
            _ => null,
        };
        if (slot != null && selected != null) WidgetPlacement.PlaceOver(selected.Transform, slot.Transform);
    }

    public void UpdateSlots()
    {
        ShowSlot(iconBall1, textBall1, GameManager.option1);
        ShowSlot(iconBall2, textBall2, GameManager.option2);
        ShowSlot(iconBall3, textBall3, GameManager.option3);
    }

    private void ShowSlot(Image? icon, Label? text, int option)
    {
        List<SphereInfo>? list = spheres?.spheres;
        if (list == null || option < 0 || option >= list.Count) return;
        if (icon != null) icon.Sprite = list[option].icon;
        if (text != null) text.Text = list[option].name;
    }

    /// <summary>Counts the change cooldown down in game time; the slot buttons stay disabled until it runs out.</summary>
    private void BallChangeCooldown()
    {
        if (timeChange <= 0f) return;
        timeChange -= Time.DeltaTime;
        SetSlotsInteractable(false);
        if (changeBar != null) changeBar.FillAmount = timeChange / minTimeChange;
        if (timeChange <= 0f)
        {
            SetSlotsInteractable(true);
            if (changeBar != null) changeBar.FillAmount = 0f;
        }
    }

    private void SetSlotsInteractable(bool value)
    {
        if (button1 != null) button1.Interactable = value;
        if (button2 != null) button2.Interactable = value;
        if (button3 != null) button3.Interactable = value;
    }

    // ------------------------------------------------------------------ finish and progress

    public void MenuFinished() => StartRoutine(MenuFinishedTime());

    /// <summary>Coin bonus for a finished map: 3 for every ball of the four not lost.</summary>
    public static int CoinBonus(int ballsOut) => Saturating.Clamp(3 * (4 - (long)ballsOut));

    /// <summary>Progress code of a finished map: 9, 7 or 5 for three, two or one star.</summary>
    public static int ProgressCode(int ballsOut) => ballsOut == 0 ? 9 : ballsOut == 1 ? 7 : 5;

    /// <summary>Fill of the finish menu's star bar for a progress code.</summary>
    public static float StarsFill(int code) => code == 9 ? 1.0f : code == 7 ? 0.66f : 0.33f;

    /// <summary>
    /// The finish sequence. Its waits are measured from the start of the sequence, so coin k appears 0.75 + 0.1 k s
    /// after the finish at any frame rate instead of drifting by a part of a frame per coin.
    /// </summary>
    private IEnumerator MenuFinishedTime()
    {
        double start = Time.Time;
        var wait = new WaitSeconds(0f);
        menuGame?.SetActive(false);
        if (endStarsBack != null) endStarsBack.Enabled = false;
        if (endStars != null) endStars.Enabled = false;
        yield return Until(wait, start + 0.5);

        buttonNextFinish?.SetActive(false);
        buttonsFinish?.SetActive(false);
        ShowFinishTime();
        menuFinished?.SetActive(true);
        steeringHint?.Refresh();
        int bonus = CoinBonus(GameManager.ballsOut);
        // Play goes on behind the lose menu, so five or more lost balls are possible: that bonus would be negative
        // and take coins away for finishing; it credits nothing instead.
        if (bonus > 0) GameManager.control?.GetCoins(bonus);
        PoolingCentral? effects = FindFirst<PoolingCentral>();
        double next = start + 0.75;
        yield return Until(wait, next);

        while (bonus > 0)
        {
            next += 0.1;
            yield return Until(wait, next);
            bonus--;
            Vector3 spawn = BonusCoinSpawnPoint();
            if (coinPrefab != null)
            {
                SceneObject coin = Instantiate(coinPrefab, spawn, Quaternion.Identity);
                coin.GetComponent<Coin>()?.Collected(GameManager.player);
            }
            effects?.FxCoin?.Criar(spawn, Vector3.Zero);
        }

        ShowCoins();
        int code = ProgressCode(GameManager.ballsOut);
        CompletedMap(GameManager.currentLevel, code);
        if (endStarsBack != null) endStarsBack.Enabled = true;
        if (endStars != null)
        {
            endStars.Enabled = true;
            endStars.FillAmount = StarsFill(code);
        }
        buttonNextFinish?.SetActive(true);
        buttonsFinish?.SetActive(true);
    }

    /// <summary>This run's time and the best one as the map controller recorded them at the finish.</summary>
    private void ShowFinishTime()
    {
        ControlBalls? c = control;
        if (c == null) return;
        if (textTimeEnd != null) textTimeEnd.Text = "TIME " + PlayTimeText.Of(c.finishSeconds);
        if (textBestEnd != null)
        {
            textBestEnd.Text = c.newBest ? NewBestText
                : c.bestTime == StoredProgress.NoBestTime ? "" : "BEST " + PlayTimeText.Of(c.bestTime);
        }
    }

    private WaitSeconds Until(WaitSeconds wait, double deadline)
    {
        wait.Seconds = (float)Math.Max(0.0, deadline - Time.Time);
        return wait;
    }

    /// <summary>4 units in front of the main camera, on a grid of whole units from -3 to 2 to its right and up.</summary>
    private Vector3 BonusCoinSpawnPoint()
    {
        int x = Random.Range(-3, 3);
        int y = Random.Range(-3, 3);
        Camera? cam = Camera.MainOf(Runtime);
        if (cam == null) return new Vector3(x, y, 4f);
        return cam.Transform.Position + cam.Transform.TransformDirection(new Vector3(x, y, 4f));
    }

    /// <summary>Records a finished map: keeps the best code, unlocks the next map and saves "MAPS".</summary>
    public void CompletedMap(int numero, int estrelas)
    {
        Log.Write("<MENU> CompletedMap: " + numero + " stars: " + estrelas);
        List<MapInfo>? maps = control?.mapsInfo?.maps;
        if (maps == null)
        {
            Log.Write("<MENU> CompletedMap: no map list in this scene; progress not recorded");
            return;
        }
        if (numero < 1 || numero > maps.Count)
        {
            Log.Write("<MENU> CompletedMap: no map record for map " + numero + "; progress not recorded");
            return;
        }
        if (maps[numero - 1].stars < estrelas) maps[numero - 1].stars = estrelas;
        if (numero < maps.Count)
        {
            if (maps[numero].stars <= 0) maps[numero].stars = 1;
        }
        else
        {
            Log.Write(MapsEndLine);
            FadeWhite();
        }
        SaveMapsInfo();
    }

    /// <summary>Decodes "MAPS": one digit per map record; a character that is not a digit reads as locked.</summary>
    public void LoadMapsInfo()
    {
        List<MapInfo>? maps = control?.mapsInfo?.maps;
        if (maps == null)
        {
            Log.Write("<< LOAD MAPS >> String: " + StoredProgress.ReadMaps(Settings));
            return;
        }
        StoredProgress.LoadMaps(Settings, Log, maps);
    }

    /// <summary>Encodes every map record's progress code, in list order, into "MAPS".</summary>
    public void SaveMapsInfo()
    {
        List<MapInfo>? maps = control?.mapsInfo?.maps;
        if (maps == null)
        {
            // Without the map list an empty string would overwrite the stored progress.
            Log.Write("<SAVE MAPS> => no map list in this scene; progress not saved");
            return;
        }
        StoredProgress.SaveMaps(Settings, Log, maps);
    }
}
