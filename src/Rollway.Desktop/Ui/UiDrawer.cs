using System.Numerics;
using Raylib_cs;
using Rollway.Engine;
using Transform = Rollway.Engine.Transform;

namespace Rollway.Desktop;

/// <summary>
/// Draws every active canvas (lowest sort order first), walking its tree in order so later siblings draw on top:
/// images with colour, picture, fill and material (buttons tint the image they target), labels with styled runs, and
/// the on-screen joystick's background and handle, which it places and shows itself. A scrolling grid's children are
/// clipped to the grid, with a frame around the focused child and a scroll bar when they do not all fit. The button
/// the keys or the pad focus gets the same gold ring while the focus shows.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextureCache textures;
    private readonly TextDrawer text;
    private readonly List<Canvas> canvases = new();
    private readonly UiGreyShader grey = new();
    private static readonly Raylib_cs.Color FocusGold = new(255, 210, 63, 255);
    private int screenHeight;
    private UiSystem? ui;

    public UiDrawer(TextureCache textures, TextDrawer text)
    {
        this.textures = textures;
        this.text = text;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        screenHeight = height;
        ui = runtime.Ui;
        ui.BeginRectPass();
        try
        {
            DrawCanvases(runtime);
        }
        finally
        {
            ui.EndRectPass();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawCanvases(Runtime runtime)
    {
        canvases.Clear();
        runtime.FindAllIncludingInactive(canvases);
        SortStable(canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // A canvas nested in another is drawn as part of its parent's tree.
            Transform? parent = c.Transform.Parent;
            if (parent != null && parent.SceneObject.GetComponentInParent<Canvas>() != null) continue;
            DrawTree(c.Transform, c.ScaleFactor);
        }
        DrawFocusRing(runtime.Ui);
    }

    private void DrawTree(Transform t, float scale)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        UiRect? rect = o.GetComponent<UiRect>();
        if (rect != null)
        {
            Rectangle r = TopLeft(rect.GetScreenRect());
            Engine.Image? image = o.GetComponent<Engine.Image>();
            if (image != null && image.Enabled) DrawImage(image, r, scale);
            Label? label = o.GetComponent<Label>();
            if (label != null && label.Enabled) text.Draw(label.Text, label.Runs, r, scale, label.Alignment, label.Outline);
            ScrollGrid? grid = o.GetComponent<ScrollGrid>();
            if (grid != null && grid.Enabled)
            {
                DrawGrid(grid, rect.GetScreenRect(), scale);
                return;
            }
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], scale);
    }

    /// <summary>
    /// A grid's children inside its rectangle only (cells wholly outside are skipped), the focused child's frame,
    /// and a scroll bar at the right edge showing which part of the grid is in view. A grid inside a grid is clipped
    /// to the inner one alone.
    /// </summary>
    private void DrawGrid(ScrollGrid grid, ScreenRect area, float scale)
    {
        Rectangle clip = TopLeft(area);
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        IReadOnlyList<Transform> children = grid.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            UiRect? cell = children[i].SceneObject.GetComponent<UiRect>();
            if (cell != null && !Overlaps(cell.GetScreenRect(), area)) continue;
            DrawTree(children[i], scale);
        }
        Transform? focused = grid.FocusedChild;
        UiRect? focusRect = focused?.SceneObject.GetComponent<UiRect>();
        Button? focusedButton = focused?.SceneObject.GetComponent<Button>();
        // The panel's focus passes through the grid: its ring hides with the pointer like every other.
        bool hidden = focusedButton != null && ui != null && focusedButton == ui.FocusedButton && !ui.FocusVisible;
        if (focusRect != null && focused!.SceneObject.ActiveInHierarchy && !hidden) DrawRing(focusRect.GetScreenRect(), scale);
        Raylib.EndScissorMode();
        if (grid.CanScroll) DrawScrollBar(grid, clip, scale);
    }

    /// <summary>The ring around the focused button; a grid's focused child has its frame drawn with the grid, clipped.</summary>
    private void DrawFocusRing(UiSystem system)
    {
        Button? b = system.FocusedButton;
        if (b == null || !system.ShowsFocusRing(b) || !b.IsActiveAndEnabled) return;
        if (b.Transform.Parent?.SceneObject.GetComponent<ScrollGrid>() != null) return;
        UiRect? rect = b.GetComponent<UiRect>();
        Canvas? canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        float scale = canvas.ScaleFactor;
        ScreenRect r = rect.GetScreenRect();
        float grow = 4f * scale;
        DrawRing(new ScreenRect(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow), scale);
    }

    private void DrawRing(ScreenRect area, float scale)
    {
        Rectangle f = TopLeft(area);
        float roundness = Math.Clamp(24f * scale / MathF.Max(1f, MathF.Min(f.Width, f.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(f, roundness, 8, MathF.Max(2f, 4f * scale), FocusGold);
    }

    private static void DrawScrollBar(ScrollGrid grid, Rectangle view, float scale)
    {
        float width = MathF.Max(3f, 6f * scale);
        var track = new Rectangle(view.X + view.Width - width - 2f * scale, view.Y, width, view.Height);
        float shown = Math.Clamp(grid.ViewHeight / MathF.Max(1f, grid.ContentHeight), 0.05f, 1f);
        float thumbHeight = track.Height * shown;
        float along = grid.MaxScroll > 0f ? grid.ScrollOffset / grid.MaxScroll : 0f;
        var thumb = new Rectangle(track.X, track.Y + (track.Height - thumbHeight) * along, width, thumbHeight);
        Raylib.DrawRectangleRounded(track, 1f, 4, new Raylib_cs.Color(255, 255, 255, 40));
        Raylib.DrawRectangleRounded(thumb, 1f, 4, new Raylib_cs.Color(255, 255, 255, 170));
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private Rectangle TopLeft(ScreenRect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>An image in its display colour (its colour times the tint of a button that targets it).</summary>
    private void DrawImage(Engine.Image image, Rectangle r, float scale)
    {
        Engine.Color c = image.DisplayColor;
        if (c.A <= 0.001f || r.Width <= 0 || r.Height <= 0) return;
        float greyscale = image.DisplayGreyscale;
        if (greyscale > 0f && image.Sprite == null) c = UiGreyShader.Grey(c, greyscale);
        Raylib_cs.Color color = RaylibSpace.ToNative(c);
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;

        if (image.Sprite == null)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                DrawRadial(default, false, r, fill, color);
                return;
            }
            Rectangle part = FillPart(image, r, fill, out _);
            float radius = image.CornerRadius * scale;
            if (radius > 0.5f && image.FillMethod == FillMethod.None)
            {
                float roundness = Math.Clamp(radius * 2f / MathF.Min(part.Width, part.Height), 0f, 1f);
                Raylib.DrawRectangleRounded(part, roundness, 8, color);
            }
            else
            {
                Raylib.DrawRectangleRec(part, color);
            }
            return;
        }

        Texture2D tex = textures.Get(image.Sprite.Texture);
        if (image.PreserveAspect) r = Fit(r, (float)tex.Width / tex.Height);
        if (image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(tex, true, r, fill, color);
            return;
        }
        Rectangle dest = FillPart(image, r, fill, out Rectangle uv);
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        if (greyscale > 0f) grey.Begin(greyscale);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);
        if (greyscale > 0f) grey.End();
    }

    /// <summary>The shown part of a filled rectangle (top-left origin) and the matching part of the picture (0..1).</summary>
    private static Rectangle FillPart(Engine.Image image, Rectangle r, float fill, out Rectangle uv)
    {
        uv = new Rectangle(0, 0, 1, 1);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.Width * fill;
                    float x = image.FillFromEnd ? r.X + r.Width - w : r.X;
                    uv = new Rectangle(image.FillFromEnd ? 1 - fill : 0, 0, fill, 1);
                    return new Rectangle(x, r.Y, w, r.Height);
                }
            case FillMethod.Vertical:
                {
                    // Fills from the bottom up (from the top down when filled from the end).
                    float h = r.Height * fill;
                    float y = image.FillFromEnd ? r.Y : r.Y + r.Height - h;
                    uv = new Rectangle(0, image.FillFromEnd ? 0 : 1 - fill, 1, fill);
                    return new Rectangle(r.X, y, r.Width, h);
                }
            default:
                return r;
        }
    }

    /// <summary>A clockwise sweep from the top, as a fan of thin slices, textured or plain.</summary>
    private static void DrawRadial(Texture2D tex, bool textured, Rectangle r, float fill, Raylib_cs.Color color)
    {
        const int Slices = 48;
        int count = Math.Max(1, (int)MathF.Ceiling(Slices * fill));
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // The fan's winding depends on the sweep; draw it with culling off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < count; i++)
        {
            float a0 = MathF.Tau * fill * i / count, a1 = MathF.Tau * fill * (i + 1) / count;
            Vector2 p0 = SquarePoint(a0), p1 = SquarePoint(a1);
            Vertex(centre, r, new Vector2(0.5f, 0.5f));
            Vertex(centre, r, p1);
            Vertex(centre, r, p0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The point (0..1, y down) where a ray from the centre at angle a (clockwise from up) leaves the square.</summary>
    private static Vector2 SquarePoint(float a)
    {
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    private static void Vertex(Vector2 centre, Rectangle r, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height);
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rectangle(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rectangle(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>By sort order, keeping scene order among equals so nothing flickers from frame to frame.</summary>
    private static void SortStable(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Canvas c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }
}
