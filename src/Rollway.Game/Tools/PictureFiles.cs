namespace Rollway.Game;

/// <summary>
/// Where the developer pictures go and what they are called: the "screenshots" folder of the data folder, a prefix,
/// a running number and ".png". A number whose file is already there (the numbers were reset with the rest of the
/// progress) is passed over, so no picture is ever written over.
/// </summary>
public static class PictureFiles
{
    public const string FolderName = "screenshots";

    /// <summary>The fixed prefix of large renders.</summary>
    public const string LargeRenderPrefix = "Supershot";

    /// <summary>The pictures folder inside <paramref name="dataFolder"/>, or null when there is no data folder.</summary>
    public static string? FolderIn(string? dataFolder) =>
        string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Whether <paramref name="prefix"/> can start a file name inside the folder: no folder separator of any
    /// platform and no character a file name may not hold, so a name made from it never leaves the folder.
    /// </summary>
    public static bool IsSafePrefix(string? prefix) =>
        prefix != null
        && prefix.IndexOfAny(['/', '\\']) < 0
        && prefix.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    public static string NameOf(string prefix, int number) =>
        prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// The first number after <paramref name="last"/> whose file is not in <paramref name="folder"/> yet, with that
    /// file's name and full path; 0 when every number up to the largest int is taken.
    /// </summary>
    public static int NextFree(string folder, string prefix, int last, out string name, out string path)
    {
        for (long n = (long)last + 1; n <= int.MaxValue; n++)
        {
            name = NameOf(prefix, (int)n);
            path = Path.Combine(folder, name);
            if (!File.Exists(path) && !Directory.Exists(path)) return (int)n;
        }
        name = "";
        path = "";
        return 0;
    }
}
