using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The options: music and effects volume, mute, full screen, vertical sync, a window size preset, the control
/// scheme, the steering sensitivity and the frame rate on the HUD. Each is loaded from the stored settings when the
/// map's menus are made and applied at once (the runtime's mix and display settings, which the program applies, and
/// the game-wide steering choices); each row's buttons step its value, store it and apply it at once. The scheme
/// changes the steering from the next map on (the ball takes it when it is made), as the panel says.
/// </summary>
public sealed class MenuOptions : Component
{
    /// <summary>The window row's presets, in pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    private static readonly string[] windowSizeTexts = MakeWindowSizeTexts();

    public MenuControl? menus;
    public Label? textMusic;
    public Label? textEffects;
    public Label? textMute;
    public Label? textFullscreen;
    public Label? textVSync;
    public Label? textWindowSize;
    public Label? textScheme;
    public Label? textSensitivity;
    public Label? textFrameRate;

    private int music;
    private int effects;
    private bool mute;
    private bool vsync;
    private bool swipe;
    private int sensitivity;
    private bool frameRate;
    /// <summary>The preset asked for last or the one the window has, or -1 for neither.</summary>
    private int windowSize = -1;
    private bool shownFullscreen;
    private int shownWidth, shownHeight;

    public int Music => music;
    public int Effects => effects;
    public int Sensitivity => sensitivity;

    protected override void OnCreate()
    {
        menus ??= GetComponent<MenuControl>() ?? FindFirst<MenuControl>();
        Load();
        Apply();
        Refresh();
    }

    /// <summary>Follows what changes outside the panel: full screen by the window's own key, the window's size.</summary>
    protected override void OnFrame()
    {
        if (Runtime.Display.Fullscreen != shownFullscreen) ShowFullscreen();
        if (Input.ScreenWidth != shownWidth || Input.ScreenHeight != shownHeight) ShowWindowSize();
    }

    private void Load()
    {
        SettingsStore s = Settings;
        GameLog log = Log;
        music = StoredProgress.LoadOption(s, log, StoredProgress.MusicVolumeRange);
        effects = StoredProgress.LoadOption(s, log, StoredProgress.EffectsVolumeRange);
        mute = StoredProgress.LoadOption(s, log, StoredProgress.MuteRange) == 1;
        Runtime.Display.Fullscreen = StoredProgress.LoadOption(s, log, StoredProgress.FullscreenRange) == 1;
        int storedVSync = StoredProgress.LoadOption(s, log, StoredProgress.VSyncRange);
        vsync = Runtime.Display.VSyncFixedForRun ? Runtime.Display.VSync : storedVSync == 1;
        int storedScheme = StoredProgress.LoadOption(s, log, StoredProgress.ControlSchemeRange);
        // Without a stored choice the scheme stays as the program (or a test) set it.
        swipe = ControlsOverride.ChosenForThisRun || !s.HasKey(StoredProgress.ControlScheme) ? ControlsOverride.ForceSwipe : storedScheme == 1;
        sensitivity = StoredProgress.LoadOption(s, log, StoredProgress.SteeringSensitivityRange);
        frameRate = StoredProgress.LoadOption(s, log, StoredProgress.ShowFrameRateRange) == 1;
    }

    private void Apply()
    {
        AudioMix mix = Runtime.Audio;
        mix.MusicVolume = music / 100f;
        mix.EffectsVolume = effects / 100f;
        mix.Mute = mute;
        DisplaySettings display = Runtime.Display;
        display.VSync = vsync;
        display.ShowFrameRate = frameRate;
        ControlsOverride.ForceSwipe = swipe;
        ControlsOverride.SteeringSensitivity = sensitivity / 100f;
    }

    // ------------------------------------------------------------------ the rows' buttons (steps of -1 or +1)

    public void ChangeMusic(int steps) => Change(StoredProgress.MusicVolumeRange, ref music, steps);

    public void ChangeEffects(int steps) => Change(StoredProgress.EffectsVolumeRange, ref effects, steps);

    public void ChangeSensitivity(int steps) => Change(StoredProgress.SteeringSensitivityRange, ref sensitivity, steps);

    public void ToggleMute() => Toggle(StoredProgress.MuteRange, ref mute);

    public void ToggleVSync() => Toggle(StoredProgress.VSyncRange, ref vsync);

    public void ToggleScheme() => Toggle(StoredProgress.ControlSchemeRange, ref swipe);

    public void ToggleFrameRate() => Toggle(StoredProgress.ShowFrameRateRange, ref frameRate);

    public void ToggleFullscreen()
    {
        bool full = !Runtime.Display.Fullscreen;
        Runtime.Display.Fullscreen = full;
        StoredProgress.SaveOption(Settings, StoredProgress.FullscreenRange, full ? 1 : 0);
        Changed();
    }

    /// <summary>Asks for the next (or previous) window preset; the program leaves full screen to take it.</summary>
    public void ChangeWindowSize(int steps)
    {
        int n = WindowSizes.Length;
        windowSize = windowSize < 0 ? (steps >= 0 ? 0 : n - 1) : ((windowSize + Math.Sign(steps)) % n + n) % n;
        (int w, int h) = WindowSizes[windowSize];
        Runtime.Display.RequestWindowSize(w, h);
        Changed();
    }

    private void Change(StoredProgress.OptionRange range, ref int value, int steps)
    {
        value = range.Stepped(value, Math.Sign(steps));
        StoredProgress.SaveOption(Settings, range, value);
        Changed();
    }

    private void Toggle(StoredProgress.OptionRange range, ref bool value)
    {
        value = !value;
        StoredProgress.SaveOption(Settings, range, value ? 1 : 0);
        Changed();
    }

    private void Changed()
    {
        Apply();
        Refresh();
        menus?.SoundClick();
    }

    // ------------------------------------------------------------------ the rows' values

    private void Refresh()
    {
        Show(textMusic, OptionTexts.Percent(music));
        Show(textEffects, OptionTexts.Percent(effects));
        Show(textMute, OptionTexts.OnOff(mute));
        Show(textVSync, OptionTexts.OnOff(vsync));
        Show(textScheme, OptionTexts.Scheme(swipe));
        Show(textSensitivity, OptionTexts.Factor(sensitivity));
        Show(textFrameRate, OptionTexts.OnOff(frameRate));
        ShowFullscreen();
        ShowWindowSize();
    }

    private void ShowFullscreen()
    {
        shownFullscreen = Runtime.Display.Fullscreen;
        Show(textFullscreen, OptionTexts.OnOff(shownFullscreen));
    }

    /// <summary>
    /// The preset asked for last; once the window's size changes, the preset it has now (or "OTHER": resized by
    /// hand, or held to a smaller display).
    /// </summary>
    private void ShowWindowSize()
    {
        if (Input.ScreenWidth != shownWidth || Input.ScreenHeight != shownHeight)
        {
            shownWidth = Input.ScreenWidth;
            shownHeight = Input.ScreenHeight;
            windowSize = PresetOf(shownWidth, shownHeight);
        }
        Show(textWindowSize, windowSize >= 0 ? windowSizeTexts[windowSize] : OptionTexts.OtherSize);
    }

    private static void Show(Label? label, string text)
    {
        if (label != null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }

    private static int PresetOf(int width, int height)
    {
        for (int i = 0; i < WindowSizes.Length; i++)
            if (WindowSizes[i].Width == width && WindowSizes[i].Height == height) return i;
        return -1;
    }

    private static string[] MakeWindowSizeTexts()
    {
        var all = new string[WindowSizes.Length];
        for (int i = 0; i < all.Length; i++)
            all[i] = WindowSizes[i].Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + WindowSizes[i].Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return all;
    }
}
