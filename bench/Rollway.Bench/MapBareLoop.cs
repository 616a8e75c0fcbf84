/*
 * Draws a map's picture through direct native calls, to give the program's own drawer a baseline
 * to be timed against. Follow copies what is on show into three flat lists, for meshes, pictures
 * and texts, and takes the camera and sky colours beside them. Frame then only walks those lists
 * and never asks the runtime, so the picture stands still until the next Follow. The meshes,
 * textures and shader come from the FrameDrawer, which must outlive this object; the font alone is
 * loaded and freed here.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rollway.Desktop;
using Rollway.Engine;
using Color = Rollway.Engine.Color;
using Material = Rollway.Engine.Material;

namespace Rollway.Bench;

/// <summary>
/// What the program drew for a map, drawn with nothing of the engine around it: the sky gradient, the merged static
/// meshes the drawer built, every other shown mesh at its current pose with its material, and the HUD's shown
/// pictures and texts as plain native rectangles, textures and strings. <see cref="Follow"/> takes the camera, the
/// poses and the HUD as they are now.
/// </summary>
internal sealed unsafe class MapBareLoop : IDisposable
{
    private readonly FrameDrawer drawer;
    private readonly WorldShader shader;
    private readonly List<MeshDraw> meshes = new();
    private readonly List<Picture> pictures = new();
    private readonly List<Words> words = new();
    private readonly Font font;
    private Camera3D view;
    private Raylib_cs.Color skyTop = Raylib_cs.Color.Blue, skyBottom = Raylib_cs.Color.SkyBlue;

    public MapBareLoop(Runtime runtime, FrameDrawer drawer)
    {
        this.drawer = drawer;
        shader = drawer.World.Shader;
        // A null character list with count 0 makes raylib load its default character set.
        font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), TextFont.BaseSize, null!, 0);
        Follow(runtime);
        // Merged batches have to exist by now, so the map must be open and its statics built
        // before this object is created.
        if (drawer.World.Statics.Batches.Count == 0) throw new InvalidOperationException("The map's static geometry was not merged: the bare loop would draw nothing.");
    }

    public int MeshDraws => meshes.Count;
    public int UiDraws => pictures.Count + words.Count;

    /// <summary>
    /// Refills the lists from scratch and allocates as it goes, so callers keep it outside the
    /// timed stretch. A scene without a SceneLook leaves the sky colours as they were.
    /// </summary>
    public void Follow(Runtime runtime)
    {
        Engine.Camera camera = Engine.Camera.MainOf(runtime) ?? throw new InvalidOperationException("the map has no main camera");
        view = CameraView.Of(camera, runtime.Time, out _, out _);
        if (runtime.FindFirst<SceneLook>() is SceneLook look)
        {
            skyTop = RaylibSpace.ToNative(look.SkyTop);
            skyBottom = RaylibSpace.ToNative(look.SkyBottom);
        }
        TakeMeshes(runtime);
        TakeHud(runtime);
    }

    private void TakeMeshes(Runtime runtime)
    {
        meshes.Clear();
        // Merged parts are drawn with the identity matrix because their vertices already stand at
        // their place in the world.
        foreach (StaticBatches.Batch b in drawer.World.Statics.Batches)
            foreach (Raylib_cs.Mesh m in b.Parts) meshes.Add(new MeshDraw(m, b.Material, TextureOf(b.Material), Matrix4x4.Identity));
        var renderers = new List<MeshRenderer>();
        runtime.FindAllIncludingInactive(renderers);
        foreach (MeshRenderer r in renderers)
        {
            // A renderer covered by the merged batches was added above; without this test it would
            // be drawn twice.
            if (r.Mesh == null || !r.IsActiveAndEnabled || drawer.World.Statics.Covers(r)) continue;
            Matrix4x4 model = RaylibSpace.NativeModel(DrawnPose.Of(r.Transform, runtime.Time));
            foreach (Raylib_cs.Mesh m in drawer.World.Meshes.Get(r.Mesh)) meshes.Add(new MeshDraw(m, r.Material, TextureOf(r.Material), model));
        }
    }

    private void TakeHud(Runtime runtime)
    {
        pictures.Clear();
        words.Clear();
        int height = Raylib.GetScreenHeight();
        var images = new List<Engine.Image>();
        runtime.FindAllIncludingInactive(images);
        foreach (Engine.Image image in images)
        {
            if (!image.IsActiveAndEnabled || image.GetComponent<UiRect>() is not UiRect rect) continue;
            // An image without a sprite keeps a null texture, which Frame draws as a filled
            // rectangle.
            Texture2D? texture = image.Sprite != null ? drawer.Textures.Get(image.Sprite.Texture) : null;
            pictures.Add(new Picture(TopLeft(rect.GetScreenRect(), height), RaylibSpace.ToNative(image.DisplayColor), texture));
        }
        var labels = new List<Label>();
        runtime.FindAllIncludingInactive(labels);
        foreach (Label label in labels)
        {
            if (!label.IsActiveAndEnabled || label.GetComponent<UiRect>() is not UiRect rect || label.Runs.Count == 0) continue;
            var plain = new StringBuilder();
            // Joins the runs into one string, cutting a run off at the end of the text: with 10
            // characters, a run of length 5 starting at 8 gives 2.
            foreach (TextRun run in label.Runs) plain.Append(label.Text, run.Start, Math.Min(run.Length, label.Text.Length - run.Start));
            if (plain.Length == 0) continue;
            float scale = label.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            Rectangle at = TopLeft(rect.GetScreenRect(), height);
            // The native call reads up to a zero byte, hence the appended terminator. Encoding
            // here spares Frame the work. The whole label takes the size and colour of its first
            // run.
            words.Add(new Words(Encoding.UTF8.GetBytes(plain.Append('\0').ToString()), new Vector2(at.X, at.Y), label.Runs[0].Size * scale,
                RaylibSpace.ToNative(label.Runs[0].Color)));
        }
    }

    private Texture2D TextureOf(Material m) => m.Texture != null ? drawer.Textures.Get(m.Texture) : shader.WhiteTexture;

    /// <summary>
    /// Turns a rectangle measured from the bottom of the screen into one measured from the top: at
    /// height 720, Y 20 and Height 50 give 650.
    /// </summary>
    private static Rectangle TopLeft(ScreenRect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Opens and closes its own native frame, so it must not be called inside another BeginDrawing.
    /// The sky goes first and the HUD last, since each covers what was drawn before it.
    /// </summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(skyBottom);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), skyTop, skyBottom);
        Raylib.BeginMode3D(view);
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshDraw d = meshes[i];
            // All meshes share the shader's one native material, so it has to be set again before
            // each draw.
            shader.SetMaterial(d.Material, d.Texture);
            Raylib.DrawMesh(d.Mesh, shader.Material, d.Model);
        }
        Raylib.EndMode3D();
        for (int i = 0; i < pictures.Count; i++)
        {
            Picture p = pictures[i];
            if (p.Texture is Texture2D t) Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), p.Rect, Vector2.Zero, 0f, p.Colour);
            else Raylib.DrawRectangleRec(p.Rect, p.Colour);
        }
        for (int i = 0; i < words.Count; i++)
        {
            // Pinned so that the garbage collector cannot move the bytes while native code reads
            // them.
            fixed (byte* text = words[i].Text) Raylib.DrawTextEx(font, (sbyte*)text, words[i].At, words[i].Size, 0f, words[i].Colour);
        }
        Raylib.EndDrawing();
    }

    public void Dispose() => Raylib.UnloadFont(font);

    private readonly record struct MeshDraw(Raylib_cs.Mesh Mesh, Material Material, Texture2D Texture, Matrix4x4 Model);

    private readonly record struct Picture(Rectangle Rect, Raylib_cs.Color Colour, Texture2D? Texture);

    private readonly record struct Words(byte[] Text, Vector2 At, float Size, Raylib_cs.Color Colour);
}
