/*
 * Runs the bindings table through a real InputState: keys, pad buttons and the d-pad go in, action
 * lookups and axes come out. Most tests start from Bound, which defines Left, Right and Jump and
 * makes the Horizontal axis from the first two. The rebinding tests change one slot and check both
 * the new binding and what became of the one it displaced. The text tests go through Format and
 * TryApply, whose form is two keys and a pad button parted by spaces, with None for an empty key
 * slot and a dash for no button.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Input;

/// <summary>The bindings table on a real input state: lookups, the axes made of actions, swaps, reset and stored text.</summary>
public sealed class InputBindingsTests
{
    /// <summary>
    /// Returns a new state on each call, so nothing held or rebound carries over. Jump's second key
    /// slot is left empty on purpose: the swap rows and the reset test count on it.
    /// </summary>
    private static InputState Bound()
    {
        var input = new InputState();
        InputBindings b = input.Bindings;
        b.Define("Left", Key.Left, Key.A, PadButton.DpadLeft);
        b.Define("Right", Key.Right, Key.D, PadButton.DpadRight);
        b.Define("Jump", Key.Space, Key.None, PadButton.South);
        b.DefineAxis("Horizontal", "Left", "Right");
        return input;
    }

    [Fact]
    public void Held_and_pressed_follow_every_key_and_the_pad_button_of_an_action()
    {
        InputState input = Bound();
        Assert.False(input.Bindings.IsDown("Jump"));
        input.SetKey(Key.Space, true);
        Assert.True(input.Bindings.IsDown("Jump"));
        Assert.True(input.Bindings.WasPressed("Jump"));
        Assert.True(input.Bindings.WasKeyPressed("Jump"));

        // A new state drops the held Space, so only the pad button can make Jump read as down.
        input = Bound();
        input.SetPadButton(PadButton.South, true);
        Assert.True(input.Bindings.IsDown("Jump"));
        Assert.False(input.Bindings.WasKeyPressed("Jump"));
        Assert.False(input.Bindings.IsDown("Left"));
        // An unknown action name reads as not down; it does not throw.
        Assert.False(input.Bindings.IsDown("never defined"));
    }

    /// <summary>
    /// W belongs to no action in Bound, so its row shows that an unbound key leaves the axis at 0.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.W, 0f)]
    public void The_horizontal_axis_follows_the_bound_keys(Key held, float expected)
    {
        InputState input = Bound();
        input.SetKey(held, true);
        Assert.Equal(expected, input.GetAxis("Horizontal"));
        Assert.Equal(expected, input.Bindings.Axis("Left", "Right"));
    }

    [Fact]
    public void A_rebound_key_moves_the_axis_and_the_old_one_no_longer_does()
    {
        InputState input = Bound();
        input.Bindings.BindKey("Left", 0, Key.J);
        input.SetKey(Key.Left, true);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        input.SetKey(Key.J, true);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        // DeviceSteering has to follow the rebound key too, not only the axis asked for by name.
        Assert.Equal(-1f, input.DeviceSteering.X);
    }

    [Fact]
    public void The_d_pad_steers_as_the_bound_pad_buttons_and_a_rebound_d_pad_way_stops_steering()
    {
        InputState input = Bound();
        // The second vector is the d-pad: an X of 1 counts as DpadRight being held, which Bound
        // gives to Right.
        input.SetGamepad(Vector2.Zero, new Vector2(1, 0));
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.Bindings.BindPad("Jump", PadButton.DpadRight); // swap: Right now on the pad's south button
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // The d-pad is still held from before the swap, so the same input now counts as Jump.
        Assert.True(input.Bindings.IsDown("Jump"));
        Assert.Equal(PadButton.South, input.Bindings.PadOf("Right"));
    }

    [Fact]
    public void An_axis_no_action_defines_keeps_the_fixed_keys()
    {
        // Bound is not used here: without a DefineAxis call the axis falls back to its built-in
        // keys, among them D.
        var input = new InputState();
        input.SetKey(Key.D, true);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData("Left", 0, Key.D, "Right", 1, Key.Left)] // another action's key: the two swap
    [InlineData("Left", 0, Key.A, "Left", 1, Key.Left)] // the action's own other key: its slots swap
    [InlineData("Jump", 1, Key.Right, "Right", 0, Key.None)] // an empty slot takes it, the other slot empties
    public void Binding_a_key_held_elsewhere_swaps_it_and_never_binds_it_twice(string action, int slot, Key key, string other, int otherSlot, Key otherGets)
    {
        InputBindings b = Bound().Bindings;
        b.BindKey(action, slot, key);
        Assert.Equal(key, b.KeyOf(action, slot));
        Assert.Equal(otherGets, b.KeyOf(other, otherSlot));
        var all = new List<Key>();
        foreach (string a in b.Actions)
        {
            for (int i = 0; i < InputBindings.KeySlots; i++)
            {
                if (b.KeyOf(a, i) != Key.None) all.Add(b.KeyOf(a, i));
            }
        }
        // A key sitting in two slots would make the list longer than its distinct set. None was
        // left out above because several slots may be empty at once.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Reset_puts_every_key_and_button_back()
    {
        InputBindings b = Bound().Bindings;
        // Both rebinds displace something of another action: Right loses D and Left loses its
        // d-pad button. Reset therefore has to restore more than the two slots named here.
        b.BindKey("Left", 0, Key.D);
        b.BindPad("Jump", PadButton.DpadLeft);
        b.ResetToDefaults();
        Assert.Equal("Left A DpadLeft", b.Format("Left"));
        Assert.Equal("Right D DpadRight", b.Format("Right"));
        Assert.Equal("Space None South", b.Format("Jump"));
    }

    [Fact]
    public void Stored_text_comes_back_as_it_was_written()
    {
        InputBindings b = Bound().Bindings;
        b.BindKey("Left", 0, Key.J);
        b.BindPad("Left", null);
        string text = b.Format("Left");
        Assert.Equal("J A -", text);

        InputBindings fresh = Bound().Bindings;
        Assert.True(fresh.TryApply("Left", text));
        Assert.Equal(Key.J, fresh.KeyOf("Left"));
        Assert.Null(fresh.PadOf("Left"));
    }

    /// <summary>
    /// The rows cover a wrong number of words, unknown names, a number, a comma list, one key in
    /// both slots and wrong case. Enum.TryParse by itself accepts numbers and comma lists, so a
    /// parser built on it must refuse those separately.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("J")]
    [InlineData("J A DpadLeft extra")]
    [InlineData("Banana A DpadLeft")]
    [InlineData("J A Trigger")]
    [InlineData("5 A DpadLeft")]
    [InlineData("J,A A DpadLeft")]
    [InlineData("J J DpadLeft")]
    [InlineData("j A DpadLeft")]
    public void Damaged_stored_text_changes_nothing(string text)
    {
        InputBindings b = Bound().Bindings;
        Assert.False(b.TryApply("Left", text));
        // Applying is all or nothing: in "J A Trigger" both keys are good, yet J must not have
        // been stored when the button fails.
        Assert.Equal("Left A DpadLeft", b.Format("Left"));
        Assert.Equal("Right D DpadRight", b.Format("Right"));
    }

    [Fact]
    public void Lookups_each_frame_allocate_nothing()
    {
        InputState input = Bound();
        input.SetKey(Key.A, true);
        float sum = 0;
        // A few rounds before the count starts, so that work done only on first use is not charged
        // to the lookups.
        for (int i = 0; i < 10; i++) sum += input.GetAxis("Horizontal") + (input.Bindings.WasPressed("Jump") ? 1 : 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += input.GetAxis("Horizontal") + input.DeviceSteering.X;
            sum += input.Bindings.IsDown("Jump") || input.Bindings.WasPressed("Left") ? 1 : 0;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The held A makes the sum differ from zero, which shows that the measured lookups did
        // read input.
        Assert.NotEqual(0, sum);
    }
}
