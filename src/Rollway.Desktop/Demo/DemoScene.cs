/*
 * Builds a complete scene from code and supplies the components that keep it moving. Catalog
 * offers Build as its one scene entry; Build places the light, camera, boxes and ball, then hands
 * the same SceneBuilder to DemoEffects.Build and BuildHud. What changes from frame to frame is
 * held in the attached components, not in the static class. DemoDissolve drives the material of
 * the MeshRenderer on its own object, while DemoOverlay counts frames in OnFrame and shows the
 * latest text in OnOverlay.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The scene the program shows when no game is wired in: a lit floor and boxes, a ball that keeps dissolving in
/// and out, a glass pane, a spark fountain and sprites (<see cref="DemoEffects"/>), a camera, a sun, and a small HUD (a level label, a progress bar, the joystick).
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Build is handed over as a method and not run here, so making the catalog creates no objects.
    /// </summary>
    public static SceneCatalog Catalog() => new([SceneEntry.FromCode("Demo", Build)]);

    public static void Build(SceneBuilder scene)
    {
        // One cube and one sphere mesh serve the whole scene; size comes from each object's scale
        // and colour from its own material.
        Mesh cube = Primitives.Cube();
        Mesh sphere = Primitives.Sphere();

        scene.CreateObject("Look").AddComponent<SceneLook>();
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;

        SceneObject cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 4.5f, -9f);
        // The position has to be set before this, because the direction to the target depends on
        // where the camera stands.
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 3f));
        cam.AddComponent<Camera>().FieldOfView = 55f;

        // With a cube of side one, the floor's top is at -0.25 + 0.5 / 2 = 0. Blocks, posts and
        // the glass sit at half their height, so they stand on it; keep that when resizing.
        Box(scene, cube, "Floor", new Vector3(0, -0.25f, 6), new Vector3(14, 0.5f, 30), new Color(0.55f, 0.6f, 0.65f), 0f);
        Box(scene, cube, "Ramp", new Vector3(-3.5f, 0.4f, 4), new Vector3(2.5f, 0.3f, 5), new Color(0.9f, 0.55f, 0.2f), -12f);
        for (int i = 0; i < 6; i++)
        {
            // The rows run from z = 2 to z = 18 in steps of 3.2, inside the floor's far edge at 6
            // + 15 = 21. Block yaw grows from 0 to 75 degrees.
            float z = 2f + i * 3.2f;
            var colour = i % 2 == 0 ? new Color(0.25f, 0.5f, 0.9f) : new Color(0.95f, 0.8f, 0.25f);
            Box(scene, cube, $"Block {i}", new Vector3(4.5f, 0.5f, z), new Vector3(1, 1, 1), colour, i * 15f);
            Box(scene, cube, $"Post {i}", new Vector3(-6.5f, 0.75f, z), new Vector3(0.4f, 1.5f, 0.4f), new Color(0.8f, 0.3f, 0.3f), 0f);
        }

        SceneObject ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1.4f, 1.5f);
        ball.Transform.LocalScale = new Vector3(1.2f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = sphere;
        ballRenderer.Material = new Material("Ball", ShadingKind.Dissolve) { Color = new Color(0.95f, 0.45f, 0.2f), EdgeColor = new Color(1f, 0.75f, 0.2f) };
        // Matches the value DemoDissolve starts from, so its first frame continues the sweep
        // without a jump.
        ballRenderer.Material.SetFloat("_Amount", 1f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        RigidBody body = ball.AddComponent<RigidBody>();
        // The body is dynamic but free of gravity, so the ball hangs at its height instead of
        // dropping to the floor.
        body.UseGravity = false;
        body.IsKinematic = false;
        ball.AddComponent<DemoDissolve>();

        SceneObject glass = scene.CreateObject("Glass");
        glass.Transform.Position = new Vector3(1.5f, 1.2f, 5f);
        glass.Transform.LocalScale = new Vector3(3f, 2.4f, 0.08f);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = cube;
        glassRenderer.Material = new Material("Glass", ShadingKind.Glass) { Color = new Color(0.7f, 0.85f, 1f, 0.3f), Transparent = true };

        SceneObject coin = scene.CreateObject("Coin");
        coin.Transform.Position = new Vector3(-1.8f, 1.3f, 7f);
        var coinSprite = coin.AddComponent<SpriteRenderer>();
        coinSprite.Sprite = new Sprite("Coin", TextureFactory.RadialGradientDisc(32, new Color(1f, 0.82f, 0.2f), new Color(0.8f, 0.57f, 0.08f), "Coin"));
        coinSprite.Size = new Vector2(0.9f, 0.9f);

        DemoEffects.Build(scene);
        scene.CreateObject("Overlay").AddComponent<DemoOverlay>();
        BuildHud(scene);
    }

    /// <summary>
    /// The last argument is a turn about Y in degrees, except for the box named "Ramp", where it
    /// becomes a tilt about X. Renaming the ramp would therefore lay it flat and swing it sideways
    /// by 12 degrees.
    /// </summary>
    private static void Box(SceneBuilder scene, Mesh cube, string name, Vector3 at, Vector3 size, Color colour, float yaw)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(name == "Ramp" ? yaw : 0f, name == "Ramp" ? 0f : yaw, 0f);
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = cube;
        r.Static = true;
        r.Material = new Material(name, ShadingKind.Lit) { Color = colour };
        o.AddComponent<BoxCollider>();
    }

    /// <summary>Where the HUD's level label sits, in reference pixels of a 1280×720 canvas from the top-left.</summary>
    public static readonly (float X, float Y, float W, float H) LevelLabelArea = (440, 20, 400, 70);

    /// <summary>Stretches a widget over the whole of its parent.</summary>
    private static void Fill(UiRect rect)
    {
        // With the anchors on the parent's opposite corners, Size is only what is added to the
        // parent's extent, so zero gives an exact fit.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
    }

    /// <summary>
    /// Positions and sizes are in the canvas's 1280×720 reference pixels, with y pointing up, so
    /// offsets down from a top anchor are negative.
    /// </summary>
    private static void BuildHud(SceneBuilder scene)
    {
        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280, 720);

        SceneObject level = scene.CreateObject("Level", canvasObject.Transform);
        UiRect rect = level.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // LevelLabelArea.X is not read here: centring yields it, as (1280 - 400) / 2 = 440. If W
        // changes, X must change with it.
        rect.AnchoredPosition = new Vector2(0, -LevelLabelArea.Y);
        rect.Size = new Vector2(LevelLabelArea.W, LevelLabelArea.H);
        Label label = level.AddComponent<Label>();
        label.Text = "LEVEL <color=#ffd23f>1</color>";
        label.FontSize = 52;
        label.Bold = true;
        label.Outline = new Color(0.1f, 0.15f, 0.3f, 1f);

        SceneObject barBack = scene.CreateObject("Progress", canvasObject.Transform);
        UiRect backRect = barBack.AddComponent<UiRect>();
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0.5f, 1f);
        backRect.Pivot = new Vector2(0.5f, 1f);
        // The label ends 20 + 70 = 90 below the top edge, which leaves a gap of 10 above the bar.
        backRect.AnchoredPosition = new Vector2(0, -100);
        backRect.Size = new Vector2(420, 18);
        barBack.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        SceneObject barFill = scene.CreateObject("Fill", barBack.Transform);
        Fill(barFill.AddComponent<UiRect>());
        Image fill = barFill.AddComponent<Image>();
        fill.Color = new Color(0.3f, 0.85f, 0.4f);
        fill.FillMethod = FillMethod.Horizontal;
        // Shows 0.6 of the bar's 420 width, about 252 reference pixels.
        fill.FillAmount = 0.6f;

        SceneObject pause = scene.CreateObject("Pause", canvasObject.Transform);
        UiRect pauseRect = pause.AddComponent<UiRect>();
        // Anchors and pivot share the top-right corner, so the button spans 24 to 96 from both
        // edges.
        pauseRect.AnchorMin = pauseRect.AnchorMax = pauseRect.Pivot = new Vector2(1f, 1f);
        pauseRect.AnchoredPosition = new Vector2(-24, -24);
        pauseRect.Size = new Vector2(72, 72);
        pause.AddComponent<Image>().Color = new Color(0.15f, 0.2f, 0.35f, 0.8f);
        pause.GetComponent<Image>()!.CornerRadius = 14;
        pause.AddComponent<Button>();
        SceneObject pauseText = scene.CreateObject("Text", pause.Transform);
        Fill(pauseText.AddComponent<UiRect>());
        Label pauseLabel = pauseText.AddComponent<Label>();
        pauseLabel.Text = "II";
        pauseLabel.FontSize = 36;
        pauseLabel.Bold = true;

        SceneObject ring = scene.CreateObject("Cooldown", canvasObject.Transform);
        UiRect ringRect = ring.AddComponent<UiRect>();
        ringRect.AnchorMin = ringRect.AnchorMax = ringRect.Pivot = new Vector2(1f, 1f);
        // Starts 14 to the left of the pause button, and 30 + 60 / 2 = 60 puts its centre level
        // with the button's.
        ringRect.AnchoredPosition = new Vector2(-110, -30);
        ringRect.Size = new Vector2(60, 60);
        Image ringImage = ring.AddComponent<Image>();
        ringImage.Color = new Color(1f, 0.85f, 0.25f, 0.9f);
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillAmount = 0.7f;

        SceneObject joy = scene.CreateObject("Joystick", canvasObject.Transform);
        UiRect joyRect = joy.AddComponent<UiRect>();
        joyRect.AnchorMin = joyRect.AnchorMax = new Vector2(0.15f, 0.2f);
        joyRect.Size = new Vector2(180, 180);
        Image joyBack = joy.AddComponent<Image>();
        joyBack.Color = new Color(1, 1, 1, 0.35f);
        // Half the side of 180, which rounds the square into a circle; the handle's 40 does the
        // same for its 80. Change radius and size together.
        joyBack.CornerRadius = 90;
        SceneObject handle = scene.CreateObject("Handle", joy.Transform);
        UiRect handleRect = handle.AddComponent<UiRect>();
        handleRect.Size = new Vector2(80, 80);
        Image handleImage = handle.AddComponent<Image>();
        handleImage.Color = new Color(1, 1, 1, 0.8f);
        handleImage.CornerRadius = 40;
        // Added last because it needs the rectangles of both the background and the handle.
        VariableJoystick stick = joy.AddComponent<VariableJoystick>();
        stick.JoystickType = JoystickType.Fixed;
        stick.Background = joyRect;
        stick.Handle = handleRect;
        stick.HideWhenIdle = false;
    }
}

/// <summary>Sweeps the ball's "_Amount" from 1 to −1 in a second, rests, and starts again.</summary>
public sealed class DemoDissolve : Component
{
    /// <summary>
    /// Last value of the sweep; above -1 the sweep is running, at or below it the rest is being
    /// timed.
    /// </summary>
    private float amount = 1f;
    private float rest;

    protected override void OnFrame()
    {
        var r = GetComponent<MeshRenderer>();
        // Without a renderer nothing advances, neither the sweep nor the rest.
        if (r == null) return;
        if (amount > -1f)
        {
            // A range of 2 at 2 per second takes one second. The last step is not clamped: from
            // -0.99, a frame of 0.02 s leaves -1.03 in the material.
            amount -= 2f * Time.DeltaTime;
            r.Material.SetFloat("_Amount", amount);
            return;
        }
        rest += Time.DeltaTime;
        if (rest > 1.5f)
        {
            rest = 0;
            // The material keeps its old value until the next frame, which writes 1 less one step.
            amount = 1f;
        }
    }
}

/// <summary>A debug-overlay box in the lower-right corner with the frame rate, refreshed twice a second.</summary>
public sealed class DemoOverlay : Component
{
    /// <summary>The box's size as fractions of the screen, from its lower-right corner.</summary>
    public const float Width = 0.2f, Height = 0.1f;

    /// <summary>
    /// Shown until the first half second has been measured.
    /// </summary>
    private string text = "Rollway";
    private float elapsed;
    private int frames;

    protected override void OnFrame()
    {
        // Unscaled time keeps the reading true when game time is slowed or stopped.
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < 0.5f) return;
        // An average over the whole interval: 30 frames in 0.5 s give 60. The check above
        // guarantees a divisor of at least 0.5.
        text = $"Rollway demo\n{frames / elapsed:0} fps";
        elapsed = 0;
        frames = 0;
    }

    protected override void OnOverlay(Overlay overlay)
    {
        float w = overlay.ScreenWidth, h = overlay.ScreenHeight;
        // The extra 8 pixels are the margin. On a 1280×720 screen the box is 256×72 at (1016, 640)
        // and ends at (1272, 712).
        overlay.Box(new OverlayRect(w * (1 - Width) - 8, h * (1 - Height) - 8, w * Width, h * Height), text);
    }
}
