using System.Collections;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>A fixed-size pool of copies of one effect template, made at creation and switched on to spawn.</summary>
public sealed class PoolObjs : Component
{
    public string uso = "NomeApoio";
    public SceneObject? quem;
    public int quantos;
    public bool usarTempoMinimo;
    public float tempoMinimo = 0.15f;
    public float tempoAtual;
    private List<SceneObject> instancias = new();
    public Transform? parent;
    private readonly WaitSeconds spawnWait = new(0f);

    /// <summary>The copies in creation order (for tools and tests).</summary>
    public IReadOnlyList<SceneObject> Instancias => instancias;

    protected override void OnCreate()
    {
        instancias = new List<SceneObject>(Math.Max(0, quantos));
        if (quantos > 0 && quem == null)
        {
            Log.Write($"<POOL> {uso}: no template object to copy; the pool stays empty.");
            return;
        }
        for (int i = 0; i < quantos; i++)
        {
            SceneObject copy = Instantiate(quem!, quem!.Transform.Position, quem.Transform.Rotation);
            copy.SetActive(false);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: true);
            instancias.Add(copy);
        }
    }

    protected override void OnFrame()
    {
        if (usarTempoMinimo && tempoAtual > 0f) tempoAtual -= Time.DeltaTime;
    }

    /// <summary>Spawns one copy at a world position and Euler angles, or returns null when none can be given.</summary>
    public SceneObject? Criar(Vector3 posicao, Vector3 euler)
    {
        if (usarTempoMinimo && tempoAtual > 0f) return null;
        SceneObject? free = null;
        for (int i = 0; i < instancias.Count; i++)
        {
            SceneObject copy = instancias[i];
            if (!copy.ActiveInHierarchy && !copy.IsDestroyed) { free = copy; break; }
        }
        if (free == null) return null;
        tempoAtual = tempoMinimo;
        free.Transform.Position = posicao;
        free.Transform.EulerAngles = euler;
        free.SetActive(true);
        return free;
    }

    /// <summary>Spawns after the end of this frame and a further <paramref name="delay"/> seconds; the spawned copy is handed to no one.</summary>
    public void CriarDelay(Vector3 posicao, Vector3 euler, float delay)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Write($"<POOL> {uso}: delayed spawn ignored, the pool is switched off.");
            return;
        }
        RunRoutine(SpawnLater(posicao, euler, delay));
    }

    private IEnumerator SpawnLater(Vector3 posicao, Vector3 euler, float delay)
    {
        yield return WaitEndOfFrame.Instance;
        // The runner reads the wait's length as it is yielded, so one wait object serves every delayed spawn.
        spawnWait.Seconds = delay;
        yield return spawnWait;
        Criar(posicao, euler);
    }
}
