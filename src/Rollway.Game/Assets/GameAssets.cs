using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Registers every asset the scene files name: meshes, materials (a dissolving look per ball type among them),
/// sprites, sounds, physic materials, the two shared data records, <see cref="Maps"/> and <see cref="Spheres"/>, and
/// the ball types the ball applies. Map pictures and ball looks are made from the records of <c>maps.json</c> and
/// <c>balls.json</c>.
/// </summary>
public static class GameAssets
{
    public static AssetLibrary Create(IReadOnlyList<MapRecord> maps, BallTypeTable balls)
    {
        // The slowest content to make, the ball skins, the map pictures and the sounds, is made on worker threads while
        // this one makes the rest; the library is filled from this thread only.
        Task<(Texture[] Skins, Material[] Looks, Sprite[] Icons)> ballLooks = Task.Run(() => MakeBallLooks(balls));
        Task<Sprite[]> mapPictures = Task.Run(() => MakeMapPictures(maps));
        Task<AudioClip[]> sounds = Task.Run(MakeSounds);
        var assets = new AssetLibrary();
        assets.AddKind<Maps>().AddKind<Spheres>().AddKind<BallTypeTable>();
        AddMeshes(assets);
        AddSurfaces(assets);
        AddObstacleLooks(assets);
        AddUiSprites(assets);
        (Texture[] skins, Material[] looks, Sprite[] icons) = ballLooks.GetAwaiter().GetResult();
        foreach (Texture skin in skins) assets.Add(skin.Name, skin);
        foreach (Material look in looks) assets.Add(look.Name, look);
        foreach (Sprite icon in icons) assets.Add(icon.Name, icon);
        assets.Add("balloon-knot", new Material("balloon-knot") { Color = new Color(0.8f, 0.1f, 0.2f) });
        Sprite[] pictures = mapPictures.GetAwaiter().GetResult();
        foreach (Sprite picture in pictures) assets.Add(picture.Name, picture);
        foreach (AudioClip clip in sounds.GetAwaiter().GetResult()) assets.Add(clip.Name, clip);
        AddPhysicMaterials(assets);
        assets.Add("Maps", MapRecords(maps, pictures));
        assets.Add("Spheres", BallRecords(balls, icons));
        assets.Add(BallTypeTable.AssetName, balls);
        EffectAssets.Register(assets);
        return assets;
    }

    private static void AddMeshes(AssetLibrary assets)
    {
        assets.Add("Cube", ContentMeshes.Cube());
        assets.Add("Sphere", ContentMeshes.Sphere());
        assets.Add("Cylinder", ContentMeshes.Cylinder());
        assets.Add("Quad", ContentMeshes.Quad());
    }

    /// <summary>
    /// Per ball type: its skin (painted once however many types share it), material <c>ball-KEY</c> and shop icon
    /// <c>icon-KEY</c>, in type order.
    /// </summary>
    private static (Texture[] Skins, Material[] Looks, Sprite[] Icons) MakeBallLooks(BallTypeTable balls)
    {
        var skins = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var painted = new List<Texture>();
        var looks = new Material[balls.Count];
        var icons = new Sprite[balls.Count];
        for (int i = 0; i < balls.Count; i++)
        {
            BallType type = balls[i];
            if (!skins.TryGetValue(type.Skin, out Texture? skin))
            {
                skin = BallSkins.Paint(type.Skin);
                skins[type.Skin] = skin;
                painted.Add(skin);
            }
            var material = new Material("ball-" + type.Key, ShadingKind.Dissolve) { Texture = skin, EdgeColor = type.Edge };
            // -1 shows the whole ball; a type change sweeps the value from 1 down to -1.
            material.SetFloat("_Amount", -1f);
            looks[i] = material;
            Texture icon = ContentTextures.Icon("icon-" + type.Key, skin);
            icons[i] = new Sprite(icon.Name, icon);
        }
        return (painted.ToArray(), looks, icons);
    }

    private static void AddSurfaces(AssetLibrary assets)
    {
        assets.Add("track-wood", new Material("track-wood") { Texture = ContentTextures.Planks() });
        assets.Add("track-metal", new Material("track-metal") { Texture = ContentTextures.Metal() });
        assets.Add("track-side", new Material("track-side") { Color = new Color(0.42f, 0.27f, 0.15f) });
        assets.Add("glass", new Material("glass", ShadingKind.Glass) { Color = new Color(0.65f, 0.85f, 1f, 0.35f), Transparent = true });
        assets.Add("glass-cut", new Material("glass-cut", ShadingKind.Glass) { Color = new Color(0.8f, 0.95f, 1f, 0.6f), Transparent = true });
        assets.Add("glass-frame", new Material("glass-frame") { Color = new Color(0.25f, 0.3f, 0.38f) });
        assets.Add("gate-post", new Material("gate-post") { Texture = ContentTextures.Stripes("tex-gate", 0x1E88E5, 0xFFFFFF) });
        assets.Add("gate-banner", new Material("gate-banner", ShadingKind.Unlit) { Color = new Color(0.2f, 0.75f, 1f) });
        assets.Add("finish-post", new Material("finish-post") { Texture = ContentTextures.Stripes("tex-finish-post", 0xE53935, 0xFFFFFF) });
        assets.Add("finish-banner", new Material("finish-banner", ShadingKind.Unlit) { Texture = ContentTextures.Checker() });
        assets.Add("finish-pad", new Material("finish-pad") { Texture = ContentTextures.Checker() });
        assets.Add("start-pad", new Material("start-pad") { Color = new Color(0.3f, 0.8f, 0.4f) });
        assets.Add("pillar", new Material("pillar") { Color = new Color(0.85f, 0.8f, 0.7f) });
        assets.Add("water", new Material("water", ShadingKind.Unlit) { Color = new Color(0.25f, 0.55f, 0.85f) });
        assets.Add("island", new Material("island") { Color = new Color(0.45f, 0.75f, 0.35f) });
    }

    /// <summary>The obstacle kit's looks, each of its own colour so a player reads it at a glance.</summary>
    private static void AddObstacleLooks(AssetLibrary assets)
    {
        void Add(Material m) => assets.Add(m.Name, m);
        Add(new Material("spinner-bar") { Texture = ContentTextures.Stripes("tex-spinner", 0xE53935, 0xFFFFFF) });
        Add(new Material("spinner-hub") { Color = new Color(0.22f, 0.22f, 0.26f) });
        Add(new Material("pendulum-bob") { Texture = ContentTextures.Metal(), Color = new Color(0.35f, 0.35f, 0.42f) });
        Add(new Material("pendulum-frame") { Texture = ContentTextures.Stripes("tex-pendulum-frame", 0xFDD835, 0x37474F) });
        Add(new Material("pendulum-rod") { Color = new Color(0.15f, 0.15f, 0.18f) });
        Add(new Material("slider-block") { Texture = ContentTextures.Stripes("tex-slider", 0xFB8C00, 0xFFE0B2) });
        Add(new Material("slider-rail") { Color = new Color(0.18f, 0.18f, 0.2f) });
        Add(new Material("bumper") { Color = new Color(0.95f, 0.2f, 0.62f) });
        Add(new Material("bumper-cap") { Color = new Color(1f, 0.85f, 0.95f) });
        Add(new Material("bumper-flash", ShadingKind.Unlit) { Color = new Color(1f, 0.9f, 1f, 0.75f), Transparent = true });
        Add(new Material("speed-strip", ShadingKind.Unlit) { Texture = ContentTextures.Arrows() });
        Add(new Material("hurdle") { Texture = ContentTextures.Stripes("tex-hurdle", 0xFFC107, 0x212121) });
        Add(new Material("gate-narrow") { Texture = ContentTextures.Stripes("tex-gate-narrow", 0x8E24AA, 0xFFFFFF) });
        Add(new Material("notice-board", ShadingKind.Unlit) { Texture = ContentTextures.NoticeMark() });
        Add(new Material("notice-post") { Color = new Color(0.55f, 0.55f, 0.6f) });
    }

    private static void AddUiSprites(AssetLibrary assets)
    {
        void Sprite(Texture t) => assets.Add(t.Name, new Sprite(t.Name, t));
        Sprite(ContentTextures.Disc("ui-circle", Color.White, Color.White));
        Sprite(ContentTextures.Disc("ui-ring", new Color(1, 1, 1, 0.25f), Color.White, 0.08f));
        Sprite(ContentTextures.CoinIcon());
        Sprite(ContentTextures.Stars("ui-stars-back", 3, new Color(0.25f, 0.25f, 0.32f, 0.9f), new Color(0.1f, 0.1f, 0.15f, 1f)));
        Sprite(ContentTextures.Stars("ui-stars", 3, new Color(1f, 0.82f, 0.15f), new Color(0.75f, 0.45f, 0.05f)));
        Sprite(ContentTextures.BallMark("ui-ball-on", new Color(1f, 0.55f, 0.2f), false));
        Sprite(ContentTextures.BallMark("ui-ball-out", new Color(0.35f, 0.35f, 0.4f), true));
    }

    /// <summary>The map list's picture of each map record, <c>map-1</c>, <c>map-2</c>, ... in list order.</summary>
    private static Sprite[] MakeMapPictures(IReadOnlyList<MapRecord> maps)
    {
        var pictures = new Sprite[maps.Count];
        for (int k = 0; k < maps.Count; k++)
        {
            Texture t = ContentTextures.MapPicture("map-" + (k + 1), maps[k].Grass, maps[k].Track, maps[k].Tilt);
            pictures[k] = new Sprite(t.Name, t);
        }
        return pictures;
    }

    private static AudioClip[] MakeSounds()
    {
        AudioClip[] clips =
        {
            GameSounds.Click(), GameSounds.Back(), GameSounds.Coin(), GameSounds.Checkpoint(), GameSounds.GlassBreak(),
            GameSounds.WoodHit(), GameSounds.MetalHit(), GameSounds.BalloonHit(), GameSounds.FinishFanfare(),
            GameSounds.RollWood(), GameSounds.RollMetal(), GameSounds.Cheer(), GameSounds.Chirp(),
            GameSounds.BumperHit(), GameSounds.SpeedStrip(), GameSounds.PendulumWhoosh(), GameSounds.Notice(),
        };
        return clips;
    }

    /// <summary>
    /// Two touching surfaces take the larger bounciness and friction, so the track keeps low values and the
    /// ball's material decides how it feels: the basketball bounces, the stone grips, the balloon barely touches.
    /// </summary>
    private static void AddPhysicMaterials(AssetLibrary assets)
    {
        BallMaterials.Register(assets);
        assets.Add("track", new PhysicMaterial("track", bounciness: 0f, friction: 0.2f));
        assets.Add("metal", new PhysicMaterial("metal", bounciness: 0f, friction: 0.1f));
        assets.Add("glass", new PhysicMaterial("glass", bounciness: 0f, friction: 0.1f));
        assets.Add("bumper", new PhysicMaterial("bumper", bounciness: 0.6f, friction: 0.1f));
    }

    /// <summary>One record per map scene, in build order; an unlocked map starts with progress code 1.</summary>
    public static Maps MapRecords(IReadOnlyList<MapRecord> records, IReadOnlyList<Sprite>? pictures = null)
    {
        var list = new Maps();
        for (int k = 0; k < records.Count; k++)
        {
            MapRecord r = records[k];
            Sprite? picture = pictures?[k];
            list.maps.Add(new MapInfo
            {
                nome = r.Nome,
                image = picture,
                icon = picture,
                stars = r.Unlocked ? 1 : 0,
                available = r.Unlocked,
                nota = r.Nota,
                index = k,
            });
        }
        return list;
    }

    /// <summary>One shop record per ball type, in type-number order.</summary>
    public static Spheres BallRecords(BallTypeTable balls, IReadOnlyList<Sprite>? icons = null)
    {
        var list = new Spheres();
        for (int i = 0; i < balls.Count; i++)
            list.spheres.Add(new SphereInfo { name = balls[i].Name, icon = icons?[i], price = balls[i].Price, available = balls[i].Owned });
        return list;
    }
}
