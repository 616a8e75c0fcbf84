/*
 * Measures how near the engine's drawing comes to plain raylib calls for the same picture. Run
 * opens one window, times the scene made by Build in RunCodeScene and then hands the window to
 * MapRenderRun; without a display it leaves a note and stops. RunCodeScene alternates blocks of
 * OurFrame, which goes through the runtime, and BareLoop.Frame, which calls raylib directly.
 * BareLoop borrows the drawer's native meshes and shader, so it must be made after our first
 * frames and used while the drawer lives.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Desktop;
using Rollway.Engine;
using Camera = Rollway.Engine.Camera;
using Color = Rollway.Engine.Color;
using Material = Rollway.Engine.Material;
using Mesh = Rollway.Engine.Mesh;

namespace Rollway.Bench;

/// <summary>
/// Draws a track-like scene (400 lit boxes, the ball, 30 lines of HUD text) at 1280×720 with vsync off, through the
/// program's frame loop and drawing, then draws the same native meshes and text in a bare native loop in the same
/// run, in alternating blocks. draw-ratio is bare frame time over ours (the median over the blocks): 1 is parity,
/// higher is better. Then shipped map 1 played by the pilot, measured the same way (<see cref="MapRenderRun"/>).
/// </summary>
public sealed unsafe class RenderScenario : IBenchScenario
{
    private static readonly IInputDevices Devices = new WindowDevices();
    private const int Warmup = 60;
    private const int Frames = 600;
    /// <summary>
    /// Each block draws Frames / Blocks = 30 frames. Keep Frames a multiple of Blocks: the division
    /// drops any rest, while the fps figures divide the full Frames by the time.
    /// </summary>
    private const int Blocks = 20;

    public string Name => "render";
    public string Description => "400 lit boxes, the ball and 30 text lines, then map 1 played, at 1280x720, ours against a bare native loop (needs a display)";

    public void Run(BenchReport report)
    {
        // A string here is the reason there is no display; null lets the run go on.
        if (DesktopWindow.MissingDisplayReason() is string why)
        {
            report.Note($"skipped: {why}; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "rollway-bench-render");
        // Made before the window opens. The folder has a fixed name, and creating one that exists
        // does nothing.
        Directory.CreateDirectory(Path.Combine(data, DesktopWindow.ScratchFolderName));
        using DesktopWindow window = DesktopWindow.Open(new ProgramOptions { Width = 1280, Height = 720, VSync = false }, data);
        RunCodeScene(report, window, data);
        new MapRenderRun().Run(report, window);
    }

    private static void RunCodeScene(BenchReport report, DesktopWindow window, string data)
    {
        var log = new GameLog(null, echoToConsole: false);
        using var runtime = new Runtime(new RuntimeOptions { Log = log, Scenes = new SceneCatalog([SceneEntry.FromCode("Render", Build)]) });
        // Declared after the runtime, so it is disposed before it, and Run closes the window after
        // both; native resources have to go while the graphics context exists.
        using var drawer = new FrameDrawer(window, new PngWriter(data, log), log);
        runtime.Drawer = drawer;
        runtime.Input.SetScreenSize(window.Width, window.Height);
        runtime.Scenes.LoadNow(0);

        for (int i = 0; i < Warmup; i++) OurFrame(runtime, window);
        // Made after our first frames, which merged the static geometry the bare loop draws.
        var bare = new BareLoop(runtime, drawer);
        // The bare loop gets the same warm-up, so that first-use costs fall outside both timings.
        for (int i = 0; i < Warmup; i++) bare.Frame();

        // Short blocks of ours and the bare loop take turns, so a machine that speeds up or slows down during the
        // run (other work on it) weighs on both alike; the ratio is the median over the pairs of blocks.
        double ours = 0, bareSeconds = 0;
        long bytes = 0;
        var ratios = new double[Blocks];
        var clock = new Stopwatch();
        for (int block = 0; block < Blocks; block++)
        {
            // Read around our block alone, so the bytes per frame leave the bare loop out.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < Frames / Blocks; i++) OurFrame(runtime, window);
            double o = clock.Elapsed.TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;

            clock.Restart();
            for (int i = 0; i < Frames / Blocks; i++) bare.Frame();
            double b = clock.Elapsed.TotalSeconds;
            ours += o;
            bareSeconds += b;
            // Bare time over ours for neighbouring blocks: 40 ms against 50 ms gives 0.80.
            ratios[block] = b / o;
        }
        Array.Sort(ratios);

        // Taken from the summed times of all blocks, so bare-fps and fps need not give exactly the
        // median ratio below.
        double fps = Frames / ours, bareFps = Frames / bareSeconds;
        report.Figure("fps", fps, "0.0");
        report.Figure("bare-fps", bareFps, "0.0");
        // Index 10 of the 20 sorted ratios, the upper of the two middle ones.
        report.Figure("draw-ratio", ratios[Blocks / 2], "0.00");
        report.Figure("allocated-bytes-per-frame", bytes / Frames);
        report.Figure("draw-calls", drawer.World.LastDrawCalls);
        report.Note($"window {window.Width}x{window.Height}, {Frames} frames each in {Blocks} alternating blocks after {Warmup} warm-up frames, vsync off");
        // Unloads the bare loop's font while the window is still open.
        bare.Dispose();
    }

    /// <summary>
    /// One frame in the order it needs: window and input first, then the runtime's frame between
    /// BeginDrawing and EndDrawing, as it draws through the drawer set on it. Game time moves by
    /// 1/60 s however long the frame takes, so a faster machine does not simulate a different
    /// scene.
    /// </summary>
    private static void OurFrame(Runtime runtime, DesktopWindow window)
    {
        window.Update(runtime);
        DesktopInput.Sample(runtime.Input, Devices, window.Height);
        Raylib.BeginDrawing();
        runtime.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>400 boxes on a 20×20 grid of posts and steps, a dissolving ball over them, and 30 HUD lines.</summary>
    private static void Build(SceneBuilder scene)
    {
        Mesh cube = Primitives.Cube();
        scene.CreateObject("Look").AddComponent<SceneLook>();
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        SceneObject cam = scene.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 14f, -22f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 8f));
        cam.AddComponent<Camera>();

        Color[] colours = [new(0.25f, 0.5f, 0.9f), new(0.95f, 0.8f, 0.25f), new(0.8f, 0.3f, 0.3f), new(0.55f, 0.6f, 0.65f)];
        for (int i = 0; i < 400; i++)
        {
            int gx = i % 20, gz = i / 20;
            SceneObject box = scene.CreateObject($"Box {i}");
            // Gives one of five heights from 0.3 to 1.5: box 1 has gx 1 and gz 0, 7 % 5 = 2, so
            // 0.9. Half of it is the centre's y below, which puts the foot of the box at 0.
            float h = 0.3f + (gx * 7 + gz * 3) % 5 * 0.3f;
            box.Transform.Position = new Vector3(gx * 1.6f - 15f, h / 2f, gz * 1.6f);
            box.Transform.EulerAngles = new Vector3(0f, (i * 37) % 90, 0f);
            box.Transform.LocalScale = new Vector3(1.2f, h, 1.2f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            // Lets the drawer merge the boxes into the static batches BareLoop draws; without any
            // batch its constructor throws.
            r.Static = true;
            r.Material = new Material("Box", ShadingKind.Lit) { Color = colours[i % colours.Length] };
        }

        SceneObject ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 6f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Primitives.Sphere();
        ballRenderer.Material = new Material("Ball", ShadingKind.Dissolve) { Color = new Color(0.95f, 0.45f, 0.2f) };
        ballRenderer.Material.SetFloat("_Amount", -0.2f);
        ball.AddComponent<SphereCollider>();
        // Without gravity the ball stays in place, which BareLoop counts on when it takes the
        // model matrix once.
        ball.AddComponent<RigidBody>().UseGravity = false;

        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            SceneObject line = scene.CreateObject($"Line {i}", canvas.Transform);
            UiRect rect = line.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            // Measured from the top left corner with y upwards, so lines go down by 23. The last
            // one starts 677 below the top and ends at 699, inside the 720 pixels.
            rect.AnchoredPosition = new Vector2(10f, -10f - i * 23f);
            rect.Size = new Vector2(600f, 22f);
            Label label = line.AddComponent<Label>();
            // The colour tags are for the label; BareLoop draws the same words without them, in
            // white.
            label.Text = $"Line {i + 1}: coins <color=#ffd23f>{i * 37}</color>, time {i * 3}.{i % 10} s";
            label.FontSize = 18f;
            label.Alignment = TextAlignment.MiddleLeft;
        }
    }

    /// <summary>The same native meshes, shader and text drawn with nothing of the engine around them.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Colour)> draws = new();
        private readonly Matrix4x4 ballModel;
        private readonly Raylib_cs.Mesh ballMesh;
        private readonly Material ballMaterial;
        private readonly Camera3D view;
        private readonly WorldShader shader;
        private readonly Font font;
        private readonly byte[][] lines;

        public BareLoop(Runtime runtime, FrameDrawer drawer)
        {
            shader = drawer.World.Shader;
            // Flattens the batches into one list of native mesh and colour. The meshes stay the
            // drawer's.
            foreach (StaticBatches.Batch b in drawer.World.Statics.Batches)
                foreach (Raylib_cs.Mesh m in b.Parts) draws.Add((m, RaylibSpace.ToNative(b.Material.Color)));
            if (draws.Count == 0) throw new InvalidOperationException("The scene's static geometry was not merged: the bare loop would draw nothing.");
            MeshRenderer ball = runtime.FindByName("Ball")!.GetComponent<MeshRenderer>()!;
            ballMesh = drawer.World.Meshes.Get(ball.Mesh!)[0];
            ballMaterial = ball.Material;
            // The model matrix and the view below are computed once here, so the bare frame does
            // no transform work.
            ballModel = RaylibSpace.NativeModel(ball.Transform.LocalToWorld);
            Engine.Transform ct = Camera.MainOf(runtime)!.Transform;
            // Raylib wants a point to look at instead of a direction, hence position plus forward.
            // 60 is the vertical field of view in degrees.
            view = new Camera3D(RaylibSpace.Point(ct.Position), RaylibSpace.Point(ct.Position + ct.Forward), RaylibSpace.Direction(ct.Up), 60f, CameraProjection.Perspective);
            // Null and 0 for the characters load raylib's default set, which covers the plain
            // ASCII of these lines.
            font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), TextFont.BaseSize, null!, 0);
            lines = new byte[30][];
            // Encoded once, with the zero byte that ends a C string, so Frame makes no strings.
            for (int i = 0; i < 30; i++) lines[i] = System.Text.Encoding.UTF8.GetBytes($"Line {i + 1}: coins {i * 37}, time {i * 3}.{i % 10} s\0");
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.DrawRectangleGradientV(0, 0, 1280, 720, Raylib_cs.Color.Blue, Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(view);
            Matrix4x4 identity = Matrix4x4.Identity;
            for (int i = 0; i < draws.Count; i++)
            {
                // The colour is set on the shared shader before each draw. The identity matrix
                // fits because merged vertices are already in world coordinates.
                shader.SetPlain(draws[i].Colour, shader.WhiteTexture, ShadingKind.Lit);
                Raylib.DrawMesh(draws[i].Mesh, shader.Material, identity);
            }
            shader.SetMaterial(ballMaterial, shader.WhiteTexture);
            Raylib.DrawMesh(ballMesh, shader.Material, ballModel);
            // Ends the 3D view before the text, which is placed in screen pixels.
            Raylib.EndMode3D();
            for (int i = 0; i < lines.Length; i++)
            {
                // The array is pinned for the call, so the collector cannot move it while raylib
                // reads it. Place, spacing and size 18 match the labels made in Build.
                fixed (byte* text = lines[i]) Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(10, 10 + i * 23), 18f, 0f, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Frees the font alone, the one native resource loaded here; meshes and shader belong to
        /// the drawer.
        /// </summary>
        public void Dispose() => Raylib.UnloadFont(font);
    }
}
