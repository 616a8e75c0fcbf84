using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Engine;
using Transform = Rollway.Engine.Transform;

namespace Rollway.Desktop;

/// <summary>
/// Draws the world as one camera sees it into the current target: merged static geometry, every other mesh
/// renderer with its own material, the sky gradient behind them (<see cref="SkyBackdrop"/>), soft shadows under
/// dynamic spheres, transparent surfaces back to front, then sprites and particles (<see cref="SpriteDrawer"/>).
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    private readonly WorldShader shader = new();
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures;
    private readonly StaticBatches statics = new();
    private readonly Texture2D softDot = SoftDot.Create();
    private readonly Raylib_cs.Mesh shadowQuad;
    private readonly List<Component> components = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<SphereCollider> spheres = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<Transparent> transparent = new();
    private readonly SpriteDrawer pictures;
    private readonly MeshPass pass;

    /// <summary>Native meshes and textures the drawer makes for itself (the shadow quad; the shadow's soft dot).</summary>
    public const int OwnMeshes = 1, OwnTextures = 1;

    public WorldDrawer(TextureCache textures)
    {
        this.textures = textures;
        shadowQuad = UploadShadowQuad();
        pass = new MeshPass(shader);
        pictures = new SpriteDrawer(textures, softDot, shader.WhiteTexture);
    }

    public StaticBatches Statics => statics;
    public WorldShader Shader => shader;
    public MeshCache Meshes => meshes;
    public int LastDrawCalls { get; private set; }

    /// <summary>Meshes of the last camera pass left undrawn because they lay wholly outside its view.</summary>
    public int LastSkipped { get; private set; }

    /// <summary>
    /// Collects this frame's drawables once; every camera pass of the frame reuses them. One walk over the scene's
    /// components sorts them into the four lists, each in scene order, as four walks for one kind each would.
    /// </summary>
    public void Gather(Runtime runtime)
    {
        renderers.Clear();
        spheres.Clear();
        sprites.Clear();
        particles.Clear();
        components.Clear();
        runtime.FindAllIncludingInactive(components);
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r: renderers.Add(r); break;
                case SphereCollider s: spheres.Add(s); break;
                case SpriteRenderer s: sprites.Add(s); break;
                case ParticleSystem p: particles.Add(p); break;
            }
        }
        statics.Sync(renderers);
        meshes.EndFrame(renderers, statics);
    }

    /// <summary>
    /// Right after a scene has loaded: merges its static geometry and uploads every mesh and texture its renderers
    /// hold, switched-off ones included, so that neither the map's first frame nor a later one (a pane's break, a
    /// piece's first showing) waits on an upload; lets go of what only the previous scene held.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        Gather(runtime);
        // Room for every renderer to be see-through at once: a pane's pieces showing for the first time add none.
        transparent.EnsureCapacity(renderers.Count);
        // Room for the scene to grow in play (objects made in a frame) without the walk's list growing in that frame.
        components.EnsureCapacity(2 * components.Count);
        meshes.KeepOnly(renderers, statics, upload: true);
        // The caller has begun a new mark on the textures (they are shared with the UI) and releases the rest.
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh != null && renderers[i].Material.Texture is Engine.Texture t) textures.Get(t);
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].Sprite?.Texture is Engine.Texture t) textures.Get(t);
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].Sprite?.Texture is Engine.Texture t) textures.Get(t);
    }

    /// <summary>
    /// Every mesh renderer drawn whatever its state, switched-off ones too (a pane's waiting pieces), each with its
    /// own material, then every sprite and particle picture (<see cref="SpriteDrawer.DrawEachOnce"/>), into the
    /// current target: run at load with every pixel clipped away, after the scene's normal draw, so the first real
    /// frame, and the first frame that shows a piece or a break's burst, find every program, texture and native state
    /// already used once.
    /// </summary>
    public void DrawSwitchedOff(Runtime runtime, Engine.Camera camera)
    {
        Camera3D view = CameraView.Of(camera, runtime.Time, out _, out Quaternion turn);
        Raylib.BeginMode3D(view);
        try
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer r = renderers[i];
                if (r.Mesh == null || r.SceneObject.IsDestroyed || statics.Covers(r)) continue;
                bool seeThrough = r.Material.Transparent || r.Material.Shading == ShadingKind.Glass;
                if (seeThrough) Rlgl.DisableDepthMask();
                pass.Begin();
                DrawRenderer(r, r.Transform.LocalToWorld);
                pass.End();
                Rlgl.DrawRenderBatchActive();
                if (seeThrough) Rlgl.EnableDepthMask();
            }
            Rlgl.DisableDepthMask();
            pictures.DrawEachOnce(sprites, particles, turn, runtime.Time);
        }
        finally
        {
            pass.End();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
    }

    /// <summary>
    /// Before any scene: every world program drawn once, opaque and see-through, the sky's pass and the soft dot, with
    /// the states the frame uses, into the current target (the window's own, clipped to nothing by the caller), so
    /// that the software renderer makes those draw variants while the main thread would otherwise wait on the
    /// content and the physics code, not in the first map's frame.
    /// </summary>
    public void WarmUpPrograms()
    {
        var view = new Camera3D(new Vector3(0f, 1f, -3f), Vector3.Zero, Maths.Up, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        try
        {
            shader.SetScene(new Vector3(0.3f, -1f, 0.4f), new Vector3(0.8f), new Vector3(0.45f), view.Position, new Vector3(0.75f), new Vector2(1e5f, 2e5f));
            Matrix4x4 model = RaylibSpace.NativeModel(Matrix4x4.Identity);
            for (int kind = 0; kind < WorldShader.Programs; kind++)
            {
                shader.SetPlain(Raylib_cs.Color.White, shader.WhiteTexture, (ShadingKind)kind);
                Raylib.DrawMesh(shadowQuad, shader.Material, model);
                Rlgl.DisableDepthMask();
                Raylib.DrawMesh(shadowQuad, shader.Material, model);
                Rlgl.EnableDepthMask();
            }
            SkyBackdrop.Draw(Raylib_cs.Color.SkyBlue, Raylib_cs.Color.White);
            Rlgl.DisableDepthMask();
            shader.SetPlain(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)100), softDot, ShadingKind.Unlit);
            Raylib.DrawMesh(shadowQuad, shader.Material, model);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
    }

    public void Draw(Runtime runtime, Engine.Camera camera)
    {
        int calls = 0, skipped = 0;
        SceneLook? look = runtime.FindFirst<SceneLook>();
        Raylib.ClearBackground(RaylibSpace.ToNative(look != null ? look.SkyBottom : camera.Background));

        Camera3D view = CameraView.Of(camera, runtime.Time, out Vector3 eye, out Quaternion turn);
        Rlgl.SetClipPlanes(Math.Max(0.001, camera.NearClip), Math.Max(camera.NearClip + 0.01, camera.FarClip));
        Raylib.BeginMode3D(view);
        try
        {
            SetSceneValues(runtime, look, eye, camera.Fog);
            Matrix4x4 identity = RaylibSpace.ForNative(Matrix4x4.Identity);
            // Native matrices are column-vector ones: clip = projection × view × point.
            ViewFrustum shown = ViewFrustum.From(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());

            pass.Begin();
            IReadOnlyList<StaticBatches.Batch> batches = statics.Batches;
            for (int b = 0; b < batches.Count; b++)
            {
                StaticBatches.Batch batch = batches[b];
                shader.SetMaterial(batch.Material, TextureOf(batch.Material));
                for (int p = 0; p < batch.Parts.Count; p++)
                {
                    NativeBox box = batch.Bounds[p];
                    if (!shown.MayShow(box.Low, box.High))
                    {
                        skipped++;
                        continue;
                    }
                    pass.Draw(batch.Parts[p], identity);
                    calls++;
                }
            }

            transparent.Clear();
            GameTime time = runtime.Time;
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer r = renderers[i];
                if (r.Mesh == null || !r.IsActiveAndEnabled || statics.Covers(r)) continue;
                Matrix4x4 world = DrawnPose.Of(r.Transform, time);
                if (!MayShow(shown, r.Mesh, world))
                {
                    skipped++;
                    continue;
                }
                if (r.Material.Transparent || r.Material.Shading == ShadingKind.Glass)
                {
                    transparent.Add(new Transparent(r, world, Vector3.DistanceSquared(world.Translation, eye)));
                    continue;
                }
                calls += DrawRenderer(r, world);
            }

            pass.End();
            if (look != null) SkyBackdrop.Draw(look);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            pass.Begin();
            calls += DrawShadows(time);
            SortFarthestFirst(CollectionsMarshal.AsSpan(transparent));
            for (int i = 0; i < transparent.Count; i++) calls += DrawRenderer(transparent[i].Renderer, transparent[i].World);
            pass.End();
            pictures.Draw(sprites, particles, turn, time);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            pass.End();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }
        LastDrawCalls = calls;
        LastSkipped = skipped;
    }

    /// <summary>Whether a mesh drawn with <paramref name="world"/> may reach the view (a sphere around it, tested).</summary>
    private bool MayShow(in ViewFrustum view, Engine.Mesh mesh, Matrix4x4 world)
    {
        meshes.Get(mesh, out Vector3 centre, out float radius);
        // How far the pose can move a vertex from the centre, at most: the root of the sum of its nine squares bounds
        // the stretch of any scale, shear and turn the pose holds.
        float stretch = MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared() +
            new Vector3(world.M21, world.M22, world.M23).LengthSquared() + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        return view.MayShow(RaylibSpace.Point(Vector3.Transform(centre, world)), radius * stretch);
    }

    private int DrawRenderer(MeshRenderer r, Matrix4x4 world)
    {
        List<Raylib_cs.Mesh> parts = meshes.Get(r.Mesh!);
        shader.SetMaterial(r.Material, TextureOf(r.Material));
        Matrix4x4 model = RaylibSpace.NativeModel(world);
        for (int p = 0; p < parts.Count; p++) pass.Draw(parts[p], model);
        return parts.Count;
    }

    private Texture2D TextureOf(Engine.Material m) => m.Texture != null ? textures.Get(m.Texture) : shader.WhiteTexture;

    private void SetSceneValues(Runtime runtime, SceneLook? look, Vector3 eye, bool withFog)
    {
        DirectionalLight? sun = runtime.FindFirst<DirectionalLight>();
        Vector3 lightDir = RaylibSpace.Direction(sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
        Vector3 lightColor = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.8f);
        Vector3 ambient = look != null ? Rgb(look.Ambient) : new Vector3(0.45f);
        Vector3 fog = look != null ? Rgb(look.FogColor) : new Vector3(0.75f, 0.85f, 0.95f);
        Vector2 fogRange = look != null && withFog ? new Vector2(look.FogStart, look.FogEnd) : new Vector2(1e5f, 2e5f);
        shader.SetScene(lightDir, lightColor, ambient, RaylibSpace.Point(eye), fog, fogRange);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>A dark soft disc on the ground under every dynamic sphere, fading and widening with height.</summary>
    private int DrawShadows(GameTime time)
    {
        int calls = 0;
        for (int i = 0; i < spheres.Count; i++)
        {
            SphereCollider s = spheres[i];
            if (!s.IsActiveAndEnabled || s.IsTrigger) continue;
            RigidBody? body = s.AttachedBody;
            if (body == null || body.IsKinematic) continue;
            Vector3 scale = s.Transform.LossyScale;
            float radius = s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            Matrix4x4 pose = DrawnPose.Of(s.Transform, time);
            Vector3 centre = Vector3.Transform(s.Center, pose);
            const float maxDrop = 8f;
            if (!statics.Ground.FindBelow(centre, maxDrop + radius, out float ground, out Vector3 normal)) continue;
            float height = MathF.Max(0f, centre.Y - radius - ground);
            float fade = Math.Clamp(1f - height / maxDrop, 0f, 1f);
            if (fade <= 0f) continue;
            float size = radius * 2.2f * (1f + height * 0.25f);
            Quaternion tilt = Tilt(normal);
            Matrix4x4 world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateFromQuaternion(tilt) *
                              Matrix4x4.CreateTranslation(new Vector3(centre.X, ground, centre.Z) + normal * 0.02f);
            shader.SetPlain(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(150 * fade)), softDot, ShadingKind.Unlit);
            pass.Draw(shadowQuad, RaylibSpace.NativeModel(world));
            calls++;
        }
        return calls;
    }

    private static Quaternion Tilt(Vector3 normal)
    {
        Vector3 axis = Vector3.Cross(Maths.Up, normal);
        float s = axis.Length();
        if (s < 1e-5f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Asin(Math.Clamp(s, -1f, 1f)));
    }

    private static Raylib_cs.Mesh UploadShadowQuad()
    {
        var quad = new Engine.Mesh("shadow")
        {
            Vertices = [new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)],
            Normals = [Maths.Up, Maths.Up, Maths.Up, Maths.Up],
            Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        var assembler = new NativeMeshAssembler();
        assembler.Add(quad, Matrix4x4.Identity, identity: true);
        return assembler.Upload()[0];
    }

    public void Dispose()
    {
        statics.Dispose();
        meshes.Dispose();
        Raylib.UnloadMesh(shadowQuad);
        Raylib.UnloadTexture(softDot);
        shader.Dispose();
    }

    private readonly record struct Transparent(MeshRenderer Renderer, Matrix4x4 World, float DistanceSquared);

    /// <summary>
    /// Insertion sort, farthest first: the list is gathered in the same order every frame, so it is nearly sorted
    /// already, and sorting it this way allocates nothing (a list sorted with a comparer makes a delegate each call).
    /// </summary>
    private static void SortFarthestFirst(Span<Transparent> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            Transparent item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
