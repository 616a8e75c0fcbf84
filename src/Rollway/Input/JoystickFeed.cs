using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Hands the gamepad's left stick to every on-screen joystick before the frame runs (a held finger still wins).</summary>
internal sealed class JoystickFeed
{
    private readonly List<VariableJoystick> joysticks = new();

    public void Feed(Runtime runtime)
    {
        joysticks.Clear();
        runtime.FindAllIncludingInactive(joysticks);
        for (int i = 0; i < joysticks.Count; i++)
            if (joysticks[i].IsActiveAndEnabled) joysticks[i].SetExternalInput(runtime.Input.GamepadStick);
    }
}
