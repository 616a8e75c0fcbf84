using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Effects;

/// <summary>
/// One code-built scene with a pool of <paramref name="size"/> copies of a small effect template kept under a
/// switched-off holder, as the shipped pools keep theirs. Frames are 0.01 s, so each physics step takes two frames.
/// </summary>
public sealed class PoolScene : IDisposable
{
    public PoolObjs Pool = null!;
    public SceneObject Template = null!;
    public SceneObject? Parent;

    public PoolScene(int size = 3, bool cooldown = false, float timer = 2f, Action<SceneObject>? dress = null, bool underParent = false)
    {
        var catalog = new SceneCatalog();
        catalog.Add(SceneEntry.FromCode("pools", b =>
        {
            SceneObject holder = b.CreateObject("Templates");
            holder.Transform.Position = new Vector3(0, -50, 0);
            holder.SetActive(false);
            Template = b.CreateObject("Puff", holder.Transform);
            Template.AddComponent<PoolDesliga>().timer_desligar = timer;
            dress?.Invoke(Template);
            if (underParent) Parent = b.CreateObject("Live");
            Pool = b.CreateObject("Pool").AddComponent<PoolObjs>();
            Pool.quem = Template;
            Pool.quantos = size;
            Pool.usarTempoMinimo = cooldown;
            Pool.parent = Parent?.Transform;
        }));
        Host = new HeadlessHost(catalog) { FrameTime = 0.01f };
        Host.Boot(0);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public SceneObject Copy(int i) => Pool.Instancias[i];

    public SceneObject? Spawn(float x = 0) => Pool.Criar(new Vector3(x, 1, 2), Vector3.Zero);

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        double end = Runtime.Time.Time + seconds - 1e-6;
        while (Runtime.Time.Time < end) Host.Step();
    }

    /// <summary>Steps frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void PhysicsSteps(int steps)
    {
        long end = Runtime.Time.PhysicsStepCount + steps;
        while (Runtime.Time.PhysicsStepCount < end) Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
