using System.Globalization;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Where a map's picture lives and whether it is still current: <c>map-pictures/map-N.png</c> in the data folder,
/// named from the build index alone (never from content), and remade when the map's own file is newer.
/// </summary>
public static class MapPictureFiles
{
    public const string FolderName = "map-pictures";

    /// <summary>The picture file of build index <paramref name="index"/>, or null without a data folder.</summary>
    public static string? PathOf(string? dataFolder, int index) =>
        dataFolder == null || index < 1 ? null
            : Path.Combine(dataFolder, FolderName, "map-" + index.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>Content folders a map's own file may be in, by its build-list name and any extension.</summary>
    private static readonly string[] SourceFolders = { SceneContent.ScenesFolderName, "maps" };

    /// <summary>
    /// The newest write time among the files of the content folder that hold the map named <paramref name="sceneName"/>
    /// (<c>scenes/NAME.*</c>, <c>maps/NAME.*</c>), or null when none is found.
    /// </summary>
    public static DateTime? SourceTime(string? contentFolder, string sceneName)
    {
        if (contentFolder == null || sceneName.Length == 0 || sceneName.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        DateTime? newest = null;
        foreach (string sub in SourceFolders)
        {
            string folder = Path.Combine(contentFolder, sub);
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (string file in Directory.EnumerateFiles(folder, sceneName + ".*"))
                {
                    if (!string.Equals(Path.GetFileNameWithoutExtension(file), sceneName, StringComparison.Ordinal)) continue;
                    DateTime t = File.GetLastWriteTimeUtc(file);
                    if (newest == null || t > newest) newest = t;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder says nothing about the map's age.
            }
        }
        return newest;
    }

    /// <summary>Whether the picture at <paramref name="picture"/> exists and is not older than the map's file.</summary>
    public static bool IsCurrent(string picture, DateTime? source)
    {
        try
        {
            if (!File.Exists(picture)) return false;
            return source == null || File.GetLastWriteTimeUtc(picture) >= source.Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
