/*
 * Builds the asset library from generated meshes, textures and sounds, under the names by which
 * assets are looked up. Create runs the Add helpers in turn and returns the filled library. Two
 * helpers also hand sprites back, the ball icons and the map pictures, and Create puts those same
 * sprites into the Maps and Spheres records, so these helpers must run before the records are
 * built. BallTypes sets the order shared by ball looks, icons and records, and its index is the
 * number SetSphere takes.
 */
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Registers every asset the scene files name: meshes, materials (the nine dissolving ball looks among them),
/// sprites, sounds, physic materials and the two shared data records, <see cref="Maps"/> and <see cref="Spheres"/>.
/// </summary>
public static class GameAssets
{
    /// <summary>The ball types in type-number order: asset name, shown name, price.</summary>
    public static readonly (string Key, string Name, int Price)[] BallTypes =
    {
        ("basket", "BASKETBALL", 100),
        ("bowling", "BOWLING", 100),
        ("balloon", "BALLOON", 100),
        ("beach", "BEACH BALL", 150),
        ("stone", "STONE", 300),
        ("soccer", "SOCCER", 150),
        ("hitech", "HI-TECH", 250),
        ("chrome", "CHROME", 250),
        ("alien", "ALIEN", 400),
    };

    /// <summary>
    /// Makes a new library on each call; nothing is cached, so a second call generates the textures
    /// and sounds again.
    /// </summary>
    public static AssetLibrary Create()
    {
        var assets = new AssetLibrary();
        assets.AddKind<Maps>().AddKind<Spheres>();
        AddMeshes(assets);
        AddBallLooks(assets, out Sprite[] icons);
        AddSurfaces(assets);
        AddUiSprites(assets, out Sprite map1, out Sprite map2);
        AddSounds(assets);
        AddPhysicMaterials(assets);
        // Uses the sprites returned by AddUiSprites, so the record and the library entry share one
        // object per map picture.
        assets.Add("Maps", MapRecords(map1, map2));
        assets.Add("Spheres", BallRecords(icons));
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

    private static void AddBallLooks(AssetLibrary assets, out Sprite[] icons)
    {
        // Must stay in the order of BallTypes, as must the edge colours below: the loop joins the
        // three by index. A new ball type needs an entry in each, and a skin without a matching
        // key or colour would stop the loading with an index error.
        Texture[] skins =
        {
            ContentTextures.Basketball(), ContentTextures.Bowling(), ContentTextures.Balloon(), ContentTextures.Beach(),
            ContentTextures.Stone(), ContentTextures.Soccer(), ContentTextures.Hitech(), ContentTextures.Chrome(), ContentTextures.Alien(),
        };
        Color[] edges =
        {
            new(1f, 0.6f, 0.2f), new(0.5f, 0.6f, 1f), new(1f, 0.5f, 0.6f), new(1f, 0.9f, 0.3f), new(0.9f, 0.8f, 0.6f),
            new(0.8f, 1f, 0.8f), new(0.2f, 1f, 1f), new(1f, 1f, 1f), new(0.7f, 1f, 0.3f),
        };
        // Icons keep the type order, so BallRecords can pick them by the same index.
        icons = new Sprite[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            // The key makes the names for a type: "basket" gives the material "ball-basket" and
            // the icon "icon-basket". Changing a key therefore renames both, and whatever refers
            // to them must follow.
            string key = BallTypes[i].Key;
            assets.Add(skins[i].Name, skins[i]);
            var material = new Material("ball-" + key, ShadingKind.Dissolve) { Texture = skins[i], EdgeColor = edges[i] };
            // -1 shows the whole ball; a type change sweeps the value from 1 down to -1.
            material.SetFloat("_Amount", -1f);
            assets.Add(material.Name, material);
            // Drawn from the skin itself, so a changed skin shows up in the icon as well.
            Texture icon = ContentTextures.Icon("icon-" + key, skins[i]);
            icons[i] = new Sprite(icon.Name, icon);
            assets.Add(icon.Name, icons[i]);
        }
        // A plain material beside the nine looks: it is not of the Dissolve kind, so it has no
        // sweep of its own during a type change.
        assets.Add("balloon-knot", new Material("balloon-knot") { Color = new Color(0.8f, 0.1f, 0.2f) });
    }

    private static void AddSurfaces(AssetLibrary assets)
    {
        assets.Add("track-wood", new Material("track-wood") { Texture = ContentTextures.Planks() });
        assets.Add("track-metal", new Material("track-metal") { Texture = ContentTextures.Metal() });
        assets.Add("track-side", new Material("track-side") { Color = new Color(0.42f, 0.27f, 0.15f) });
        // Needs both an alpha below 1 and the Transparent flag. At 0.35 it is fainter than the cut
        // glass at 0.6. The name "glass" is also given to a physic material further down, so check
        // which of the two a reference means before renaming.
        assets.Add("glass", new Material("glass", ShadingKind.Glass) { Color = new Color(0.65f, 0.85f, 1f, 0.35f), Transparent = true });
        assets.Add("glass-cut", new Material("glass-cut", ShadingKind.Glass) { Color = new Color(0.8f, 0.95f, 1f, 0.6f), Transparent = true });
        assets.Add("glass-frame", new Material("glass-frame") { Color = new Color(0.25f, 0.3f, 0.38f) });
        assets.Add("gate-post", new Material("gate-post") { Texture = ContentTextures.Stripes("tex-gate", 0x1E88E5, 0xFFFFFF) });
        assets.Add("gate-banner", new Material("gate-banner", ShadingKind.Unlit) { Color = new Color(0.2f, 0.75f, 1f) });
        assets.Add("finish-post", new Material("finish-post") { Texture = ContentTextures.Stripes("tex-finish-post", 0xE53935, 0xFFFFFF) });
        // Unlit, so the banner shows its colours regardless of the lighting, while the pad with
        // the same checker pattern is shaded normally.
        assets.Add("finish-banner", new Material("finish-banner", ShadingKind.Unlit) { Texture = ContentTextures.Checker() });
        assets.Add("finish-pad", new Material("finish-pad") { Texture = ContentTextures.Checker() });
        assets.Add("start-pad", new Material("start-pad") { Color = new Color(0.3f, 0.8f, 0.4f) });
        assets.Add("pillar", new Material("pillar") { Color = new Color(0.85f, 0.8f, 0.7f) });
        assets.Add("water", new Material("water", ShadingKind.Unlit) { Color = new Color(0.25f, 0.55f, 0.85f) });
        assets.Add("island", new Material("island") { Color = new Color(0.45f, 0.75f, 0.35f) });
    }

    private static void AddUiSprites(AssetLibrary assets, out Sprite map1, out Sprite map2)
    {
        // Files a sprite under its texture's own name, so the first argument of the texture calls
        // below is also the asset name in most cases; CoinIcon brings its own.
        void Sprite(Texture t) => assets.Add(t.Name, new Sprite(t.Name, t));
        Sprite(ContentTextures.Disc("ui-circle", Color.White, Color.White));
        Sprite(ContentTextures.Disc("ui-ring", new Color(1, 1, 1, 0.25f), Color.White, 0.08f));
        Sprite(ContentTextures.CoinIcon());
        Sprite(ContentTextures.Stars("ui-stars-back", 3, new Color(0.25f, 0.25f, 0.32f, 0.9f), new Color(0.1f, 0.1f, 0.15f, 1f)));
        Sprite(ContentTextures.Stars("ui-stars", 3, new Color(1f, 0.82f, 0.15f), new Color(0.75f, 0.45f, 0.05f)));
        Sprite(ContentTextures.BallMark("ui-ball-on", new Color(1f, 0.55f, 0.2f), false));
        Sprite(ContentTextures.BallMark("ui-ball-out", new Color(0.35f, 0.35f, 0.4f), true));
        Texture m1 = ContentTextures.MapPicture("map-1", 0x6FC46A, 0xD8A35C, 0f);
        Texture m2 = ContentTextures.MapPicture("map-2", 0x5AA0D8, 0xB8C4CE, 1.5f);
        // Built by hand instead of through the local function, because the caller needs the sprite
        // objects for the map records.
        map1 = new Sprite(m1.Name, m1);
        map2 = new Sprite(m2.Name, m2);
        assets.Add(map1.Name, map1);
        assets.Add(map2.Name, map2);
    }

    private static void AddSounds(AssetLibrary assets)
    {
        AudioClip[] clips =
        {
            SoundSynth.Click(), SoundSynth.Back(), SoundSynth.Coin(), SoundSynth.Checkpoint(), SoundSynth.GlassBreak(),
            SoundSynth.WoodHit(), SoundSynth.MetalHit(), SoundSynth.BalloonHit(), SoundSynth.FinishFanfare(),
            SoundSynth.RollWood(), SoundSynth.RollMetal(),
        };
        // The names come from the clips themselves, so renaming a clip in SoundSynth changes the
        // name it is found under here.
        foreach (AudioClip c in clips) assets.Add(c.Name, c);
    }

    /// <summary>
    /// Two touching surfaces take the larger bounciness and friction, so the track keeps low values and the
    /// ball's material decides how it feels: the basketball bounces, the stone grips, the balloon barely touches.
    /// </summary>
    private static void AddPhysicMaterials(AssetLibrary assets)
    {
        BallMaterials.Register(assets);
        // The larger value wins, so these act as a floor: a ball material with friction 0.05 would
        // still get 0.2 on the track and 0.1 on metal or glass. A bounciness of 0 leaves the
        // bounce entirely to the ball.
        assets.Add("track", new PhysicMaterial("track", bounciness: 0f, friction: 0.2f));
        assets.Add("metal", new PhysicMaterial("metal", bounciness: 0f, friction: 0.1f));
        assets.Add("glass", new PhysicMaterial("glass", bounciness: 0f, friction: 0.1f));
    }

    /// <summary>One record per map scene, in build order; map 1 starts unlocked.</summary>
    public static Maps MapRecords(Sprite? map1 = null, Sprite? map2 = null) => new()
    {
        maps =
        {
            new MapInfo { nome = "Wooden Run", image = map1, icon = map1, stars = 1, available = true, nota = 0f, index = 0 },
            new MapInfo { nome = "Glass Canyon", image = map2, icon = map2, stars = 0, available = false, nota = 0f, index = 1 },
        },
    };

    /// <summary>One record per ball type; the first three are owned from the start.</summary>
    public static Spheres BallRecords(Sprite[]? icons = null)
    {
        // A fresh list with fresh records per call, so marking a ball as available in one list
        // does not change another.
        var list = new Spheres();
        // The position in the list is the type number, so the order must not change. The test i <
        // 3 gives the basketball, bowling ball and balloon from the start. Without icons the
        // records have a null icon; an array that is passed in needs one entry per type, or the
        // lookup throws.
        for (int i = 0; i < BallTypes.Length; i++)
            list.spheres.Add(new SphereInfo { name = BallTypes[i].Name, icon = icons?[i], price = BallTypes[i].Price, available = i < 3 });
        return list;
    }
}
