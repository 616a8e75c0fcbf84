namespace Rollway.Engine;

/// <summary>
/// The player's bindings: a table from an action's name (the game names its actions) to two keys and one gamepad
/// button, each with its default, and the named axes made of two actions. Binding a key or button that another action
/// holds swaps the two, so no key or button ever does two things. Lookups allocate nothing.
/// </summary>
public sealed class InputBindings
{
    /// <summary>How many keys an action holds: a primary and a secondary one.</summary>
    public const int KeySlots = 2;

    /// <summary>The text stored for an action without a pad button.</summary>
    public const string NoButton = "-";

    private sealed class Entry(string name, Key primary, Key secondary, PadButton? pad)
    {
        public readonly string Name = name;
        public readonly Key[] Keys = [primary, secondary];
        public readonly Key[] DefaultKeys = [primary, secondary];
        public PadButton? Pad = pad;
        public readonly PadButton? DefaultPad = pad;
    }

    private readonly InputState input;
    private readonly List<Entry> entries = [];
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Entry Negative, Entry Positive)> axes = new(StringComparer.Ordinal);
    private readonly List<string> names = [];

    internal InputBindings(InputState input) => this.input = input;

    /// <summary>The actions in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => names;

    public bool Has(string action) => byName.ContainsKey(action);

    /// <summary>
    /// Adds <paramref name="action"/> with its default keys and pad button (<see cref="Key.None"/> or null for none),
    /// bound to them. Defining an action again changes nothing.
    /// </summary>
    public void Define(string action, Key primary, Key secondary = Key.None, PadButton? pad = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (byName.ContainsKey(action)) return;
        var e = new Entry(action, primary, secondary, pad);
        entries.Add(e);
        byName.Add(action, e);
        names.Add(action);
    }

    /// <summary>
    /// Makes the axis <paramref name="axis"/> (read through <see cref="InputState.GetAxis"/>) follow two defined
    /// actions: −1 while only <paramref name="negative"/> is held, 1 while only <paramref name="positive"/> is.
    /// </summary>
    public void DefineAxis(string axis, string negative, string positive) =>
        axes[axis] = (Get(negative), Get(positive));

    /// <summary>The key in <paramref name="slot"/> (0 primary, 1 secondary) of the action; <see cref="Key.None"/> when unbound.</summary>
    public Key KeyOf(string action, int slot = 0) => Get(action).Keys[slot];

    /// <summary>The action's pad button, or null when it has none.</summary>
    public PadButton? PadOf(string action) => Get(action).Pad;

    public Key DefaultKeyOf(string action, int slot = 0) => Get(action).DefaultKeys[slot];
    public PadButton? DefaultPadOf(string action) => Get(action).DefaultPad;

    /// <summary>One of the action's keys or its pad button is held. An action never defined is never down.</summary>
    public bool IsDown(string action)
    {
        if (!byName.TryGetValue(action, out Entry? e)) return false;
        return Held(e);
    }

    /// <summary>One of the action's keys or its pad button went down this frame.</summary>
    public bool WasPressed(string action)
    {
        if (!byName.TryGetValue(action, out Entry? e)) return false;
        for (int i = 0; i < KeySlots; i++)
        {
            if (e.Keys[i] != Key.None && input.GetKeyDown(e.Keys[i])) return true;
        }
        return e.Pad is PadButton b && input.GetPadButtonDown(b);
    }

    /// <summary>Only one of the action's keys (not its pad button) went down this frame.</summary>
    public bool WasKeyPressed(string action)
    {
        if (!byName.TryGetValue(action, out Entry? e)) return false;
        for (int i = 0; i < KeySlots; i++)
        {
            if (e.Keys[i] != Key.None && input.GetKeyDown(e.Keys[i])) return true;
        }
        return false;
    }

    /// <summary>1 while only the positive action is held, −1 while only the negative one is, else 0.</summary>
    public float Axis(string negativeAction, string positiveAction) =>
        (IsDown(positiveAction) ? 1f : 0f) - (IsDown(negativeAction) ? 1f : 0f);

    /// <summary>Whether <paramref name="axis"/> follows two actions, and its value when it does.</summary>
    public bool TryReadAxis(string axis, out float value)
    {
        if (!axes.TryGetValue(axis, out var pair))
        {
            value = 0f;
            return false;
        }
        value = (Held(pair.Positive) ? 1f : 0f) - (Held(pair.Negative) ? 1f : 0f);
        return true;
    }

    /// <summary>The action that holds <paramref name="key"/> in any slot, or null.</summary>
    public string? ActionOfKey(Key key)
    {
        if (key == Key.None) return null;
        foreach (Entry e in entries)
        {
            if (e.Keys[0] == key || e.Keys[1] == key) return e.Name;
        }
        return null;
    }

    /// <summary>The action that holds pad button <paramref name="button"/>, or null.</summary>
    public string? ActionOfPad(PadButton button)
    {
        foreach (Entry e in entries)
        {
            if (e.Pad == button) return e.Name;
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to the action's <paramref name="slot"/>. When another slot (of this action or
    /// another) holds it, that slot takes the key this slot held before: a swap, never a key bound twice.
    /// </summary>
    public void BindKey(string action, int slot, Key key)
    {
        PlaceKey(Get(action), slot, key);
    }

    /// <summary>Binds pad button <paramref name="button"/> (null for none) to the action, swapping with the action that held it.</summary>
    public void BindPad(string action, PadButton? button)
    {
        PlacePad(Get(action), button);
    }

    /// <summary>Every action back to its default keys and pad button.</summary>
    public void ResetToDefaults()
    {
        foreach (Entry e in entries)
        {
            e.Keys[0] = e.DefaultKeys[0];
            e.Keys[1] = e.DefaultKeys[1];
            e.Pad = e.DefaultPad;
        }
    }

    /// <summary>The action's bindings as stored text: "primary secondary pad", for example "Left A DpadLeft" or "F11 None -".</summary>
    public string Format(string action)
    {
        Entry e = Get(action);
        return e.Keys[0] + " " + e.Keys[1] + " " + (e.Pad?.ToString() ?? NoButton);
    }

    /// <summary>
    /// Applies stored text made by <see cref="Format"/> to the action (swapping with any action that held its keys or
    /// button). Text that does not read as two keys and a button changes nothing and returns false.
    /// </summary>
    public bool TryApply(string action, string? text)
    {
        Entry e = Get(action);
        if (text == null) return false;
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return false;
        if (!TryKey(parts[0], out Key primary) || !TryKey(parts[1], out Key secondary)) return false;
        PadButton? pad = null;
        if (parts[2] != NoButton)
        {
            if (!IsName(parts[2]) || !Enum.TryParse(parts[2], ignoreCase: false, out PadButton b) || !Enum.IsDefined(b)) return false;
            pad = b;
        }
        if (primary != Key.None && primary == secondary) return false;
        PlaceKey(e, 0, primary);
        PlaceKey(e, 1, secondary);
        PlacePad(e, pad);
        return true;
    }

    private static bool TryKey(string text, out Key key)
    {
        key = Key.None;
        return IsName(text) && Enum.TryParse(text, ignoreCase: false, out key) && Enum.IsDefined(key);
    }

    /// <summary>A member's name, not a number or a list of flags (which the enum parser would also take).</summary>
    private static bool IsName(string text)
    {
        if (!char.IsAsciiLetter(text[0])) return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        }
        return true;
    }

    private void PlaceKey(Entry target, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        Key old = target.Keys[slot];
        if (key == old) return;
        if (key != Key.None)
        {
            foreach (Entry e in entries)
            {
                for (int i = 0; i < KeySlots; i++)
                {
                    if (e.Keys[i] == key && !(e == target && i == slot)) e.Keys[i] = old;
                }
            }
        }
        target.Keys[slot] = key;
    }

    private void PlacePad(Entry target, PadButton? button)
    {
        PadButton? old = target.Pad;
        if (button == old) return;
        if (button != null)
        {
            foreach (Entry e in entries)
            {
                if (e != target && e.Pad == button) e.Pad = old;
            }
        }
        target.Pad = button;
    }

    private bool Held(Entry e)
    {
        for (int i = 0; i < KeySlots; i++)
        {
            if (e.Keys[i] != Key.None && input.GetKey(e.Keys[i])) return true;
        }
        return e.Pad is PadButton b && input.GetPadButton(b);
    }

    private Entry Get(string action) =>
        byName.TryGetValue(action, out Entry? e) ? e : throw new ArgumentException("no input action '" + action + "'", nameof(action));
}
