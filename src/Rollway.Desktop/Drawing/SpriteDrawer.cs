using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Pictures in the world as textured quads: sprite renderers (facing the camera with their roll, or lying in their
/// object's x-y plane) and every live particle with its own colour and size, each with alpha or additive blending.
/// Runs inside a camera pass with the depth mask off, after the transparent meshes.
/// </summary>
internal sealed class SpriteDrawer
{
    private readonly TextureCache textures;
    private readonly Texture2D softDot;
    private readonly Texture2D white;
    private bool additive;

    public SpriteDrawer(TextureCache textures, Texture2D softDot, Texture2D white)
    {
        this.textures = textures;
        this.softDot = softDot;
        this.white = white;
    }

    /// <param name="view">The camera's drawn rotation: billboards take its right and up axes.</param>
    public void Draw(List<SpriteRenderer> sprites, List<ParticleSystem> particles, Quaternion view, GameTime time)
    {
        (Vector3 right, Vector3 up, Vector3 forward) = BeginBillboards(view);
        try
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                SpriteRenderer s = sprites[i];
                if (s.IsActiveAndEnabled) DrawSprite(s, right, up, forward, time);
            }
            for (int i = 0; i < particles.Count; i++)
            {
                ParticleSystem ps = particles[i];
                if (ps.IsActiveAndEnabled && ps.AliveCount > 0) DrawParticles(ps, right, up);
            }
        }
        finally
        {
            EndBillboards();
        }
    }

    /// <summary>
    /// At a scene's load, with every pixel clipped away by the caller: every sprite renderer, switched-off ones too,
    /// and one picture of every particle system with its own texture and blending, live particles or not, so that a
    /// pane's first break (its burst of shards and additive sparks) finds the drawing code, the pictures and the
    /// blend states already used once in the window's own frame.
    /// </summary>
    public void DrawEachOnce(List<SpriteRenderer> sprites, List<ParticleSystem> particles, Quaternion view, GameTime time)
    {
        (Vector3 right, Vector3 up, Vector3 forward) = BeginBillboards(view);
        try
        {
            for (int i = 0; i < sprites.Count; i++)
                if (!sprites[i].SceneObject.IsDestroyed) DrawSprite(sprites[i], right, up, forward, time);
            for (int i = 0; i < particles.Count; i++)
            {
                ParticleSystem ps = particles[i];
                if (ps.SceneObject.IsDestroyed) continue;
                DrawParticles(ps, right, up);
                float half = MathF.Max(ps.StartSize, 0.1f) / 2f;
                Quad(DrawnPose.PositionOf(ps.Transform, time), right * half, up * half, RaylibSpace.ToNative(ps.StartColor.WithAlpha(1f)));
                Rlgl.DrawRenderBatchActive();
            }
        }
        finally
        {
            EndBillboards();
        }
    }

    /// <summary>The camera's right, up and forward axes, which billboards take, with both faces drawn.</summary>
    private static (Vector3 Right, Vector3 Up, Vector3 Forward) BeginBillboards(Quaternion view)
    {
        // Flat sprites are seen from both sides, and mirrored axes would otherwise turn billboards away.
        Rlgl.DisableBackfaceCulling();
        return (Vector3.Transform(Maths.Right, view), Vector3.Transform(Maths.Up, view), Vector3.Transform(Maths.Forward, view));
    }

    private void EndBillboards()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        SetAdditive(false);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer s, Vector3 right, Vector3 up, Vector3 forward, GameTime time)
    {
        if (s.Color.A <= 0f) return;
        Vector2 half = s.WorldSize / 2f;
        if (half.X <= 0f || half.Y <= 0f) return;
        Vector3 centre, across, upward;
        if (s.Billboard)
        {
            centre = DrawnPose.PositionOf(s.Transform, time);
            var roll = Quaternion.CreateFromAxisAngle(forward, s.Roll * Maths.Deg2Rad);
            across = Vector3.Transform(right, roll) * half.X;
            upward = Vector3.Transform(up, roll) * half.Y;
        }
        else
        {
            // In the object's own x-y plane, facing its −z.
            Matrix4x4 pose = DrawnPose.Of(s.Transform, time);
            centre = pose.Translation;
            across = SafeAxis(Vector3.TransformNormal(Maths.Right, pose)) * half.X;
            upward = SafeAxis(Vector3.TransformNormal(Maths.Up, pose)) * half.Y;
        }
        SetAdditive(s.Additive);
        Rlgl.SetTexture(s.Sprite != null ? textures.Get(s.Sprite.Texture).Id : white.Id);
        Quad(centre, across, upward, RaylibSpace.ToNative(s.Color));
    }

    /// <summary>The direction of an axis the pose carries (its scale is applied separately, by the world size).</summary>
    private static Vector3 SafeAxis(Vector3 axis)
    {
        float length = axis.Length();
        return length > 1e-8f ? axis / length : Vector3.Zero;
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        SetAdditive(ps.Additive);
        Rlgl.SetTexture(ps.Sprite != null ? textures.Get(ps.Sprite.Texture).Id : softDot.Id);
        ReadOnlySpan<ParticleSystem.Particle> list = ps.Particles;
        for (int k = 0; k < list.Length; k++)
        {
            ref readonly ParticleSystem.Particle p = ref list[k];
            if (!p.Alive || p.Size <= 0f || p.Color.A <= 0f) continue;
            float half = p.Size / 2f;
            Quad(p.Position, right * half, up * half, RaylibSpace.ToNative(p.Color));
        }
    }

    /// <summary>Additive blending adds the picture's light (scaled by its alpha) to what is behind it.</summary>
    private void SetAdditive(bool on)
    {
        if (on == additive) return;
        additive = on;
        Rlgl.SetBlendMode(on ? BlendMode.Additive : BlendMode.Alpha);
    }

    /// <summary>One quad around <paramref name="centre"/> (world axes), the picture's top row along +<paramref name="up"/>.</summary>
    private static void Quad(Vector3 centre, Vector3 across, Vector3 up, Raylib_cs.Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(centre - across - up, 0f, 1f);
        Corner(centre + across - up, 1f, 1f);
        Corner(centre + across + up, 1f, 0f);
        Corner(centre - across + up, 0f, 0f);
        Rlgl.End();
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        Vector3 p = RaylibSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
