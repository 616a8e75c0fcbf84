/*
 * Loads the shipped effect templates into a scene built in code and drives their pools on a
 * headless host with 0.01 s frames. A test takes a copy with Criar, steps the host, and checks how
 * the copy looks, sounds and switches off, or that a reused copy matches a fresh one and costs no
 * memory. The last class writes a temporary content folder instead, to load the pools through a
 * scene file with an override.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Effects;

/// <summary>The shipped effect templates, read from the game's content folder, in a code-built scene holding the pools.</summary>
public sealed class ShippedEffectsTests : IDisposable
{
    private static readonly string[] EffectTemplates =
    {
        "effect-change-ball", "effect-checkpoint", "effect-basket-bounce", "effect-bowling-wood", "effect-bowling-metal",
        "effect-glass-break", "effect-coin", "effect-out", "effect-balloon-hit",
    };

    private readonly SceneContent content;
    private readonly HeadlessHost host;
    private readonly PoolingCentral pools;

    /// <summary>
    /// xUnit creates a new instance for each test, so no pool state passes between tests. The
    /// runtime gets its content before Boot, and the pools are looked up after it because the
    /// booted scene is what creates them.
    /// </summary>
    public ShippedEffectsTests()
    {
        content = new SceneContent(Path.Combine(AppContext.BaseDirectory, "content"), new ComponentTypes(typeof(Coin).Assembly),
            EffectAssets.Register(new AssetLibrary()));
        var catalog = new SceneCatalog();
        catalog.Add(SceneEntry.FromCode("effects", b => b.Instantiate(content.Templates.Get("effect-pools"))));
        host = new HeadlessHost(catalog) { FrameTime = 0.01f };
        host.Runtime.Content = content;
        host.Boot(0);
        pools = host.Runtime.FindFirst<PoolingCentral>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each read builds a new array, so code that measures allocations must read it once
    /// beforehand.
    /// </summary>
    private PoolObjs[] AllPools => new[]
    {
        pools.FxChangeBall!, pools.FxCheckpoint!, pools.FxBasketBounce!, pools.FxBowlingWood!, pools.FxBowlingMetal!,
        pools.FxGlassBreak!, pools.FxCoin!, pools.FxOut!, pools.FxBalloonHit!,
    };

    private void Advance(float seconds)
    {
        // The small slack keeps accumulated rounding from costing an extra frame: Advance(0.5f) at
        // 0.01 s is 50 steps, even if the clock then reads slightly under the target.
        double end = host.Runtime.Time.Time + seconds - 1e-6;
        while (host.Runtime.Time.Time < end) host.Step();
    }

    [Fact]
    public void Every_effect_template_and_the_coin_template_read_without_errors()
    {
        foreach (string name in EffectTemplates.Append("coin").Append("effect-pools"))
            Assert.True(content.Templates.TryGet(name, out _, out string error), $"{name}: {error}");
    }

    [Fact]
    public void The_holder_fills_all_nine_pools_with_switched_off_copies()
    {
        Assert.NotNull(pools);
        foreach (PoolObjs pool in AllPools)
        {
            Assert.NotNull(pool);
            Assert.True(pool.quantos > 0, pool.uso);
            // The copies exist right after boot, before any Criar call.
            Assert.Equal(pool.quantos, pool.Instancias.Count);
            Assert.All(pool.Instancias, c => Assert.False(c.ActiveSelf));
            Assert.False(pool.quem!.ActiveInHierarchy); // the template itself never shows
        }
        Assert.True(pools.FxCoin!.quantos >= 6); // a finish flies a bonus coin every 0.1 s
        Assert.False(pools.FxCoin.usarTempoMinimo);
        Assert.True(pools.FxBowlingWood!.usarTempoMinimo); // hit effects are paced
    }

    [Fact]
    public void Every_effect_shows_and_sounds_at_once_and_frees_itself_within_its_timer()
    {
        foreach (PoolObjs pool in AllPools)
        {
            SceneObject fx = pool.Criar(new Vector3(3, 1, 5), Vector3.Zero)!;
            Assert.NotNull(fx);
            List<ParticleSystem> systems = fx.GetComponentsInChildren<ParticleSystem>();
            Assert.NotEmpty(systems);
            // No frame has run since Criar, so the whole burst must be emitted inside that call.
            Assert.All(systems, p => Assert.True(p.IsPlaying && p.AliveCount == p.BurstCount, pool.uso));
            AudioSource? sound = fx.GetComponent<AudioSource>();
            Assert.True(sound is { IsPlaying: true, Clip: not null }, pool.uso);
            float timer = fx.GetComponent<PoolDesliga>()!.timer_desligar;
            // Two frames beyond the copy's own timer leave room for the frame on which it switches
            // off.
            Advance(timer + 0.02f);
            Assert.False(fx.ActiveSelf, pool.uso);
            Assert.False(sound!.IsPlaying);
        }
    }

    [Fact]
    public void The_checkpoint_burst_turned_as_the_ball_spawns_it_sprays_upward()
    {
        SceneObject fx = pools.FxCheckpoint!.Criar(Vector3.Zero, new Vector3(-90, 0, 0))!;
        host.Step();
        // Requiring Y above 1.2 times the horizontal speed keeps each live particle more than
        // about 50 degrees above the horizon. Dead slots are skipped because their velocity says
        // nothing about the spray.
        foreach (ParticleSystem ps in fx.GetComponentsInChildren<ParticleSystem>())
            foreach (ParticleSystem.Particle p in ps.Particles)
                if (p.Alive) Assert.True(p.Velocity.Y > 1.2f * new Vector2(p.Velocity.X, p.Velocity.Z).Length(), $"particle moving {p.Velocity}");
    }

    [Fact]
    public void A_reused_copy_looks_like_a_fresh_one()
    {
        PoolObjs pool = pools.FxOut!; // fades its sprite, grows it, and bursts smoke and sparks
        SceneObject first = pool.Criar(new Vector3(0, 0, 0), Vector3.Zero)!;
        var sprite = first.GetComponent<SpriteRenderer>()!;
        List<ParticleSystem> systems = first.GetComponentsInChildren<ParticleSystem>();
        (Color color, Vector2 size) fresh = (sprite.Color, sprite.Size);
        AudioSource sound = first.GetComponent<AudioSource>()!;
        int plays = sound.PlayVersion;

        Advance(0.5f); // mid-way: faded, grown, particles aged and spread
        Assert.True(sprite.Color.A < fresh.color.A - 0.2f);
        Assert.True(sprite.Size.X > fresh.size.X);
        // Hands the copy back before its timer ends, in the middle of its fade, so the next Criar
        // has to undo a half-finished effect.
        first.GetComponent<PoolDesliga>()!.Desligar();

        // About 11 units from the first spawn point, so a particle left over from the first use
        // would fail the distance check below.
        Vector3 at = new(10, 2, -4);
        SceneObject again = pool.Criar(at, Vector3.Zero)!;
        Assert.Same(first, again);
        Assert.Equal(fresh.color, sprite.Color);
        Assert.Equal(fresh.size, sprite.Size);
        Assert.Equal(plays + 1, sound.PlayVersion);
        Assert.True(sound.IsPlaying);
        foreach (ParticleSystem ps in systems)
        {
            Assert.Equal(ps.BurstCount, ps.AliveCount);
            int alive = 0;
            // Counts live particles by hand, so that AliveCount is checked against the slots
            // themselves.
            foreach (ParticleSystem.Particle p in ps.Particles)
            {
                if (!p.Alive) continue;
                alive++;
                Assert.Equal(0f, p.Age);
                Assert.Equal(ps.StartColor, p.Color);
                Assert.True(Vector3.Distance(at, p.Position) <= ps.EmitRadius + 1e-4f);
            }
            Assert.Equal(ps.BurstCount, alive);
        }
    }

    [Fact]
    public void Steady_reuse_of_every_pool_allocates_nothing()
    {
        // Read once, ahead of the baseline, because the property allocates an array.
        PoolObjs[] all = AllPools;
        void Cycle(int rounds)
        {
            for (int r = 0; r < rounds; r++)
            {
                // The position changes with pool and round, Z running from 0 to 6, so reuse is
                // measured with moved copies.
                for (int i = 0; i < all.Length; i++) all[i].Criar(new Vector3(i, 1, r % 7), Vector3.Zero);
                for (int f = 0; f < 30; f++) host.Step();
                // Switches off every copy, including those whose timer has not run out after 30
                // frames (0.3 s), so each round starts with full pools. Plain index loops add no
                // enumerators to the measurement.
                for (int i = 0; i < all.Length; i++)
                    for (int k = 0; k < all[i].Instancias.Count; k++) all[i].Instancias[k].SetActive(false);
            }
        }
        Cycle(20); // every copy, hook list and scheduled-call slot has been used once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_coin_template_is_a_spinning_trigger_that_flies_into_its_target()
    {
        SceneObject coin = host.Runtime.InstantiateTemplate("coin", new Vector3(0, 1, 0), Quaternion.Identity)!;
        Assert.Equal("Coin", coin.Tag);
        Assert.True(coin.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(coin.GetComponent<MeshRenderer>()!.Mesh);
        Advance(0.5f);
        Assert.True(coin.Transform.LocalEulerAngles.Y > 10f);
        // A bare object serves as the target and stays still, which keeps the flight repeatable.
        SceneObject ball = host.Runtime.CreateObject("Ball");
        coin.GetComponent<Coin>()!.Collected(ball.Transform);
        // Counts physics steps, not frames, so the expected 25 does not depend on the frame time.
        long start = host.Runtime.Time.PhysicsStepCount;
        while (coin.ActiveSelf) host.Step();
        Assert.Equal(25, host.Runtime.Time.PhysicsStepCount - start);
    }
}

/// <summary>The pools template used the way a map's scene file uses it: by name, with a pool resized in place.</summary>
public class EffectPoolsInSceneFileTests
{
    [Fact]
    public void A_scene_file_places_the_pools_and_resizes_one_with_an_override()
    {
        // The random suffix gives each run its own folder, so parallel runs cannot overwrite each
        // other.
        string root = Path.Combine(Path.GetTempPath(), "rollway-effects-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            string templates = Path.Combine(root, "templates");
            Directory.CreateDirectory(templates);
            // The scene refers to templates by name, so they must sit under the same root as the
            // scene file.
            foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "templates")))
                File.Copy(file, Path.Combine(templates, Path.GetFileName(file)));
            // Boot(0) below starts the first scene listed here.
            File.WriteAllText(Path.Combine(root, "build.json"), "{\"scenes\": [\"map.json\"]}");
            // The override key names a child object and its component. It has to apply before the
            // pool fills, since the test expects 12 copies straight after boot.
            File.WriteAllText(Path.Combine(root, "scenes", "map.json"), """
                {"objects": [
                  {"name": "Rig", "children": [
                    {"template": "effect-pools", "overrides": {"FxCoin:PoolObjs": {"quantos": 12}}}
                  ]},
                  {"template": "coin", "name": "Coin1", "position": [0, 1, 5]}
                ]}
                """);
            var content = new SceneContent(root, new ComponentTypes(typeof(Coin).Assembly), EffectAssets.Register(new AssetLibrary()));
            using var host = new HeadlessHost(content);
            host.Boot(0);
            PoolingCentral pools = host.Runtime.FindFirst<PoolingCentral>()!;
            // The template's root becomes a child of Rig, which shows that templates can be
            // nested.
            Assert.Equal("Rig/Pools", pools.SceneObject.Path);
            Assert.Equal(12, pools.FxCoin!.Instancias.Count);
            // A pool without an override keeps the template's size, so the change reached only
            // FxCoin.
            Assert.Equal(3, pools.FxChangeBall!.Instancias.Count);
            Assert.NotNull(pools.FxCoin.Criar(Vector3.Zero, Vector3.Zero));
            Assert.Equal(new Vector3(0, 1, 5), host.Runtime.FindWithTag("Coin")!.Transform.Position);
        }
        finally
        {
            // The host is disposed on leaving the try block, before this delete. An IOException is
            // swallowed so that a locked file cannot fail the test or hide its real error.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
