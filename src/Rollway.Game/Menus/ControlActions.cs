using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The game's actions a player can rebind, with today's keys and pad buttons as their defaults, and the steering
/// axes made of them. <see cref="Install"/> puts them into a runtime's bindings once and applies the stored ones.
/// </summary>
public static class ControlActions
{
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string SteerUp = "SteerUp";
    public const string SteerDown = "SteerDown";
    public const string Slot1 = "Slot1";
    public const string Slot2 = "Slot2";
    public const string Slot3 = "Slot3";
    public const string Pause = "Pause";
    public const string Restart = "Restart";
    public const string FullScreen = "FullScreen";
    public const string Screenshot = "Screenshot";

    /// <summary>Every action in the order the controls panel lists them.</summary>
    public static readonly string[] All =
        [SteerLeft, SteerRight, SteerUp, SteerDown, Slot1, Slot2, Slot3, Pause, Restart, FullScreen, Screenshot];

    /// <summary>What the controls panel calls each action, in the order of <see cref="All"/>.</summary>
    public static readonly string[] Titles =
        ["STEER LEFT", "STEER RIGHT", "STEER UP", "STEER DOWN", "BALL SLOT 1", "BALL SLOT 2", "BALL SLOT 3", "PAUSE", "RESTART", "FULL SCREEN", "SCREENSHOT"];

    /// <summary>
    /// Defines the actions and the "Horizontal" and "Vertical" axes in <paramref name="runtime"/>'s bindings and
    /// applies the stored bindings; a runtime that has them already is left as it is.
    /// </summary>
    public static InputBindings Install(Runtime runtime)
    {
        InputBindings b = runtime.Input.Bindings;
        if (b.Has(SteerLeft)) return b;
        b.Define(SteerLeft, Key.Left, Key.A, PadButton.DpadLeft);
        b.Define(SteerRight, Key.Right, Key.D, PadButton.DpadRight);
        b.Define(SteerUp, Key.Up, Key.W, PadButton.DpadUp);
        b.Define(SteerDown, Key.Down, Key.S, PadButton.DpadDown);
        b.Define(Slot1, Key.Alpha1, Key.None, PadButton.LeftShoulder);
        b.Define(Slot2, Key.Alpha2, Key.None, PadButton.West);
        b.Define(Slot3, Key.Alpha3, Key.None, PadButton.RightShoulder);
        b.Define(Pause, Key.Escape, Key.None, PadButton.Start);
        b.Define(Restart, Key.R, Key.None, PadButton.Select);
        b.Define(FullScreen, Key.F11);
        b.Define(Screenshot, Key.F12);
        b.DefineAxis("Horizontal", SteerLeft, SteerRight);
        b.DefineAxis("Vertical", SteerDown, SteerUp);
        StoredProgress.LoadBindings(runtime.Settings, runtime.Log, b);
        return b;
    }
}
