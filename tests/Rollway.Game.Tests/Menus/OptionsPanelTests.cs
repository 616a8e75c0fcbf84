/*
 * Works the panel as a player would, by pressing buttons named by their path, and reads the effect
 * from the runtime, the stored settings and the label texts. OptionCase rows feed the restart
 * theory, which runs one kit, carries its settings text into a second and compares the two.
 * Steering choices live in the static ControlsOverride and so outlast a kit, which is why Dispose
 * resets them after each test and also between those two kits. Move, Press and TapPad let one test
 * body serve both keyboard and pad.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The options panel through the real map scene: opened from the start and the pause menu and back, every row changed
/// with the pointer and with the focus, applied at once (the runtime's mix and display settings, the steering),
/// stored, and back after a restart on the same data folder; damaged stored values boot as the defaults.
/// </summary>
public sealed class OptionsPanelTests : IDisposable
{
    /// <summary>
    /// Relative to MapRig/Menus: PressButton takes the path in this form, while FindByName and the
    /// focused button's path need that prefix in front.
    /// </summary>
    private const string Card = "MenuOptions/Card/";

    /// <summary>
    /// xUnit calls this after each test case. Without it a swipe scheme or a changed sensitivity
    /// would leak into the next test, which expects the defaults at its start.
    /// </summary>
    public void Dispose()
    {
        ControlsOverride.ForceSwipe = false;
        ControlsOverride.ChosenForThisRun = false;
        ControlsOverride.SteeringSensitivity = 1f;
    }

    private static bool IsOn(SceneObject? o) => MapListKit.IsOn(o);

    [Fact]
    public void Options_opens_from_the_start_and_the_pause_menu_and_back_returns_to_the_menu_it_came_from()
    {
        using var kit = new MapListKit(maps: 2);
        MenuControl m = kit.Menu;
        kit.PressButton("MenuStart/ButtonOptions");
        Assert.True(IsOn(m.menuOptions));
        Assert.False(IsOn(m.menuStart));
        Assert.False(IsOn(m.menuGame));
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        kit.PressButton(Card + "ButtonBack");
        Assert.False(IsOn(m.menuOptions));
        Assert.True(IsOn(m.menuStart) && IsOn(m.menuGame));
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);

        // The start menu's Back has set the scale to 1 again, so Escape here opens a fresh pause,
        // the second way into the panel.
        kit.Host.TapKey(Key.Escape);
        Assert.True(IsOn(m.menuPause));
        kit.PressButton("MenuPause/Card/ButtonOptions");
        Assert.True(IsOn(m.menuOptions));
        Assert.False(IsOn(m.menuPause));
        // Escape goes back to the pause menu, which stays paused; a second Escape resumes.
        kit.Host.TapKey(Key.Escape);
        Assert.False(IsOn(m.menuOptions));
        Assert.True(IsOn(m.menuPause));
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        kit.Host.TapKey(Key.Escape);
        Assert.False(IsOn(m.menuPause));
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }

    /// <summary>A row's button, what it must have applied (read from the running game), and the stored key and value.</summary>
    public sealed record OptionCase(string Row, string Button, Func<Runtime, string> Applied, string Expected, string Key, int Stored)
    {
        /// <summary>
        /// Gives a short case name such as Music/Down in place of the record's generated text,
        /// which would list every property.
        /// </summary>
        public override string ToString() => Row + "/" + Button;
    }

    /// <summary>
    /// Looked up in the runtime passed in, because the restart test reads from two runtimes, each
    /// with its own scene objects.
    /// </summary>
    private static AudioSource MenuSound(Runtime r) => r.FindByName("MapRig/Menus")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Each button must move its row away from the default, or the theory's first check fails;
    /// volumes start at the top, so they go Down. Volumes and sensitivity are stored in hundredths
    /// (1.25 as 125), switches as 0 or 1.
    /// </summary>
    private static readonly OptionCase[] Cases =
    [
        new("Music", "Down", r => F(r.Audio.MusicVolume), "0.90", "MusicVolume", 90),
        // The effects volume is what the menu's click source is heard at.
        new("Effects", "Down", r => F(r.Audio.EffectsVolume) + " " + F(r.Audio.VolumeOf(MenuSound(r))), "0.90 0.90", "EffectsVolume", 90),
        new("Mute", "Up", r => r.Audio.Mute + " " + F(r.Audio.VolumeOf(MenuSound(r))), "True 0.00", "Mute", 1),
        new("Fullscreen", "Up", r => r.Display.Fullscreen.ToString(), "True", "WindowFullscreen", 1),
        new("VSync", "Down", r => r.Display.VSync.ToString(), "False", "VSync", 0),
        new("Scheme", "Up", _ => ControlsOverride.ForceSwipe.ToString(), "True", "ControlScheme", 1),
        new("Sensitivity", "Up", _ => F(ControlsOverride.SteeringSensitivity), "1.25", "SteeringSensitivity", 125),
        new("FrameRate", "Up", r => r.Display.ShowFrameRate.ToString(), "True", "ShowFrameRate", 1),
    ];

    /// <summary>
    /// Two fixed decimals and the invariant culture make 0.9f read "0.90" whatever float rounding
    /// or the machine's decimal separator would give.
    /// </summary>
    private static string F(float v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<OptionCase> OptionCases => new(Cases);

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void Each_option_applies_at_once_is_stored_and_is_back_after_a_restart(OptionCase c)
    {
        string settings;
        string before;
        using (var kit = new MapListKit(maps: 2))
        {
            before = c.Applied(kit.Runtime);
            // Guards the case itself: if the expected value were already in force, the press below
            // would prove nothing.
            Assert.NotEqual(c.Expected, before);
            kit.PressButton("MenuStart/ButtonOptions");
            kit.PressButton(Card + c.Row + "/" + c.Button);
            Assert.Equal(c.Expected, c.Applied(kit.Runtime));
            Assert.Equal(c.Stored, kit.Host.Settings.GetInt(c.Key, -1));
            // Taken while the kit is still alive, as the text has to outlast it to start the
            // second one.
            settings = kit.SettingsFileText();
        }
        // Plays the part of the process ending: with the statics cleared, the second kit can get
        // the scheme or the sensitivity only from the settings text.
        Dispose();
        using (var kit = new MapListKit(maps: 2, settingsFile: settings))
        {
            // Read before the panel is opened, so the stored value must have been applied by
            // starting up, not by showing the row.
            Assert.Equal(c.Expected, c.Applied(kit.Runtime));
            kit.PressButton("MenuStart/ButtonOptions");
            // The row shows the stored value, and the other button of the row takes it back.
            string shown = kit.Runtime.FindByName("MapRig/Menus/" + Card + c.Row + "/Value")!.GetComponent<Label>()!.Text;
            Assert.NotEqual("", shown);
            kit.PressButton(Card + c.Row + "/" + (c.Button == "Up" ? "Down" : "Up"));
            Assert.Equal(before, c.Applied(kit.Runtime));
        }
    }

    [Fact]
    public void The_scheme_chosen_on_the_panel_steers_the_next_map_and_the_value_rows_show_their_texts()
    {
        using var kit = new MapListKit(maps: 2);
        Assert.Equal(Sphere.ControlMode.joystick, kit.Kit.One<Sphere>().controlMode);
        kit.PressButton("MenuStart/ButtonOptions");
        kit.PressButton(Card + "Scheme/Up");
        Label Value(string row) => kit.Runtime.FindByName("MapRig/Menus/" + Card + row + "/Value")!.GetComponent<Label>()!;
        Assert.Equal(OptionTexts.Swipe, Value("Scheme").Text);
        kit.PressButton(Card + "Sensitivity/Down");
        kit.PressButton(Card + "Sensitivity/Down");
        kit.PressButton(Card + "Sensitivity/Down");
        Assert.Equal("0.50x", Value("Sensitivity").Text);
        // The lowest value holds.
        kit.PressButton(Card + "Sensitivity/Down");
        Assert.Equal("0.50x", Value("Sensitivity").Text);
        // Stored in hundredths, so 0.50x is 50.
        Assert.Equal(50, kit.Host.Settings.GetInt("SteeringSensitivity", -1));
        // The music volume already stands at its default of 100%, so Up has nowhere to go and the
        // text must stay.
        kit.PressButton(Card + "Music/Up");
        Assert.Equal("100%", Value("Music").Text);
        kit.PressButton(Card + "ButtonBack");
        // The next map load (RESTART here) takes the scheme.
        kit.Host.TapKey(Key.Escape);
        kit.PressButton("MenuPause/Card/ButtonRestart");
        kit.Host.Step(2);
        // Looked up again instead of kept from the start of the test, since the restart loads the
        // map anew.
        Assert.Equal(Sphere.ControlMode.swipe, kit.Kit.One<Sphere>().controlMode);
    }

    [Fact]
    public void A_window_preset_is_asked_of_the_program_and_steps_through_the_presets()
    {
        using var kit = new MapListKit(maps: 2);
        // Starts from a size that is itself a preset, so the steps that follow are known:
        // 1280x720, 1600x900, 1920x1080.
        kit.Host.SetScreenSize(1280, 720);
        kit.Host.Step();
        DisplaySettings d = kit.Runtime.Display;
        int version = d.WindowSizeVersion;
        kit.PressButton("MenuStart/ButtonOptions");
        kit.PressButton(Card + "WindowSize/Up");
        // The version is compared with the number read beforehand, so one press must raise it by
        // exactly one whatever it started at.
        Assert.Equal((1600, 900, version + 1), (d.WindowWidth, d.WindowHeight, d.WindowSizeVersion));
        kit.PressButton(Card + "WindowSize/Up");
        Assert.Equal((1920, 1080), (d.WindowWidth, d.WindowHeight));
        // Up from the largest preset wraps to the smallest, and Down from there wraps back to
        // 1920x1080.
        kit.PressButton(Card + "WindowSize/Up");
        Assert.Equal((1280, 720), (d.WindowWidth, d.WindowHeight));
        kit.PressButton(Card + "WindowSize/Down");
        Assert.Equal((1920, 1080), (d.WindowWidth, d.WindowHeight));
    }

    [Fact]
    public void The_frame_rate_shows_on_the_HUD_only_when_asked_for()
    {
        using var kit = new MapListKit(maps: 2);
        Label label = kit.Runtime.FindByName("MapRig/Menus/FrameRate")!.GetComponent<Label>()!;
        // As many steps as the shown label gets further down, so staying hidden here is not just a
        // matter of too little time.
        kit.Host.Step(40);
        Assert.False(label.Enabled);
        kit.PressButton("MenuStart/ButtonOptions");
        kit.PressButton(Card + "FrameRate/Up");
        kit.Host.Step(40);
        Assert.True(label.Enabled);
        Assert.Equal("60 FPS", label.Text);
        kit.PressButton(Card + "FrameRate/Down");
        kit.Host.Step();
        Assert.False(label.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rows_work_with_the_focus_from_the_keyboard_or_the_pad(bool pad)
    {
        using var kit = new MapListKit(maps: 2);
        HeadlessHost host = kit.Host;
        host.TapKey(Key.Escape);
        kit.PressButton("MenuPause/Card/ButtonOptions");
        host.Step();
        // The rows are reached by moving from this first focus, so the moves below depend on it:
        // left to Music/Down, then down to Effects/Down in the same column.
        Assert.Equal("MapRig/Menus/" + Card + "Music/Up", host.Runtime.Ui.FocusedButton?.SceneObject.Path);
        Move(host, pad, new Vector2(-1, 0), Key.Left);
        Press(host, pad);
        Assert.Equal(0.9f, kit.Runtime.Audio.MusicVolume, 3);
        Move(host, pad, new Vector2(0, -1), Key.Down);
        Assert.Equal("MapRig/Menus/" + Card + "Effects/Down", host.Runtime.Ui.FocusedButton?.SceneObject.Path);
        Press(host, pad);
        Press(host, pad);
        // Two presses take the volume from 1.0 through 0.9 to 0.8, compared to three decimals
        // because of float rounding.
        Assert.Equal(0.8f, kit.Runtime.Audio.EffectsVolume, 3);
        Assert.Equal(80, host.Settings.GetInt("EffectsVolume", -1));
        if (pad) TapPad(host, PadButton.East);
        else host.TapKey(Key.Escape);
        Assert.True(IsOn(kit.Menu.menuPause));
        Assert.False(IsOn(kit.Menu.menuOptions));
    }

    /// <summary>
    /// The d-pad's y axis points up, so (0, -1) goes with Key.Down. The pad is held for one step
    /// and centred for another, so that a following move starts from rest.
    /// </summary>
    private static void Move(HeadlessHost host, bool pad, Vector2 dpad, Key key)
    {
        if (!pad)
        {
            host.TapKey(key);
            return;
        }
        host.SetGamepad(Vector2.Zero, dpad);
        host.Step();
        host.SetGamepad(Vector2.Zero, Vector2.Zero);
        host.Step();
    }

    private static void Press(HeadlessHost host, bool pad)
    {
        if (pad) TapPad(host, PadButton.South);
        else host.TapKey(Key.Return);
    }

    /// <summary>
    /// The step after the release lets the button be seen as up; two calls in a row then count as
    /// two presses, as the Effects row needs.
    /// </summary>
    private static void TapPad(HeadlessHost host, PadButton button)
    {
        host.Runtime.Input.SetPadButton(button, true);
        host.Step();
        host.Runtime.Input.SetPadButton(button, false);
        host.Step();
    }

    [Fact]
    public void Damaged_option_values_boot_as_the_defaults_with_a_log_line_each()
    {
        // Covers several kinds of damage: 55 lies between 0 and 100 yet is no volume step, -10 and
        // 1000 are out of range, 2, 7 and 3 are no choice of their row, and two switches hold text
        // instead of a number.
        const string file = """
            {"version": 1, "ints": {"MusicVolume": 55, "EffectsVolume": -10, "Mute": 2, "VSync": 7, "ControlScheme": 3,
             "SteeringSensitivity": 1000, "LastMap": 1},
             "floats": {}, "strings": {"MAPS": "1000", "WindowFullscreen": "yes", "ShowFrameRate": "on"}}
            """;
        using var kit = new MapListKit(maps: 2, settingsFile: file);
        string[] damaged = ["MusicVolume holds 55", "EffectsVolume holds -10", "Mute holds 2", "VSync holds 7", "ControlScheme holds 3",
            "SteeringSensitivity holds 1000", "WindowFullscreen holds 'yes'", "ShowFrameRate holds 'on'"];
        // Single demands exactly one line per value, so both a missing and a repeated message
        // fail. Text values appear in quotes, numbers bare.
        foreach (string d in damaged) Assert.Single(kit.Log, l => l.StartsWith("<OPTIONS> " + d + ", which is no setting; using ", StringComparison.Ordinal));
        Runtime r = kit.Runtime;
        // A damaged switch takes its default and is not read as "anything but 0 is on": Mute 2
        // gives false, while VSync 7 gives true.
        Assert.Equal((1f, 1f, false), (r.Audio.MusicVolume, r.Audio.EffectsVolume, r.Audio.Mute));
        Assert.Equal((false, true, false), (r.Display.Fullscreen, r.Display.VSync, r.Display.ShowFrameRate));
        Assert.Equal((false, 1f), (ControlsOverride.ForceSwipe, ControlsOverride.SteeringSensitivity));
        Assert.Equal(1, kit.ActiveScene);
    }
}
