namespace Rollway.Engine;

/// <summary>Routes the primary pointer to UI widgets (buttons, the joystick) before the frame hooks run.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void ProcessPointer() { }
}
