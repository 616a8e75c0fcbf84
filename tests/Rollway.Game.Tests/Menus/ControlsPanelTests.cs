/*
 * Drives the controls panel of the shipped map as a player would, through pause, a press on a
 * row's cell and then a key or pad button, and checks the result in the bindings, captions, stored
 * settings and the ball's path. OpenControls, Rebind and CloseControlsAndResume are the steps of
 * that path and must run in this order. Stored bindings are text of the form first key, second
 * key, pad button, such as "Left A DpadLeft". The last two tests start a ContentKit on a prepared
 * settings file to see what a new start reads back.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The controls panel of the shipped map, opened from the pause menu and worked with the real input state: a rebound
/// key steers the ball and the old one no longer does, a key bound elsewhere swaps, Escape cancels, reset, the pad's
/// buttons, and the bindings kept in the data folder for the next start (a damaged one falls back with a log line).
/// </summary>
public sealed class ControlsPanelTests
{
    /// <summary>
    /// Relative to the menus, as PressButton takes it; a lookup with FindByName needs
    /// "MapRig/Menus/" in front.
    /// </summary>
    private const string Rows = "MenuControls/Card/Rows/";

    private static InputBindings Bindings(ShippedMapKit map) => map.Runtime.Input.Bindings;

    private static string Caption(ShippedMapKit map, string cell) =>
        map.Runtime.FindByName("MapRig/Menus/" + Rows + cell + "/Caption")!.GetComponent<Label>()!.Text;

    private static void OpenControls(ShippedMapKit map)
    {
        // Pausing comes first because the button that opens the controls sits on the pause menu.
        map.Host.TapKey(Key.Escape);
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause));
        map.PressButton("MenuPause/Card/ButtonControls");
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuControls));
    }

    /// <summary>Presses a row's cell with the pointer, then taps <paramref name="key"/>.</summary>
    private static void Rebind(ShippedMapKit map, string cell, Key key)
    {
        // The press puts the panel into its wait, and the key tapped during that wait is the one
        // it binds. One more frame runs before callers read the binding or the caption.
        map.PressButton(Rows + cell);
        map.Host.TapKey(key);
        map.Host.Step();
    }

    private static void CloseControlsAndResume(ShippedMapKit map)
    {
        map.PressButton("MenuControls/Card/ButtonBack");
        Assert.False(ShippedMapKit.IsOn(map.Menu.menuControls));
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause), "back returns to the pause menu");
        map.PressButton("MenuPause/Card/ButtonResume");
        // Time has to run again before a caller can measure how the ball rolls.
        Assert.Equal(1f, map.Runtime.Time.TimeScale);
    }

    /// <summary>How far right of its start (along the start camera's right) the ball is after holding <paramref name="key"/> for a second and a half.</summary>
    private static float RightAfterHolding(ShippedMapKit map, Key key)
    {
        // The position and the camera's right are taken before the key goes down, since both can
        // change while the ball rolls. Dropping Y from the direction keeps height out of the
        // result; a negative result is left of the start.
        Vector3 start = map.Ball.Transform.Position;
        Vector3 r = Engine.Camera.MainOf(map.Runtime)!.Transform.Right;
        Vector3 right = Vector3.Normalize(new Vector3(r.X, 0, r.Z));
        // Key.None holds nothing and gives the untouched run to compare with. The 90 frames are
        // the second and a half, at 60 frames a second.
        if (key != Key.None) map.Host.KeyDown(key);
        map.Host.Step(90);
        if (key != Key.None) map.Host.KeyUp(key);
        return Vector3.Dot(map.Ball.Transform.Position - start, right);
    }

    [Fact]
    public void Steer_left_rebound_to_J_steers_left_with_J_and_no_longer_with_the_left_arrow()
    {
        float untouched;
        using (var plain = new ShippedMapKit())
        {
            plain.Host.Step();
            // The ball may drift sideways without steering, so the runs below are measured against
            // this one and not against zero. The block disposes this kit before the next one
            // starts.
            untouched = RightAfterHolding(plain, Key.None);
        }

        // Each key gets a fresh map, so both runs start alike. J must end more than 0.5 further
        // left than the untouched run, while the old arrow must stay within 0.25 of it.
        foreach ((Key held, bool steers) in new[] { (Key.J, true), (Key.Left, false) })
        {
            using var map = new ShippedMapKit();
            map.Host.Step();
            OpenControls(map);
            Rebind(map, "RowSteerLeft/Key1", Key.J);
            Assert.Equal("J", Caption(map, "RowSteerLeft/Key1"));
            CloseControlsAndResume(map);

            float right = RightAfterHolding(map, held);
            if (steers) Assert.True(right < untouched - 0.5f, $"{held}: ball ends {right:0.00} right of the start, {untouched:0.00} untouched");
            else Assert.True(Math.Abs(right - untouched) < 0.25f, $"{held}: ball ends {right:0.00} right of the start, {untouched:0.00} untouched");
        }
    }

    [Fact]
    public void A_key_bound_elsewhere_swaps_places_with_the_old_one()
    {
        using var map = new ShippedMapKit();
        map.Host.Step();
        OpenControls(map);
        // D is the second key of SteerRight by default, so SteerLeft takes D and its old Left
        // moves into that second place.
        Rebind(map, "RowSteerLeft/Key1", Key.D);

        Assert.Equal(Key.D, Bindings(map).KeyOf(ControlActions.SteerLeft, 0));
        Assert.Equal(Key.Left, Bindings(map).KeyOf(ControlActions.SteerRight, 1));
        Assert.Equal("D", Caption(map, "RowSteerLeft/Key1"));
        Assert.Equal("LEFT", Caption(map, "RowSteerRight/Key2"));
        Assert.Equal("Right Left DpadRight", map.Host.Settings.GetString("BindSteerRight", ""));
    }

    [Fact]
    public void Escape_cancels_the_wait_and_leaves_the_pause_menu_open_then_a_second_Escape_closes_the_panel()
    {
        using var map = new ShippedMapKit();
        map.Host.Step();
        OpenControls(map);
        MenuControls panel = map.Menu.menuControls!.GetComponent<MenuControls>()!;
        map.PressButton(Rows + "RowPause/Key1");
        Assert.Equal(ControlActions.Pause, panel.WaitingFor);

        // Escape is also the key bound to Pause. During the wait it must only cancel: the panel
        // stays open and the binding stays as it was.
        map.Host.TapKey(Key.Escape);
        map.Host.Step();
        Assert.Null(panel.WaitingFor);
        Assert.Equal(Key.Escape, Bindings(map).KeyOf(ControlActions.Pause));
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuControls));
        // Cancelling stores nothing, not even the unchanged binding.
        Assert.False(map.Host.Settings.HasKey("BindPause"));

        map.Host.TapKey(Key.Escape);
        map.Host.Step();
        Assert.False(ShippedMapKit.IsOn(map.Menu.menuControls));
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause));
    }

    [Fact]
    public void While_waiting_Return_and_the_arrows_are_bound_not_used_by_the_menu()
    {
        using var map = new ShippedMapKit();
        map.Host.Step();
        OpenControls(map);
        // Return and the arrows work the menu outside a wait, so an unchanged focus at the end
        // shows that these taps went only to the binding.
        string? focused = map.Runtime.Ui.FocusedButton?.SceneObject.Path;
        Rebind(map, "RowRestart/Key1", Key.Return);
        Assert.Equal(Key.Return, Bindings(map).KeyOf(ControlActions.Restart));
        Rebind(map, "RowRestart/Key2", Key.Down);
        Assert.Equal(Key.Down, Bindings(map).KeyOf(ControlActions.Restart, 1));
        Assert.Equal(Key.None, Bindings(map).KeyOf(ControlActions.SteerDown, 0)); // it held Down; Restart's second key had none
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuControls));
        Assert.Equal(focused, map.Runtime.Ui.FocusedButton?.SceneObject.Path);
    }

    [Fact]
    public void A_pad_cell_takes_the_next_pad_button_and_the_rebound_button_presses_the_slot()
    {
        // The flag is static and outlives a kit, so a value left by another test is cleared first.
        DeveloperMode.Enabled = false;
        using var map = new ShippedMapKit();
        map.Host.Step();
        OpenControls(map);
        map.PressButton(Rows + "RowSlot3/Pad");
        // SetPadButton only changes the input state; a frame has to run while the button is down
        // for the panel to see it, and another after the release.
        map.Runtime.Input.SetPadButton(PadButton.North, true);
        map.Host.Step();
        map.Runtime.Input.SetPadButton(PadButton.North, false);
        map.Host.Step();
        Assert.Equal(PadButton.North, Bindings(map).PadOf(ControlActions.Slot3));
        Assert.Equal("NORTH", Caption(map, "RowSlot3/Pad"));
        Assert.Contains("PAD:", map.Runtime.FindByName("MapRig/Menus/MenuControls/Card/Help")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Reset_to_defaults_puts_back_every_binding_and_stores_them()
    {
        using var map = new ShippedMapKit();
        map.Host.Step();
        OpenControls(map);
        Rebind(map, "RowSteerLeft/Key1", Key.J);
        // A second row is changed so that the reset has to reach beyond one action.
        Rebind(map, "RowScreenshot/Key1", Key.P);
        map.PressButton("MenuControls/Card/ButtonReset");

        Assert.Equal(Key.Left, Bindings(map).KeyOf(ControlActions.SteerLeft));
        Assert.Equal(Key.F12, Bindings(map).KeyOf(ControlActions.Screenshot));
        Assert.Equal("LEFT", Caption(map, "RowSteerLeft/Key1"));
        // The reset stores the defaults as text rather than leaving the setting out.
        Assert.Equal("Left A DpadLeft", map.Host.Settings.GetString("BindSteerLeft", ""));
    }

    [Fact]
    public void The_bindings_are_back_after_a_restart_on_the_same_data_folder()
    {
        string stored;
        using (var map = new ShippedMapKit())
        {
            map.Host.Step();
            OpenControls(map);
            Rebind(map, "RowSteerLeft/Key1", Key.J);
            // Flush writes the settings to disk; the file is then read while the kit that owns the
            // data folder is still alive.
            map.Host.Settings.Flush();
            stored = File.ReadAllText(Path.Combine(map.Kit.DataFolder, SettingsStore.FileName));
        }

        using var again = new ContentKit(settingsFile: stored).Boot();
        Assert.Equal(Key.J, again.Runtime.Input.Bindings.KeyOf(ControlActions.SteerLeft));
        Assert.Equal("J", again.Runtime.FindByName("MapRig/Menus/" + Rows + "RowSteerLeft/Key1/Caption")!.GetComponent<Label>()!.Text);
        // Set directly on the input state and read back with no frame in between; -1 is full left.
        again.Runtime.Input.SetKey(Key.J, true);
        Assert.Equal(-1f, again.Runtime.Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The cases are a key name that does not exist, a number stored where text belongs, and
    /// nothing stored at all. The first two are logged; the last is a normal first start and must
    /// log nothing.
    /// </summary>
    [Theory]
    [InlineData("\"ints\": {}, \"strings\": {\"BindSteerLeft\": \"Banana A DpadLeft\"}", "'Banana A DpadLeft'")]
    [InlineData("\"ints\": {\"BindSteerLeft\": 7}, \"strings\": {}", "BindSteerLeft holds")]
    [InlineData("\"ints\": {}, \"strings\": {}", null)]
    public void A_damaged_or_missing_stored_binding_keeps_its_default(string values, string? logged)
    {
        // The values are spliced into the file's JSON, so each case has to bring both the ints and
        // the strings section.
        using var kit = new ContentKit(settingsFile: "{\"version\": 1, \"floats\": {}, " + values + "}").Boot();
        Assert.Equal("Left A DpadLeft", kit.Runtime.Input.Bindings.Format(ControlActions.SteerLeft));
        var lines = kit.Log.Where(l => l.StartsWith("<INPUT>", StringComparison.Ordinal)).ToList();
        if (logged == null) Assert.Empty(lines);
        else Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal) && l.Contains("using Left A DpadLeft", StringComparison.Ordinal));
    }
}
