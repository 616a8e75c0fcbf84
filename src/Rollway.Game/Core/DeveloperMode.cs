namespace Rollway.Game;

/// <summary>
/// Whether the developer keys and tools are live. Off unless the program is started with <c>--dev</c>:
/// on a desktop keyboard the reset key (Delete) would otherwise erase a player's whole progress.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled;
}
