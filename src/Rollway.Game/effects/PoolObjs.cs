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

    protected override void OnCreate()
    {
        // filled in next
        instancias = new List<SceneObject>();
    }

    protected override void OnFrame()
    {
        // filled in next
    }

    /// <summary>Spawns one copy at a world position and Euler angles, or returns null when none can be given.</summary>
    public SceneObject? Criar(Vector3 posicao, Vector3 euler)
    {
        // filled in next
        _ = posicao; _ = euler; _ = instancias;
        return null;
    }

    public void CriarDelay(Vector3 posicao, Vector3 euler, float delay)
    {
        // filled in next
        _ = posicao; _ = euler; _ = delay;
    }
}
