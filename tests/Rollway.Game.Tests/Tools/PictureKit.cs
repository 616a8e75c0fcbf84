using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Tools;

/// <summary>
/// Map 1 of the shipped game booted headless on a fresh data folder, with a stand-in for the program's side of the
/// pictures: at the end of each frame it writes a file for every screen capture asked for and every camera target
/// with a save path, and gives the camera back to the screen, as the program does once the frame is drawn.
/// </summary>
public sealed class PictureKit : IDisposable
{
    public PictureKit(bool developerMode, bool writePictures = true)
    {
        Kit = new ContentKit();
        // After the kit's reset of the shared state, which switches developer mode off.
        DeveloperMode.Enabled = developerMode;
        Kit.Boot();
        Shot = Kit.One<SuperShot>();
        Notice = Shot.notice!;
        Writer = new PictureWriterStandIn();
        if (writePictures) Kit.Runtime.Drawer = Writer;
    }

    public ContentKit Kit { get; }
    public HeadlessHost Host => Kit.Host;
    public SuperShot Shot { get; }
    public ShotNotice Notice { get; }
    public PictureWriterStandIn Writer { get; }
    public string Folder => Path.Combine(Kit.DataFolder, "screenshots");

    /// <summary>Presses <paramref name="keys"/> together in one frame, then runs the next frame (the notice's).</summary>
    public void Press(params Key[] keys)
    {
        foreach (Key k in keys) Host.KeyDown(k);
        Host.Step();
        foreach (Key k in keys) Host.KeyUp(k);
        Host.Step();
    }

    /// <summary>The names of the files in the pictures folder, sorted.</summary>
    public string[] Files() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public int StoredShot => Host.Settings.GetInt("ShootNum", -1);
    public int StoredRender => Host.Settings.GetInt("SuperShootNum", -1);

    public void Dispose()
    {
        DeveloperMode.Enabled = false;
        Kit.Dispose();
    }
}

/// <summary>Serves the engine's picture requests the way the program does, writing small stand-in files.</summary>
public sealed class PictureWriterStandIn : IFrameDrawer
{
    private readonly List<Engine.Camera> cameras = new();

    public List<string> ScreenCaptures { get; } = new();
    public List<(string Path, int Width, int Height)> Renders { get; } = new();

    public void DrawWorldAndUi(Runtime runtime)
    {
        cameras.Clear();
        runtime.FindAllIncludingInactive(cameras);
        foreach (Engine.Camera c in cameras)
        {
            string? path = c.Target?.SavePath;
            if (path == null || !c.IsActiveAndEnabled) continue;
            Renders.Add((path, c.Target!.Width, c.Target.Height));
            Write(runtime, path!);
            c.Target = null;
        }
    }

    public void DrawOverlay(Runtime runtime)
    {
        while (runtime.ScreenCapture.TryTake(out string path))
        {
            ScreenCaptures.Add(path);
            Write(runtime, path);
        }
    }

    // As the program's writer: the folder is made when missing; a path that cannot be written is a log line.
    private static void Write(Runtime runtime, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write($"The picture {path} could not be written: {e.Message}");
        }
    }
}
