namespace Rollway.Engine;

/// <summary>Where the game keeps its settings, log and analytics.</summary>
public static class DataFolder
{
    /// <summary>The file written and removed again to prove a folder takes new files (one per process).</summary>
    private static string ProbeName => $".write-check-{Environment.ProcessId}";

    /// <summary>A little more than a settings file needs, so a disk that is nearly full shows as full.</summary>
    private const int ProbeBytes = 16 * 1024;

    private const int NoSpace = 28; // ENOSPC
    private const int ReadOnlyFileSystem = 30; // EROFS
    private const int QuotaExceeded = 122; // EDQUOT

    /// <summary>Whether another running game holds the folder's lock (this one will then save nothing).</summary>
    public static bool InUseByAnotherGame(string folder)
    {
        using FolderLock? held = FolderLock.TryTake(folder, out string whyNot);
        return held == null && whyNot.StartsWith("another copy", StringComparison.Ordinal);
    }

    /// <summary>The given folder, else $XDG_DATA_HOME/rollway, else ~/.local/share/rollway; created if missing.</summary>
    public static string Resolve(string? explicitFolder)
    {
        string path = PathOf(explicitFolder);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, as a full path, without creating it.</summary>
    public static string PathOf(string? explicitFolder)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(explicitFolder)) path = explicitFolder;
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) path = System.IO.Path.Combine(xdg, "rollway");
            else path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "rollway");
        }
        return System.IO.Path.GetFullPath(path);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> and its <paramref name="subfolders"/> ready and proves each takes new files;
    /// the log must be files the game can use, and stored settings in a regular file must be readable. Nothing already
    /// stored is changed.
    /// </summary>
    /// <returns>Null when the folder can be used; otherwise what is wrong and what to do about it.</returns>
    public static DataFolderProblem? Prepare(string folder, params string[] subfolders)
    {
        DataFolderProblem? problem = MakeWritable(folder, "The data folder");
        if (problem != null) return problem;

        foreach (string name in new[] { "player.log", "player-prev.log" })
        {
            string path = System.IO.Path.Combine(folder, name);
            if (Directory.Exists(path))
                return new DataFolderProblem($"'{path}' is a folder where the game keeps a file", "move it out of the way");
        }

        // Only a regular file is opened here: a named pipe in its place would block the start. Anything else in the
        // settings file's place (a folder, a pipe, a device) is the store's to report: the game then runs without saving.
        string settings = System.IO.Path.Combine(folder, SettingsStore.FileName);
        if (SettingsDisk.Inspect(settings, SettingsStore.MaxFileBytes).State == SettingsFileState.Read)
        {
            try
            {
                // Opened for reading only: the stored progress stays exactly as it is.
                using var stream = new FileStream(settings, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new DataFolderProblem($"The stored settings '{settings}' cannot be read ({Reason(e)})",
                    "let the game read the file (your progress is in it)");
            }
        }

        foreach (string name in subfolders)
        {
            problem = MakeWritable(System.IO.Path.Combine(folder, name), "The folder");
            if (problem != null) return problem;
        }
        return null;
    }

    private static DataFolderProblem? MakeWritable(string folder, string called)
    {
        if (File.Exists(folder))
            return new DataFolderProblem($"{called} '{folder}' is a file, not a folder", "move the file out of the way");
        if (!Directory.Exists(folder))
        {
            for (string? above = System.IO.Path.GetDirectoryName(folder); above != null; above = System.IO.Path.GetDirectoryName(above))
            {
                if (Directory.Exists(above)) break;
                if (File.Exists(above))
                    return new DataFolderProblem($"{called} '{folder}' cannot be made: '{above}' is a file", "pick a path through folders only");
            }
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (PathTooLongException)
            {
                return TooLong(folder, called);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new DataFolderProblem($"{called} '{folder}' cannot be made ({Reason(e)})", "make it yourself, writable for your user");
            }
        }
        string probe = System.IO.Path.Combine(folder, ProbeName);
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (PathTooLongException)
        {
            return TooLong(folder, called);
        }
        catch (IOException e) when (e.HResult is NoSpace or QuotaExceeded)
        {
            return new DataFolderProblem($"The disk holding '{folder}' is full", "free some space on it");
        }
        catch (IOException e) when (e.HResult == ReadOnlyFileSystem)
        {
            return new DataFolderProblem($"{called} '{folder}' is on a read-only disk", "use a folder on a writable disk");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderProblem($"{called} '{folder}' cannot be written ({Reason(e)})", "make it writable for your user");
        }
        finally
        {
            TryDelete(probe);
        }
    }

    private static DataFolderProblem TooLong(string folder, string called) =>
        new($"{called} path '{folder}' is too long for this system", "use a shorter path");

    private static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <param name="What">What is wrong, as a sentence without its full stop.</param>
/// <param name="Fix">What the player can do, as a phrase ("free some space on it").</param>
public sealed record DataFolderProblem(string What, string Fix);
