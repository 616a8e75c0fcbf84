/*
 * Checks the text format of input scripts and how ScriptedDevices plays them over devices that
 * report nothing. One test feeds malformed lines to InputScript.Parse and reads the exception
 * message. The other steps through six frames of overlapping key, pad, stick and pointer actions,
 * calling BeginFrame before each reading because that call selects the frame the answers belong
 * to.
 */
using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop.Tests.Input;

/// <summary>Device scripts: each action holds over its frames, laid over the real devices; a bad line names itself.</summary>
public sealed class InputScriptTests
{
    [Theory]
    [InlineData("10 key Right", "line 1", "FROM-TO")]
    [InlineData("# a comment\n\n20-10 key Right", "line 3", "FROM < TO")]
    [InlineData("0-5 key Shift", "line 1", "unknown key 'Shift'")]
    [InlineData("0-5 key 65", "line 1", "unknown key '65'")]
    [InlineData("0-5 pad jump", "line 1", "unknown gamepad button 'jump'")]
    [InlineData("0-5 stick 2 0", "line 1", "[-1, 1]")]
    [InlineData("0-5 stick 0", "line 1", "wrong number of values")]
    [InlineData("0-5 pointer 1 2 3", "line 1", "wrong number of values")]
    [InlineData("0-5 tilt left", "line 1", "unknown action 'tilt'")]
    public void A_bad_line_is_refused_naming_the_file_and_the_line(string text, string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.Contains($"moves.txt, {line}:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Actions_hold_from_their_first_frame_up_to_their_last_and_add_a_virtual_pad()
    {
        // The end frame is exclusive: 2-4 holds on frames 2 and 3, and 0-1 on frame 0 alone.
        InputScript script = InputScript.Parse("2-4 key Right\n3-5 pad dpad-left\n0-1 stick 0.5 1\n1-3 pointer 0 0 10 20", "s.txt");
        var devices = new ScriptedDevices(new IdleDevices(), script);
        Assert.True(devices.IsGamepadAvailable);

        var right = new List<bool>();
        var left = new List<bool>();
        for (int frame = 0; frame < 6; frame++)
        {
            devices.BeginFrame(frame);
            right.Add(devices.IsKeyDown(KeyboardKey.Right));
            left.Add(devices.IsGamepadButtonDown(GamepadButton.LeftFaceLeft));
            // The script's vertical stick value changes sign on the way: 1 in the text reads as -1
            // on LeftY.
            if (frame == 0) Assert.Equal((0.5f, -1f), (devices.GamepadAxis(GamepadAxis.LeftX), devices.GamepadAxis(GamepadAxis.LeftY)));
            // Over 1-3 the pointer is held for two frames, at its first point on frame 1 and its
            // end point on frame 2.
            if (frame == 1) Assert.Equal((true, Vector2.Zero), (devices.IsMouseButtonDown(MouseButton.Left), devices.MousePosition));
            if (frame == 2) Assert.Equal(new Vector2(10, 20), devices.MousePosition);
            if (frame == 3) Assert.Equal((false, new Vector2(10, 20)), (devices.IsMouseButtonDown(MouseButton.Left), devices.MousePosition)); // let go where it was
            if (frame == 4) Assert.Equal(new Vector2(-1, -1), devices.MousePosition); // then the real mouse again
        }
        Assert.Equal([false, false, true, true, false, false], right);
        Assert.Equal([false, false, false, true, true, false], left);
        // A script with keys alone adds no pad, so the idle devices' answer shows through.
        Assert.False(new ScriptedDevices(new IdleDevices(), InputScript.Parse("0-9 key A", "k.txt")).IsGamepadAvailable);
    }
}
