using Rollway.Engine;

namespace Rollway.Game;

/// <summary>On a pooled effect: switches the copy off after a time or when its particles end, returning it to its pool.</summary>
public sealed class PoolDesliga : Component
{
    public bool transparente;
    public bool espera_particulas;
    public bool variar_escala;
    public float escala_min;
    public float escala_max;
    public float timer_desligar = 2f;

    protected override void OnSceneStart()
    {
        // filled in next
    }

    protected override void OnEnable()
    {
        // filled in next
    }

    protected override void OnDisable()
    {
        // filled in next
    }

    protected override void OnFrame()
    {
        // filled in next
    }

    public void Desligar()
    {
        SceneObject.SetActive(false);
    }
}
