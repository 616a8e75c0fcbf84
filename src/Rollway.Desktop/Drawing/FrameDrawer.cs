using System.Globalization;
using Raylib_cs;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Desktop;

/// <summary>
/// The program's side of the frame: cameras with an off-screen target render into it (and, when asked, the picture
/// is written and the camera returns to the screen), the main camera draws to the window, the UI on top, then the
/// debug overlay, and finally the screen captures asked for during the frame.
/// </summary>
internal sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    /// <summary>The largest render target side the software renderer (and most hardware) accepts.</summary>
    public const int MaxTargetSide = 16384;

    private readonly DesktopWindow? window;
    private readonly TextureCache textures = new();
    private readonly TextFont font;
    private readonly WorldDrawer world;
    private readonly UiDrawer ui;
    private readonly ServiceCardDrawer cards;
    private readonly OverlayDrawer overlay;
    private readonly SavingNoticeDrawer savingNotice;
    private readonly PngWriter png;
    private readonly List<Engine.Camera> cameras = new();
    private readonly Dictionary<RenderTarget, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    public FrameDrawer(DesktopWindow? window, PngWriter png, GameLog log)
    {
        this.window = window;
        this.png = png;
        font = new TextFont(log);
        Text = new TextDrawer(font);
        world = new WorldDrawer(textures);
        ui = new UiDrawer(textures, Text);
        cards = new ServiceCardDrawer(Text);
        overlay = new OverlayDrawer(Text);
        savingNotice = new SavingNoticeDrawer(Text);
    }

    private string? lastFault;
    /// <summary>The scene load whose drawing was last made ready (see <see cref="PrepareLoadedScene"/>).</summary>
    private int preparedLoad = -1;
    private readonly List<Engine.Image> images = new();

    public TextDrawer Text { get; }
    public WorldDrawer World => world;
    public TextureCache Textures => textures;
    /// <summary>Every picture file written in this run, by the path it was asked for under.</summary>
    private readonly HashSet<string> written = new(StringComparer.Ordinal);

    /// <summary>Whether the picture asked for under <paramref name="path"/> was written.</summary>
    public bool WasWritten(string path) => written.Contains(path);

    public void DrawWorldAndUi(Runtime runtime)
    {
        try
        {
            DrawFrame(runtime);
        }
        catch (Exception e)
        {
            Report(runtime, "The frame could not be drawn", e);
        }
    }

    private void DrawFrame(Runtime runtime)
    {
        // Before the first drawing call: the renderer sizes its frame from the display when the drawing starts.
        if (window != null && !window.DrawableInsideCap(runtime.Log)) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!PrepareIfLoaded(runtime, realDrawFollows: true)) world.Gather(runtime);

        cameras.Clear();
        runtime.FindAllIncludingInactive(cameras);
        for (int i = 0; i < cameras.Count; i++)
        {
            Engine.Camera c = cameras[i];
            if (c.Target != null && c.IsActiveAndEnabled) DrawIntoTarget(runtime, c, c.Target);
        }

        bool hasArea = (window?.HasArea ?? true) && width > 0 && height > 0;
        if (!hasArea) return;
        Engine.Camera? main = Engine.Camera.MainOf(runtime);
        if (main != null && main.Target == null) world.Draw(runtime, main);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw(runtime, width, height);
        cards.Draw(runtime, width, height);
        savingNotice.Draw(runtime.Settings, width, height);
    }

    /// <summary>
    /// After a frame, at whose end a scene may have loaded: gets the new scene's drawing ready (merged geometry, every
    /// mesh and texture uploaded) in that frame, which waited on the load anyway, rather than in the map's first
    /// drawn frame. A host that does not call it has the same done at the first draw.
    /// </summary>
    public void PrepareLoadedScene(Runtime runtime)
    {
        try
        {
            PrepareIfLoaded(runtime, realDrawFollows: false);
        }
        catch (Exception e)
        {
            Report(runtime, "The scene's drawing could not be made ready", e);
        }
    }

    /// <param name="realDrawFollows">
    /// Made ready inside the frame's own draw (the boot scene, or a host that does not call
    /// <see cref="PrepareLoadedScene"/>): the real draw that follows at once uses every program and state the scene
    /// shows, so only what it does not show (switched-off renderers) is drawn beforehand.
    /// </param>
    private bool PrepareIfLoaded(Runtime runtime, bool realDrawFollows)
    {
        if (runtime.Scenes.LoadCount == preparedLoad) return false;
        preparedLoad = runtime.Scenes.LoadCount;
        // Every picture the new scene can show is marked (and uploaded); the previous scene's others are let go.
        textures.BeginKeep();
        world.Prepare(runtime);
        // Pictures of switched-off panels too (the finish panel, the menus): showing one later uploads nothing.
        images.Clear();
        runtime.FindAllIncludingInactive(images);
        for (int i = 0; i < images.Count; i++)
            if (images[i].Sprite?.Texture is Engine.Texture t) textures.Get(t);
        images.Clear();
        textures.ReleaseUnkept();
        WarmUp(runtime, realDrawFollows);
        if (DeveloperMode.Enabled) runtime.Log.Write(HoldingsLine(runtime.Scenes.ActiveIndex, Holdings));
        return true;
    }

    /// <summary>Start of the developer line written after each scene load: what the drawer then holds on the GPU.</summary>
    public const string HoldingsPrefix = "<DEV> Drawing holds after loading scene ";

    public static string HoldingsLine(int scene, DrawerHoldings h) => string.Create(CultureInfo.InvariantCulture,
        $"{HoldingsPrefix}{scene}: {h.Meshes} meshes, {h.Textures} textures, {h.Programs} shader programs, {h.Targets} off-screen targets");

    /// <summary>
    /// The new scene and its UI drawn once into the window's own frame with every pixel clipped away, which the
    /// player never sees: the software renderer makes its draw variants for the frame's own colour and depth formats
    /// (an off-screen target has others, and its variants did not serve the real frame), and no pixel of the frame
    /// being finished changes.
    /// </summary>
    private void WarmUp(Runtime runtime, bool realDrawFollows)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        BeginClippedAway();
        try
        {
            Engine.Camera? main = Engine.Camera.MainOf(runtime);
            if (realDrawFollows)
            {
                if (main != null) world.DrawSwitchedOff(runtime, main);
                return;
            }
            if (main != null)
            {
                world.Draw(runtime, main);
                world.DrawSwitchedOff(runtime, main);
            }
            ui.Draw(runtime, width, height);
            cards.Draw(runtime, width, height);
        }
        finally
        {
            EndClippedAway();
        }
    }

    /// <summary>
    /// Once the window is open and before any scene: the world programs and the text drawn once, clipped away like
    /// the load's warm-up, while the main thread would otherwise wait on the content and the physics code.
    /// </summary>
    public void WarmUpPrograms()
    {
        BeginClippedAway();
        try
        {
            world.WarmUpPrograms();
            Text.DrawPlain("Rollway 0123456789", new Rectangle(0, 0, 400, 60), 24f, Engine.Color.White, TextAlignment.MiddleCenter);
        }
        finally
        {
            EndClippedAway();
        }
    }

    private static void BeginClippedAway()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 0, 0);
    }

    private static void EndClippedAway()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>What the drawer holds on the GPU now.</summary>
    public DrawerHoldings Holdings => new(world.Meshes.NativeCount + world.Statics.DrawCallCount + WorldDrawer.OwnMeshes,
        textures.Count + WorldDrawer.OwnTextures, WorldShader.Programs, targets.Count);

    public void DrawOverlay(Runtime runtime)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        try
        {
            if (width > 0 && height > 0) overlay.Draw(runtime, width, height);
        }
        catch (Exception e)
        {
            Report(runtime, "The debug overlay could not be drawn", e);
        }
        while (runtime.ScreenCapture.TryTake(out string name))
        {
            if (png.WriteScreen(name)) written.Add(name);
        }
    }

    /// <summary>A drawing fault is logged once (until a different one happens); the game goes on.</summary>
    private void Report(Runtime runtime, string what, Exception e)
    {
        string line = $"{what}: {e.GetType().Name}: {e.Message}";
        if (line == lastFault) return;
        lastFault = line;
        runtime.Log.Write(line);
    }

    private void DrawIntoTarget(Runtime runtime, Engine.Camera camera, RenderTarget target)
    {
        if (!targets.TryGetValue(target, out RenderTexture2D texture))
        {
            if (target.Width > MaxTargetSide || target.Height > MaxTargetSide)
            {
                runtime.Log.Write($"An off-screen picture of {target.Width}x{target.Height} is larger than {MaxTargetSide} pixels a side; the camera draws to the screen.");
                camera.Target = null;
                return;
            }
            texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            if (texture.Id == 0)
            {
                runtime.Log.Write($"An off-screen picture of {target.Width}x{target.Height} could not be made; the camera draws to the screen.");
                camera.Target = null;
                return;
            }
            targets[target] = texture;
        }
        Raylib.BeginTextureMode(texture);
        world.Draw(runtime, camera);
        Raylib.EndTextureMode();

        if (target.SavePath == null) return;
        if (png.WriteTarget(texture, target.SavePath)) written.Add(target.SavePath);
        Raylib.UnloadRenderTexture(texture);
        targets.Remove(target);
        camera.Target = null;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        world.Dispose();
        textures.Dispose();
        font.Dispose();
    }
}
