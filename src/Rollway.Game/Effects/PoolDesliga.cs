using System.Numerics;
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

    // The first sprite and particle system of the effect, found once; the delegate is made once so a reuse allocates nothing.
    private SpriteRenderer? sprite;
    private ParticleSystem? particles;
    private Action? desligar;

    protected override void OnCreate()
    {
        desligar = Desligar;
        sprite = SceneObject.GetComponentInChildren<SpriteRenderer>();
        particles = SceneObject.GetComponentInChildren<ParticleSystem>();
    }

    protected override void OnSceneStart()
    {
        Schedule(desligar!, timer_desligar);
    }

    protected override void OnEnable()
    {
        Schedule(desligar!, timer_desligar);
        if (variar_escala)
        {
            float s = Random.Range(escala_min, escala_max);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    protected override void OnDisable()
    {
        CancelScheduled();
    }

    protected override void OnFrame()
    {
        if (transparente)
        {
            if (sprite == null)
            {
                Log.Write($"<POOL> '{Name}' fades but has no sprite renderer; fading is off for it.");
                transparente = false;
            }
            else
            {
                Color c = sprite.Color;
                c.A -= 0.3f * Time.DeltaTime;
                sprite.Color = c;
            }
        }
        if (espera_particulas && particles != null && !particles.IsPlaying) Desligar();
    }

    /// <summary>Switches this effect off; its copy is free in its pool again.</summary>
    public void Desligar()
    {
        SceneObject.SetActive(false);
    }
}
