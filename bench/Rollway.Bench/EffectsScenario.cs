using System.Diagnostics;
using System.Numerics;
using Rollway.Engine;
using Rollway.Game;

namespace Rollway.Bench;

/// <summary>
/// The shipped effect pools and coins in steady use, headless: every frame a few effects are spawned from the nine
/// pools (hits paced by their cooldowns, full pools refusing) and a coin is sent flying into a moving ball, for 6000
/// frames at 60 per second after a warm-up that has used every copy. Prints what a frame allocates and costs, and
/// what one spawn costs.
/// </summary>
public sealed class EffectsScenario : IBenchScenario
{
    private const int Warmup = 1200;
    private const int Frames = 6000;
    private const int Coins = 40;

    public string Name => "effects";
    public string Description => "the nine effect pools and flying coins reused in steady play (headless)";

    public void Run(BenchReport report)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        var content = new SceneContent(folder, new ComponentTypes(typeof(Coin).Assembly), EffectAssets.Register(new AssetLibrary()));
        SceneObject poolsTemplate = content.Templates.Get("effect-pools");
        SceneObject coinTemplate = content.Templates.Get("coin");
        var coins = new Coin[Coins];
        SceneObject? ball = null;
        var catalog = new SceneCatalog([SceneEntry.FromCode("effects", b =>
        {
            b.Instantiate(poolsTemplate);
            ball = b.CreateObject("Ball");
            for (int i = 0; i < Coins; i++) coins[i] = b.Instantiate(coinTemplate).GetComponent<Coin>()!;
        })]);
        using var host = new HeadlessHost(catalog) { FrameTime = 1f / 60f };
        host.Runtime.Content = content;
        host.Boot(0);
        PoolingCentral pools = host.Runtime.FindFirst<PoolingCentral>()!;
        PoolObjs[] all =
        [
            pools.FxChangeBall!, pools.FxCheckpoint!, pools.FxBasketBounce!, pools.FxBowlingWood!, pools.FxBowlingMetal!,
            pools.FxGlassBreak!, pools.FxCoin!, pools.FxOut!, pools.FxBalloonHit!,
        ];

        int frame = 0, spawned = 0, refused = 0;
        long spawnTicks = 0;
        void Frame()
        {
            float t = frame / 60f;
            ball!.Transform.Position = new Vector3(MathF.Sin(t) * 5f, 0.5f, t * 4f % 200f);
            for (int k = 0; k < 3; k++)
            {
                PoolObjs pool = all[(frame * 3 + k) % all.Length];
                long start = Stopwatch.GetTimestamp();
                SceneObject? fx = pool.Criar(ball.Transform.Position, Vector3.Zero);
                spawnTicks += Stopwatch.GetTimestamp() - start;
                if (fx != null) spawned++;
                else refused++;
            }
            if (frame % 15 == 0)
            {
                // A coin that has finished its flight stands again and is collected again.
                Coin coin = coins[frame / 15 % Coins];
                coin.SceneObject.SetActive(true);
                coin.rotateVelo = 70f;
                coin.Transform.Position = ball.Transform.Position + new Vector3(0, 0, 3);
                coin.Collected(ball.Transform);
            }
            host.Step();
            frame++;
        }

        for (int i = 0; i < Warmup; i++) Frame();
        spawned = refused = 0;
        spawnTicks = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame();
        double seconds = clock.Elapsed.TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        report.Figure("allocated-bytes-per-frame", bytes / Frames);
        report.Figure("frame-microseconds", seconds * 1e6 / Frames, "0.0");
        report.Figure("spawn-microseconds", (double)spawnTicks / Stopwatch.Frequency * 1e6 / Math.Max(1, spawned + refused), "0.00");
        report.Figure("spawns", spawned);
        report.Figure("refusals", refused);
    }
}
