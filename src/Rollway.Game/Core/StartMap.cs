namespace Rollway.Game;

/// <summary>
/// The map the program was asked to open first (the command line's <c>--map N</c>), in place of the map played last;
/// 0 opens the map played last. The boot scene takes it once.
/// </summary>
public static class StartMap
{
    public static int requested;

    /// <summary>The map asked for, once; 0 when none was.</summary>
    public static int Take()
    {
        int n = requested;
        requested = 0;
        return n;
    }
}
