using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>Draws what components put on the debug overlay during its pass, with the overlay's skin.</summary>
internal sealed class OverlayDrawer
{
    private readonly TextDrawer text;

    public OverlayDrawer(TextDrawer text) => this.text = text;

    public void Draw(Runtime runtime, int width, int height)
    {
        // The overlay records nothing yet; its commands are drawn here once the engine keeps them.
        _ = runtime;
        _ = text;
        _ = width;
        _ = height;
    }
}
