namespace Rollway.Engine;

/// <summary>
/// An exclusive lock on a data folder, held while a settings store writes there: a lock file opened with no sharing,
/// which the system turns into an advisory lock that ends with the process, however it ends. A second game on the
/// same folder finds it taken and stores nothing.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string FileName = "settings.lock";

    private readonly FileStream stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <returns>The lock, or null with <paramref name="whyNot"/> saying why it could not be taken.</returns>
    public static FolderLock? TryTake(string folder, out string whyNot)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            whyNot = "";
            return new FolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsHeldElsewhere(e))
        {
            whyNot = "another copy of the game is using this data folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = $"the data folder cannot be locked ({e.Message.TrimEnd('.')})";
            return null;
        }
    }

    /// <summary>The system's "would block" (EWOULDBLOCK), as .NET reports a lock held by another open of the file.</summary>
    private static bool IsHeldElsewhere(IOException e) => e.HResult == 11;

    public void Dispose() => stream.Dispose();
}
