namespace Rollway.Desktop;

/// <summary>The window could not be opened because there is no display to open it on.</summary>
public sealed class DisplayMissingException : Exception
{
    public DisplayMissingException(string reason)
        : base($"Rollway needs a display to open its window, and {reason}. " +
               "To run without a screen, start it under a virtual display: xvfb-run -a dotnet run --project src/Rollway.Desktop")
    {
    }
}
