using Rollway.Engine;

namespace Rollway.Game.Tests.Content;

/// <summary>
/// The shipped game booted headless on a fresh temporary data folder: the real content folder (or a copy of it the
/// test may break), the guarded build list, a fixed frame time. Deletes its folders when disposed.
/// </summary>
public sealed class ContentKit : IDisposable
{
    /// <param name="settingsFile">The text of a <c>settings.json</c> already in the data folder when the game starts.</param>
    public ContentKit(bool copyContent = false, Action<string>? editContent = null, string? settingsFile = null)
    {
        MapKit.ResetSharedState();
        DataFolder = Path.Combine(Path.GetTempPath(), "rollway-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (settingsFile != null) File.WriteAllText(Path.Combine(DataFolder, SettingsStore.FileName), settingsFile);
        string folder = GameContent.DefaultFolder;
        if (copyContent)
        {
            ContentCopy = Path.Combine(Path.GetTempPath(), "rollway-content-" + Guid.NewGuid().ToString("N"));
            CopyFolder(folder, ContentCopy);
            editContent?.Invoke(ContentCopy);
            folder = ContentCopy;
        }
        Game = GameContent.Load(folder);
        Host = new HeadlessHost(Game.BuildCatalog(), DataFolder) { FrameTime = 1f / 60f };
        Host.Runtime.Content = Game.Content;
        Host.SetScreenSize(1280, 720);
    }

    public GameContent Game { get; }
    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public string? ContentCopy { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> Log => Host.Log.Lines.ToList();

    /// <summary>Boots the boot scene and runs the frame in which it opens the last map.</summary>
    public ContentKit Boot()
    {
        Host.Boot(0);
        Host.Step();
        return this;
    }

    public T One<T>() where T : class
    {
        var all = new List<T>();
        Runtime.FindAllIncludingInactive(all);
        Assert.True(all.Count == 1, $"expected one {typeof(T).Name}, found {all.Count}");
        return all[0];
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        double end = Runtime.Time.Time + seconds - 1e-6;
        while (Runtime.Time.Time < end) Host.Step();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        Host.Dispose();
        MapKit.ResetSharedState();
        TryDelete(DataFolder);
        if (ContentCopy != null) TryDelete(ContentCopy);
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
