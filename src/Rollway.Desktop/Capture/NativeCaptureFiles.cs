using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The window library serves F12 on its own: it writes a <c>screenshotNNN.png</c> (with Ctrl held, it starts or ends
/// a recording that ends as a <c>screenrecNNN.gif</c>) into the working directory it saw when the window was made,
/// and it has no switch to turn that off. The window is made from its scratch folder, so the files land there, and
/// they are removed the moment they land: one F12 gives the one picture the game saves itself.
/// </summary>
internal static class NativeCaptureFiles
{
    private static readonly string[] Patterns = ["screenshot*.png", "screenrec*.gif"];

    /// <returns>How many files were removed.</returns>
    public static int RemoveFrom(string folder, GameLog? log)
    {
        int removed = 0;
        foreach (string pattern in Patterns)
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, pattern, SearchOption.TopDirectoryOnly))
                {
                    File.Delete(file);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Write($"The window library's own capture in {folder} could not be removed: {e.Message}");
            }
        }
        return removed;
    }
}
