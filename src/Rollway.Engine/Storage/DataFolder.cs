namespace Rollway.Engine;

/// <summary>Where the game keeps its settings, log and analytics.</summary>
public static class DataFolder
{
    /// <summary>The given folder, else $XDG_DATA_HOME/rollway, else ~/.local/share/rollway; created if missing.</summary>
    public static string Resolve(string? explicitFolder)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(explicitFolder)) path = explicitFolder;
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) path = System.IO.Path.Combine(xdg, "rollway");
            else path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "rollway");
        }
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
