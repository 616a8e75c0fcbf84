using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Saves pictures of the game as PNG files in the data folder's "screenshots" folder: the screenshot key (F12 unless rebound) a screen capture at the
/// window's size (for every player), K a render of the main camera at <see cref="resWidth"/> × <see cref="resHeight"/>
/// (developer mode only). Each kind has its own running number in the stored progress, advanced and stored before
/// its picture is asked for. The program writes the pictures once the frame is drawn; the frame after, the notice
/// says whether the file is there.
/// </summary>
public sealed class SuperShot : Component
{
    public const string DefaultFileName = "Shot";

    /// <summary>Prefix of screen-capture names (not of large renders).</summary>
    public string fileName = DefaultFileName;
    private int super_shot_num = 0;
    private int shot_num = 0;
    public int resWidth = 4096;
    public int resHeight = 2048;
    private Camera? cam;

    /// <summary>The line on screen that names each picture saved; optional.</summary>
    public ShotNotice? notice;

    // Pictures asked for in the last frame, checked in this one.
    private string? pendingShotPath, pendingShotName, pendingRenderPath, pendingRenderName;

    /// <summary>The number of the last screen capture and large render asked for in this run (0 for none).</summary>
    public int LastShotNumber => shot_num;
    public int LastRenderNumber => super_shot_num;

    private InputBindings? bindings;

    protected override void OnCreate() => bindings = ControlActions.Install(Runtime);

    protected override void OnSceneStart() => cam = Camera.MainOf(Runtime);

    protected override void OnFrame()
    {
        ReportPending();
        if (bindings?.WasKeyPressed(ControlActions.Screenshot) == true) TakeScreenCapture();
        if (DeveloperMode.Enabled && Input.GetKeyDown(Key.K)) TakeLargeRender();
    }

    private void TakeScreenCapture()
    {
        string? folder = PictureFiles.FolderIn(Runtime.DataFolder);
        if (folder == null)
        {
            Log.Write("SCREENSHOT :: there is no data folder to save pictures in; nothing saved");
            return;
        }
        string prefix = fileName;
        if (!PictureFiles.IsSafePrefix(prefix))
        {
            Log.Write("SCREENSHOT :: the name '" + prefix + "' cannot start a file name; using '" + DefaultFileName + "'");
            prefix = DefaultFileName;
        }
        int n = PictureFiles.NextFree(folder, prefix, StoredProgress.LoadShotNumber(Settings, Log), out string name, out string path);
        if (n == 0)
        {
            Log.Write("SCREENSHOT :: every picture number is taken; nothing saved");
            return;
        }
        shot_num = n;
        StoredProgress.SaveShotNumber(Settings, n);

        // The notice of an earlier picture stays out of this one.
        notice?.Hide();
        Runtime.ScreenCapture.Request(path);
        Log.Write("SCREENSHOT :: screenshot to: " + path);
        pendingShotPath = path;
        pendingShotName = name;
    }

    private void TakeLargeRender()
    {
        string? folder = PictureFiles.FolderIn(Runtime.DataFolder);
        if (folder == null)
        {
            Log.Write("SUPERSHOT :: there is no data folder to save pictures in; nothing saved");
            return;
        }
        int n = PictureFiles.NextFree(folder, PictureFiles.LargeRenderPrefix, StoredProgress.LoadSuperShotNumber(Settings, Log), out string name, out string path);
        if (n == 0)
        {
            Log.Write("SUPERSHOT :: every picture number is taken; nothing saved");
            return;
        }
        super_shot_num = n;
        StoredProgress.SaveSuperShotNumber(Settings, n);

        // The number has advanced either way: without a camera there is nothing to render.
        if (cam == null || cam.SceneObject.Runtime == null || !cam.IsActiveAndEnabled)
        {
            Log.Write("SUPERSHOT :: there is no camera to render; nothing saved");
            return;
        }
        // The program renders the camera into the target once, writes it and gives the camera back to the screen.
        cam.Target = new RenderTarget(resWidth, resHeight) { SavePath = path };
        Log.Write("SUPERSHOT :: Took screenshot to: " + path);
        pendingRenderPath = path;
        pendingRenderName = name;
    }

    private void ReportPending()
    {
        if (pendingShotPath != null) Report("SCREENSHOT :: ", pendingShotPath, pendingShotName!);
        if (pendingRenderPath != null) Report("SUPERSHOT :: ", pendingRenderPath, pendingRenderName!);
        pendingShotPath = pendingShotName = pendingRenderPath = pendingRenderName = null;
    }

    private void Report(string tag, string path, string name)
    {
        if (File.Exists(path))
        {
            notice?.Show("Saved " + name);
            return;
        }
        Log.Write(tag + path + " was not saved");
        notice?.Show(name + " could not be saved (see player.log)");
    }
}
